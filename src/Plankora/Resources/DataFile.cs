using Plankora.Engine;

namespace Plankora;

/// <summary>The object tree a text data file's template is built of (the text side is <see cref="DataText"/>).</summary>
public static class DataFile
{
    public static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name, parent.world);
        child.transform.SetParent(parent.transform, false);
        return child;
    }
}
