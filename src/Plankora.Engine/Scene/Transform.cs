/*
 * Stores each object's placement relative to its parent and derives world values by walking the
 * parent links, so moving a parent moves its subtree with nothing to refresh. An object with no
 * parent sits in its world's root list instead of a child list, and re-parenting moves it between
 * the two. Points go outward through LocalToParent and back through ParentToLocal, which undoes
 * the same steps in reverse. Changes to order or parent check the thread first, and a new parent
 * may also wake or disable the subtree.
 */
using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise) and scale relative to the parent, plus the ordered children.
/// World values are computed from the parent chain on demand; the trees here are shallow.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public Vector3 localPosition { get; set; }
    public float localRotation { get; set; }
    public Vector3 localScale { get; set; } = Vector3.One;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// The live list, not a copy: World walks it to collect components, and DestroyTree removes
    /// entries through it.
    /// </summary>
    internal List<Transform> ChildrenList => _children;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.world.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        gameObject.world.CheckThread();
        var list = _parent?._children;
        if (list is null)
        {
            // Root order is the draw order of ties too, so roots move like children do.
            gameObject.world.SetRootIndex(gameObject, index);
            return;
        }
        list.Remove(this);
        // The clamp uses the count after removal, so int.MaxValue lands last. Moving A to 2 in [A,
        // B, C] leaves [B, C], then gives [B, C, A].
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        gameObject.world.CheckThread();
        if (newParent == _parent) return;
        // Starts at the new parent itself, so parenting to oneself is refused too, and it throws
        // before anything has changed.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        // These four depend on the parent chain, so they must be read before the links change.
        var wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldScale = lossyScale;
        var worldRot = rotation;
        if (_parent is not null) _parent._children.Remove(this);
        else gameObject.world.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent is not null) newParent._children.Add(this);
        else gameObject.world.AddRoot(gameObject);
        if (worldPositionStays)
        {
            // The setters work against the new parent, so this must follow the relinking. For
            // scale, world 3 under a parent of 2 becomes local 1.5.
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Runs last because it may call component hooks, which then see the final parent and
        // placement.
        gameObject.OnHierarchyActiveChanged(wasActive);
    }

    /// <summary>
    /// A zero scale has no inverse; giving 0 keeps infinity and NaN out of positions and scales.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Parent-space point of a local point.</summary>
    private Vector3 LocalToParent(Vector3 p)
    {
        // Scale, then rotate, then move. With scale 2, rotation 90 and position (5, 0, 0), the
        // point (1, 0, 0) becomes (2, 0, 0), (0, 2, 0), then (5, 2, 0).
        var s = new Vector3(p.X * localScale.X, p.Y * localScale.Y, p.Z * localScale.Z);
        if (localRotation != 0f)
        {
            var rad = localRotation * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(rad);
            s = new Vector3(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos, s.Z);
        }
        return s + localPosition;
    }

    private Vector3 ParentToLocal(Vector3 p)
    {
        var d = p - localPosition;
        if (localRotation != 0f)
        {
            var rad = -localRotation * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(rad);
            d = new Vector3(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos, d.Z);
        }
        return new Vector3(Div(d.X, localScale.X), Div(d.Y, localScale.Y), Div(d.Z, localScale.Z));
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local;
        for (var t = this; t is not null; t = t._parent) p = t.LocalToParent(p);
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Recurses to the root first, so the outermost transform is undone first.
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        return ParentToLocal(p);
    }

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        // Goes through the parent only, since an object's own scale and rotation do not affect
        // where it sits.
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World z rotation in degrees.</summary>
    public float rotation
    {
        get
        {
            var r = localRotation;
            for (var t = _parent; t is not null; t = t._parent) r += t.localRotation;
            // A plain sum, not wrapped: 270 under 180 reads 450.
            return r;
        }
        set
        {
            var pr = 0f;
            for (var t = _parent; t is not null; t = t._parent) pr += t.localRotation;
            localRotation = value - pr;
        }
    }

    /// <summary>World scale, ignoring rotation's effect on non-uniform scale (the game's rotations keep scale uniform).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var t = _parent; t is not null; t = t._parent) s *= t.localScale;
            return s;
        }
    }

    /// <summary>The world up direction of this object.</summary>
    public Vector3 up
    {
        get
        {
            var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
            // This is (0, 1) turned by the world rotation: 0 degrees gives (0, 1, 0), 90 gives
            // (-1, 0, 0).
            return new Vector3(-sin, cos, 0);
        }
    }

    /// <summary>First direct child with exactly this name.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.name == childName) return c;
        return null;
    }
}
