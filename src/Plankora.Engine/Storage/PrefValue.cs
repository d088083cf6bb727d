namespace Plankora.Engine;

/// <summary>
/// One key's stored value. A class, so the store's dictionary runs on the library's precompiled shared code (a
/// struct would have its dictionary compiled at run time on every start); the store updates an entry in place, so
/// setting a key again allocates nothing.
/// </summary>
internal sealed class PrefValue
{
    public PrefKind Kind;
    public int Int;
    public float Float;
    public string? Text;

    public void Set(PrefKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }
}
