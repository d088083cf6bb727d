/*
 * Pins down when component hooks run as objects are created, switched on and off, reparented,
 * built from templates and destroyed. Probe components write their hooks to one shared log; a test
 * acts on the tree, steps frames through the test world, then takes the log and compares it with
 * an exact sequence. Taking the log also empties it, so each comparison covers only what happened
 * since the previous one. The last tests leave the log aside and check transform arithmetic and
 * sibling order.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>Writes every hook it receives as "object:Hook" into a shared log.</summary>
internal sealed class Probe(List<string> log) : Component
{
    /// <summary>
    /// Both callbacks run after the probe has logged its own hook, so whatever they trigger appears
    /// later in the log than the "Awake" or "Update" entry that caused it.
    /// </summary>
    public Action<Probe>? onAwake;
    public Action<Probe>? onUpdate;

    protected override void Awake()
    {
        log.Add($"{name}:Awake");
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => log.Add($"{name}:OnEnable");
    protected override void Start() => log.Add($"{name}:Start");

    protected override void Update()
    {
        log.Add($"{name}:Update");
        onUpdate?.Invoke(this);
    }

    protected override void OnDisable() => log.Add($"{name}:OnDisable");
    protected override void OnDestroy() => log.Add($"{name}:OnDestroy");
}

public sealed class SceneTests : IDisposable
{
    /// <summary>
    /// Objects are made without naming a world, yet they show up in this world's roots, so it has
    /// to exist before the first call to Make. xUnit builds a new instance of the class for each
    /// test case, which gives each case its own world and log.
    /// </summary>
    private readonly TestWorld _t = new();
    private readonly List<string> _log = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Sets the parent first and the active flag last. Passing false to SetParent keeps the local
    /// values as they are. Callers add probes afterwards, so nothing done here reaches the log.
    /// </summary>
    private GameObject Make(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Returns a copy because the list itself is cleared and goes on being filled by the probes.
    /// </summary>
    private List<string> Take()
    {
        var copy = new List<string>(_log);
        _log.Clear();
        return copy;
    }

    [Fact]
    public void Hooks_run_in_the_documented_order_over_a_lifetime()
    {
        var a = Make("a");
        a.AddComponent(new Probe(_log));
        // Awake and OnEnable have run by the time AddComponent returns; Start waits for the first
        // frame and comes just before the first Update.
        Assert.Equal(["a:Awake", "a:OnEnable"], Take());

        _t.Frame();
        Assert.Equal(["a:Start", "a:Update"], Take());
        _t.Frame();
        Assert.Equal(["a:Update"], Take());

        a.SetActive(false);
        _t.Frame();
        Assert.Equal(["a:OnDisable"], Take());

        a.SetActive(true);
        _t.Frame();
        // Switching back on repeats OnEnable only: Awake and Start run once in a component's life.
        Assert.Equal(["a:OnEnable", "a:Update"], Take());

        GameObject.Destroy(a);
        _t.Frame();
        Assert.Equal(["a:OnDisable", "a:OnDestroy"], Take());
        Assert.True(a.isDestroyed);
        Assert.DoesNotContain(a, _t.world.roots);
    }

    /// <summary>
    /// Covers the two ways to be inactive: by the object's own flag, or through a parent while the
    /// object's own flag is on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Component_added_to_an_inactive_object_wakes_only_on_activation(bool parentInactive)
    {
        var parent = Make("p", active: !parentInactive);
        // The same flag is used inverted for the parent and straight for the child, so exactly one
        // of the two is switched off in either case.
        var a = Make("a", parent, active: parentInactive);
        a.AddComponent(new Probe(_log));

        _t.Frames(3);
        Assert.Empty(Take());

        if (parentInactive) parent.SetActive(true);
        else a.SetActive(true);
        Assert.Equal(["a:Awake", "a:OnEnable"], Take());
        _t.Frame();
        Assert.Equal(["a:Start", "a:Update"], Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_active_children_and_reactivating_enables_them()
    {
        var p = Make("p");
        var c = Make("c", p);
        var g = Make("g", c);
        // Switched off by its own flag, this child never wakes, so it must stay out of the log
        // even when the parent is switched back on.
        var off = Make("off", p, active: false);
        foreach (var go in new[] { p, c, g, off }) go.AddComponent(new Probe(_log));
        // This frame uses up the Start hooks, so that the later frame logs Update alone.
        _t.Frame();
        Take();

        p.SetActive(false);
        Assert.Equal(["p:OnDisable", "c:OnDisable", "g:OnDisable"], Take());
        Assert.False(g.activeInHierarchy);
        // The grandchild keeps its own flag while its parent chain is off; that flag is what lets
        // it come back on with the parent.
        Assert.True(g.activeSelf);
        _t.Frames(2);
        Assert.Empty(Take());

        p.SetActive(true);
        Assert.Equal(["p:OnEnable", "c:OnEnable", "g:OnEnable"], Take());
        _t.Frame();
        Assert.Equal(["p:Update", "c:Update", "g:Update"], Take());
    }

    [Fact]
    public void Destroy_disables_then_destroys_children_first_and_skips_components_that_never_woke()
    {
        var p = Make("p");
        var c = Make("c", p);
        var asleep = Make("asleep", p, active: false);
        foreach (var go in new[] { p, c, asleep }) go.AddComponent(new Probe(_log));
        Take();

        GameObject.Destroy(p);

        // Disabling goes from the top down and destroying from the bottom up, so a parent's
        // OnDestroy runs after its children's. The sleeping child logs nothing but still counts as
        // destroyed. No frame is needed for this, and no Start appears because none had run.
        Assert.Equal(["p:OnDisable", "c:OnDisable", "c:OnDestroy", "p:OnDestroy"], Take());
        Assert.True(c.isDestroyed);
        Assert.True(asleep.isDestroyed);
        Assert.Null(_t.world.Find("c"));
        _t.Frames(2);
        Assert.Empty(Take());
    }

    [Fact]
    public void Disabling_a_component_stops_its_update_and_runs_its_enable_hooks()
    {
        var a = Make("a");
        var probe = a.AddComponent(new Probe(_log));
        _t.Frame();
        Take();

        probe.enabled = false;
        _t.Frame();
        // The frame after disabling adds no Update, and the one after enabling adds no second
        // Start.
        Assert.Equal(["a:OnDisable"], Take());

        probe.enabled = true;
        _t.Frame();
        Assert.Equal(["a:OnEnable", "a:Update"], Take());
    }

    /// <summary>
    /// The child's component is added either before or after the child joins the tree; the result
    /// must be the same, because waking waits until the builder has returned.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Template_components_wake_after_the_whole_tree_is_built(bool addBeforeParenting)
    {
        var seen = new List<string>();
        var template = new Template("piece", root =>
        {
            // Added to the root while it has no children yet. Its Awake can find "contain" and the
            // Blank on "sprite" only if it is held back until both have been built.
            var finder = new Probe(_log)
            {
                onAwake = p =>
                {
                    seen.Add($"finder sees {p.transform.Find("contain")?.name ?? "nothing"}");
                    seen.Add($"finder finds {p.GetComponentInChildren<Blank>()?.name ?? "nothing"}");
                },
            };
            root.AddComponent(finder);
            var contain = new GameObject("contain");
            var leaf = new Probe(_log)
            {
                onAwake = p => seen.Add($"contain under {p.transform.parent?.name ?? "nothing"}, sibling {p.transform.parent?.Find("sprite")?.name ?? "nothing"}"),
            };
            if (addBeforeParenting) contain.AddComponent(leaf);
            contain.transform.SetParent(root.transform, false);
            if (!addBeforeParenting) contain.AddComponent(leaf);
            var sprite = new GameObject("sprite");
            sprite.transform.SetParent(root.transform, false);
            sprite.AddComponent<Blank>();
            // Runs as the builder's last step and proves that no hook has fired during the build.
            Assert.Empty(_log);
        });
        var holder = Make("holder");

        var made = _t.world.Instantiate(template, new Vector3(2, 3, 0), 0f, holder.transform);

        Assert.Equal(["piece:Awake", "piece:OnEnable", "contain:Awake", "contain:OnEnable"], Take());
        Assert.Equal(["finder sees contain", "finder finds sprite", "contain under piece, sibling sprite"], seen);
        Assert.Equal(holder.transform, made.transform.parent);
        Assert.Equal(new Vector3(2, 3, 0), made.transform.position);
        // The child was created on its own and parented afterwards, so it must not be left behind
        // among the roots.
        Assert.DoesNotContain(made.transform.GetChild(0).gameObject, _t.world.roots);
        _t.Frame();
        Assert.Equal(["piece:Start", "contain:Start", "piece:Update", "contain:Update"], Take());
    }

    [Fact]
    public void Nested_template_wakes_with_the_outer_tree_and_objects_left_outside_wake_after_the_build()
    {
        var inner = new Template("inner", root => root.AddComponent(new Probe(_log)));
        var outer = new Template("outer", root =>
        {
            root.AddComponent(new Probe(_log));
            // An Instantiate inside a running build must not wake its own tree early; the inner
            // probe waits for the outer build to end.
            _t.world.Instantiate(inner, Vector3.Zero, 0f, root.transform);
            new GameObject("stray").AddComponent(new Probe(_log));
            Assert.Empty(_log);
        });

        _t.world.Instantiate(outer, Vector3.Zero);

        var log = Take();
        // The two filters check the order within each group and leave open whether the stray
        // object wakes before or after the template's tree.
        Assert.Equal(["outer:Awake", "outer:OnEnable", "inner:Awake", "inner:OnEnable"], log.FindAll(e => !e.StartsWith("stray", StringComparison.Ordinal)));
        Assert.Equal(["stray:Awake", "stray:OnEnable"], log.FindAll(e => e.StartsWith("stray", StringComparison.Ordinal)));
    }

    [Fact]
    public void Failing_template_leaves_none_of_its_tree_behind_and_wakes_nothing_in_it()
    {
        var broken = new Template("broken", root =>
        {
            root.AddComponent(new Probe(_log));
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent(new Probe(_log));
            // Thrown after both probes are in place, so there is a tree to remove and there are
            // waiting wake-ups to drop. The exception itself must still reach the caller.
            throw new InvalidDataException("bad shape row");
        });

        Assert.Throws<InvalidDataException>(() => _t.world.Instantiate(broken, Vector3.Zero));

        Assert.Empty(_log);
        Assert.Empty(_t.world.roots);
        Assert.Null(_t.world.Find("child"));
        // A further frame shows that no wake-up was left in a queue.
        _t.Frame();
        Assert.Empty(_log);
    }

    [Fact]
    public void Tree_changes_made_during_update_are_safe()
    {
        var a = Make("a");
        var b = Make("b");
        var spawned = new List<GameObject>();
        a.AddComponent(new Probe(_log)
        {
            onUpdate = p =>
            {
                // Makes the changes in the first Update only; without this, each frame would add
                // another "c" and "d".
                if (spawned.Count > 0) return;
                GameObject.Destroy(b);
                var c = new GameObject("c");
                c.AddComponent(new Probe(_log));
                spawned.Add(c);
                var child = new GameObject("d");
                child.transform.SetParent(p.transform, false);
                child.AddComponent(new Probe(_log));
            },
        });
        b.AddComponent(new Probe(_log));
        Take();

        _t.Frame();
        // "b" has had its Start but is destroyed before its turn, so it gets no Update. The new
        // objects wake within this frame, while their Start and Update wait for the next one.
        Assert.Equal(["a:Start", "b:Start", "a:Update", "b:OnDisable", "b:OnDestroy", "c:Awake", "c:OnEnable", "d:Awake", "d:OnEnable"], Take());

        _t.Frame();
        // Start follows the order in which the components were added, "c" before "d". Update
        // follows the tree: "d" sits under "a" and so comes before the later root "c".
        Assert.Equal(["c:Start", "d:Start", "a:Update", "d:Update", "c:Update"], Take());
    }

    [Fact]
    public void Destroying_itself_and_an_earlier_object_during_update_stops_their_updates()
    {
        var first = Make("first");
        var self = Make("self");
        first.AddComponent(new Probe(_log));
        self.AddComponent(new Probe(_log)
        {
            onUpdate = p =>
            {
                GameObject.Destroy(first);
                GameObject.Destroy(p.gameObject);
            },
        });
        // In this frame both objects start and update once, then the second destroys the first and
        // itself. That log is dropped, and the following frames must add nothing.
        _t.Frame();
        Take();
        _t.Frames(2);

        Assert.Empty(Take());
        Assert.Empty(_t.world.roots);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_scale_when_asked()
    {
        var parent = Make("p");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        parent.transform.localRotation = 90f;
        var child = Make("c");
        child.transform.localPosition = new Vector3(4, 6, 0);

        // SetParent without a second argument keeps the world values. The child's offset from the
        // parent, (-6, 6), must be turned back by a quarter turn and halved, so both parts of its
        // local position get size 3, and its local x and y scale become 0.5.
        child.transform.SetParent(parent.transform);

        AssertNear(new Vector3(4, 6, 0), child.transform.position);
        AssertNear(Vector3.One, child.transform.lossyScale);
        AssertNear(new Vector3(4, 6, 0), parent.transform.TransformPoint(parent.transform.InverseTransformPoint(new Vector3(4, 6, 0))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sibling_index_moves_children_and_roots_alike(bool underParent)
    {
        var parent = underParent ? Make("p") : null;
        var a = Make("a", parent);
        var b = Make("b", parent);
        var c = Make("c", parent);
        // Builds the order twice, once from each object's own sibling index and once by walking
        // the roots or the child list, and requires both to agree. In the root case this works
        // because these three are the world's only roots.
        string Order()
        {
            var names = new string[3];
            foreach (var go in new[] { a, b, c }) names[go.transform.GetSiblingIndex()] = go.name;
            var listed = new List<string>();
            if (parent is null) foreach (var r in _t.world.roots) listed.Add(r.name);
            else for (var i = 0; i < parent.transform.childCount; i++) listed.Add(parent.transform.GetChild(i).name);
            Assert.Equal(names, listed);
            return string.Join(",", names);
        }

        a.transform.SetAsLastSibling();
        Assert.Equal("b,c,a", Order());
        c.transform.SetSiblingIndex(0);
        // Moving "c" to index 0 shifts the others along and keeps their order: b,c,a becomes
        // c,b,a.
        Assert.Equal("c,b,a", Order());
    }

    /// <summary>
    /// Rotation and scaling in floats leave small rounding errors, so points within 0.0001 of each
    /// other count as equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
