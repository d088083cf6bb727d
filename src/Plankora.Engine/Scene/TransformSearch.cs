/*
 * Finds transforms by exact name, down through a subtree or up through the ancestors, giving null
 * when none matches.
 */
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

    public static Transform? FindParentRecursive(Transform child, string name)
    {
        // Starts at the parent, so the child's own name is not tested.
        for (var p = child.parent; p is not null; p = p.parent)
            if (p.name == name) return p;
        return null;
    }
}
