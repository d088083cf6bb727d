using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Plankora.Engine;

/// <summary>A regular and a bold face of one family (either may be missing), and a face to borrow the symbols
/// the family lacks from (★ ✓ are not in every font).</summary>
public sealed record FontPaths(string? Regular, string? Bold, string? Symbols = null)
{
    public static readonly FontPaths None = new(null, null);

    public bool Found => Regular != null || Bold != null;

    /// <summary>The face the game's bold-ish text wants: bold when there is one.</summary>
    public string? Preferred => Bold ?? Regular;
}
