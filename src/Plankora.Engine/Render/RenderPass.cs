using System.Numerics;

namespace Plankora.Engine;

/// <summary>Draw order: the world pass sorted by order (tree order breaks ties), then canvases by their order.</summary>
internal static class RenderPass
{
    private static readonly List<(int order, int seq, WorldDrawable d)> Items = new();
    private static readonly Comparison<(int order, int seq, WorldDrawable d)> ByOrder =
        (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq);

    public static void Draw(World world, IRenderer r)
    {
        var cam = world.mainCamera;
        r.Clear(cam?.backgroundColor ?? Color.black);
        if (cam is not null)
        {
            Items.Clear();
            var seq = 0;
            foreach (var root in world.roots) Collect(root, ref seq);
            Items.Sort(ByOrder);
            for (var i = 0; i < Items.Count; i++) Items[i].d.Draw(r, cam);
            Items.Clear();
        }
        world.ui.Draw(r);
    }

    private static void Collect(GameObject go, ref int seq)
    {
        if (!go.activeSelf || go.building || go.GetComponent<Canvas>() is not null) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is WorldDrawable d && d.enabled) Items.Add((d.sortingOrder, seq++, d));
        var children = go.transform.ChildrenList;
        for (var i = 0; i < children.Count; i++) Collect(children[i].gameObject, ref seq);
    }
}
