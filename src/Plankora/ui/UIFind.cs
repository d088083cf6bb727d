using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Screens find their widgets once, by the name their template gave them (<see cref="UINames"/>), anywhere below
/// them. A name the template lacks means the template and its component have drifted apart: the miss is logged
/// (the button would otherwise just do nothing), and a test shows every screen and expects no such line.
/// </summary>
public static class UIFind
{
    public const string MissMark = "finds no";

    public static T? Child<T>(Component owner, string name) where T : Component => Child<T>(owner, owner.transform, name);

    /// <summary>As <see cref="Child{T}(Component, string)"/>, below a part of the owner's template.</summary>
    public static T? Child<T>(Component owner, Transform below, string name) where T : Component => Child<T>(owner.GetType().Name, below, name);

    /// <summary>For a part built from a template of its own (a list row), named by <paramref name="owner"/>.</summary>
    public static T? Child<T>(string owner, Transform below, string name) where T : Component
    {
        var found = TransformSearch.FindRecursive(below, name)?.gameObject.GetComponent<T>();
        if (found is null) Missed(owner, typeof(T).Name, name);
        return found;
    }

    /// <summary>A part that is only a node (shown, hidden, holding others).</summary>
    public static Transform? Node(Component owner, string name) => Node(owner, owner.transform, name);

    public static Transform? Node(Component owner, Transform below, string name)
    {
        var found = TransformSearch.FindRecursive(below, name);
        if (found is null) Missed(owner.GetType().Name, "part", name);
        return found;
    }

    private static void Missed(string owner, string kind, string name) =>
        Mylog.Log($"ui: {owner} {MissMark} {kind} named '{name}' in its template");
}
