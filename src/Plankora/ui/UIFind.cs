using Plankora.Engine;

namespace Plankora;

/// <summary>Screens find their widgets once, by exact name, anywhere below them.</summary>
public static class UIFind
{
    public static T? Child<T>(Component owner, string name) where T : Component =>
        TransformSearch.FindRecursive(owner.transform, name)?.gameObject.GetComponent<T>();
}
