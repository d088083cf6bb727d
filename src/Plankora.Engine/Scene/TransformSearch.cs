namespace Plankora.Engine;

public static class TransformSearch
{
    /// <summary>Direct children first, in order; then each child's subtree in order.</summary>
    public static Transform? FindRecursive(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).name == name) return parent.GetChild(i);
        // A deep match under an earlier child beats a shallower one under a later child.
        for (var i = 0; i < parent.childCount; i++)
        {
            var found = FindRecursive(parent.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The part named <paramref name="name"/> anywhere below <paramref name="owner"/>, which the owner's
    /// template must have built: without it the template and the code that uses it have drifted apart, and that fails
    /// at once, naming both.</summary>
    public static Transform Require(Transform owner, string name) =>
        FindRecursive(owner, name) ?? throw new InvalidOperationException($"'{owner.name}' has no part '{name}'; its template and its component disagree");

    public static Transform? FindParentRecursive(Transform child, string name)
    {
        // Starts at the parent, so the child's own name is not tested.
        for (var p = child.parent; p is not null; p = p.parent)
            if (p.name == name) return p;
        return null;
    }
}
