namespace Plankora.Engine;

/// <summary>
/// Draw order: the world pass sorted by order (tree order breaks ties), then canvases by their order. The static
/// pictures that lead the world pass are drawn from the renderer's kept layer while they stay the same; a change
/// draws the changed one and those after it directly until they have held still for a while, so an animation never
/// pays for a layer per frame.
/// Under a full-screen opaque picture in the UI (a loading cover), nothing before it is drawn.
/// </summary>
internal sealed class RenderPass
{
    // One pass per renderer, because the kept layer it tracks is the renderer's; the table lets go with the renderer.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IRenderer, RenderPass> Passes = new();

    /// <summary>The pass that draws into <paramref name="r"/>.</summary>
    public static RenderPass For(IRenderer r) => Passes.GetValue(r, static _ => new RenderPass());

    private readonly List<(int order, int seq, WorldDrawable d)> Items = new();
    private static readonly Comparison<(int order, int seq, WorldDrawable d)> ByOrder =
        (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq);

    // A run goes into the layer once it has looked the same this many frames after a change.
    private const int SettleFrames = 2;

    private readonly List<int> RunState = new();
    private readonly List<int> RunStill = new();
    private World? _layerWorld;
    // How many leading static pictures the layer holds, and their state when drawn into it.
    private int _layerCount;
    private int _layerState;
    // Or the screen from a cover on, with its state and how long that has held.
    private bool _coverInLayer;
    private int _coverState;
    private int _coverStill;

    /// <summary>Whether the last frame showed the leading static pictures from the kept layer.</summary>
    internal bool LayerShown { get; private set; }

    public void Draw(World world, IRenderer r)
    {
        // A full-screen opaque picture in the UI hides the world and every canvas drawn before it.
        var cover = world.ui.LayoutForDrawing(r.Width, r.Height);
        LayerShown = false;
        // The layer holds another world's pictures when the renderer last drew one.
        if (!ReferenceEquals(world, _layerWorld))
        {
            _layerWorld = world;
            _layerCount = 0;
            _coverInLayer = false;
            RunState.Clear();
            RunStill.Clear();
        }
        if (cover is not null)
        {
            DrawCovered(world, r, cover);
            return;
        }
        DrawWorld(world, r);
        world.ui.Draw(r, null);
    }

    /// <summary>
    /// A screen under a cover (a start-up ad over the loading cover) that holds still for <see cref="SettleFrames"/>
    /// frames is drawn once into the kept layer and shown from it until something in it changes.
    /// </summary>
    private void DrawCovered(World world, IRenderer r, Graphic cover)
    {
        var hash = new HashCode();
        hash.Add(r.Width);
        hash.Add(r.Height);
        hash.Add(r.TextVersion);
        hash.Add(world.ui.StateFrom(cover));
        var state = hash.ToHashCode();
        if (state != _coverState)
        {
            _coverState = state;
            _coverStill = 0;
            _coverInLayer = false;
        }
        else if (_coverStill < SettleFrames) _coverStill++;
        if (!_coverInLayer)
        {
            if (_coverStill < SettleFrames || !r.BeginLayer())
            {
                world.ui.Draw(r, cover);
                return;
            }
            world.ui.Draw(r, cover);
            r.EndLayer();
            _coverInLayer = true;
            // The world's pictures are no longer in the layer.
            _layerCount = 0;
        }
        DrawStats.Of(r)?.Source("(kept layer)");
        r.DrawLayer();
        LayerShown = true;
    }

    private void DrawWorld(World world, IRenderer r)
    {
        var cam = world.mainCamera;
        var background = cam?.backgroundColor ?? Color.black;
        if (cam is null)
        {
            r.Clear(background);
            return;
        }
        Items.Clear();
        var seq = 0;
        foreach (var root in world.roots) Collect(root, ref seq);
        // Most frames list the pictures in order already; a sort would only cost its comparisons.
        if (!InOrder()) Items.Sort(ByOrder);
        // The kept layer covers the whole screen, so the clear is only needed without it.
        var first = DrawStaticLayer(r, cam, background);
        if (first == 0) r.Clear(background);
        for (var i = first; i < Items.Count; i++)
        {
            DrawStats.Of(r)?.Source(Items[i].d.gameObject.name);
            Items[i].d.Draw(r, cam);
        }
        Items.Clear();
    }

    /// <summary>
    /// Shows the leading static pictures from the kept layer when it can; returns how many it covered. The layer
    /// holds the longest leading run that has held still for <see cref="SettleFrames"/> frames, so one picture that
    /// moves (the board's panel growing in) leaves those before it (the background) in the layer.
    /// </summary>
    private int DrawStaticLayer(IRenderer r, Camera cam, Color background)
    {
        var count = 0;
        while (count < Items.Count && Items[count].d.isStatic) count++;
        if (count == 0) return 0;
        if (RunState.Count > count)
        {
            RunState.RemoveRange(count, RunState.Count - count);
            RunStill.RemoveRange(count, RunStill.Count - count);
        }
        var hash = new HashCode();
        hash.Add(r.Width);
        hash.Add(r.Height);
        hash.Add(r.TextVersion);
        hash.Add(background);
        hash.Add(cam.orthographicSize);
        hash.Add(cam.transform.position);
        // The state of each leading run, the first k pictures, and how long it has stayed so.
        var settled = 0;
        var layerValid = false;
        for (var k = 0; k < count; k++)
        {
            hash.Add(Items[k].d);
            Items[k].d.AddDrawState(ref hash);
            var state = hash.ToHashCode();
            if (k == RunState.Count)
            {
                RunState.Add(state);
                RunStill.Add(0);
            }
            else if (RunState[k] == state) RunStill[k] = Math.Min(RunStill[k] + 1, SettleFrames);
            else
            {
                RunState[k] = state;
                RunStill[k] = 0;
            }
            if (RunStill[k] == SettleFrames && settled == k) settled = k + 1;
            if (k + 1 == _layerCount && state == _layerState) layerValid = true;
        }
        var shown = layerValid ? _layerCount : 0;
        if (settled > shown && r.BeginLayer())
        {
            r.Clear(background);
            DrawStats.Of(r)?.Source("(into the kept layer)");
            for (var i = 0; i < settled; i++) Items[i].d.Draw(r, cam);
            r.EndLayer();
            _coverInLayer = false;
            _layerCount = shown = settled;
            _layerState = RunState[settled - 1];
        }
        if (shown == 0) return 0;
        DrawStats.Of(r)?.Source("(kept layer)");
        r.DrawLayer();
        LayerShown = true;
        return shown;
    }

    private bool InOrder()
    {
        for (var i = 1; i < Items.Count; i++)
            if (Items[i - 1].order > Items[i].order) return false;
        return true;
    }

    private void Collect(GameObject go, ref int seq)
    {
        if (!go.activeSelf || go.building || go.hasCanvas) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is WorldDrawable d && d.enabled) Items.Add((d.sortingOrder, seq++, d));
        var children = go.transform.ChildrenList;
        for (var i = 0; i < children.Count; i++) Collect(children[i].gameObject, ref seq);
    }
}
