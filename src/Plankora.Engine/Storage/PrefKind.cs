namespace Plankora.Engine;

/// <summary>The kind a value was stored with; the numbers are what the prefs table keeps in its kind column.</summary>
internal enum PrefKind
{
    Int = 1,
    Float = 2,
    Text = 3,
}
