namespace Plankora.Engine;

/// <summary>Yield to resume once the current frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}
