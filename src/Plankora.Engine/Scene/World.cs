using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// One running game: the object tree, its clock, timed routines, tweens, physics, input and resources.
/// A frame step runs: clock tick, UI pointer events, pending Start, Update, timed routines, tweens, physics,
/// wall-clock actions; then the draw pass; then end-of-frame work. Statics of the game belong to the
/// current world, so making a new world starts clean.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _updateBuffer = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _hookBuffer = new();
    private readonly List<Action> _endOfFrame = new();
    private readonly List<Action> _endOfFrameRun = new();
    private readonly List<IWorldService> _services = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();
    private readonly List<Action> _quitHandlers = new();
    private int _quitRan;

    /// <summary>The world the engine is running; set when a world is made.</summary>
    public static World? Current { get; private set; }

    /// <summary>Raised when a new world replaces the current one, so statics can reset.</summary>
    public static event Action<World>? Created;

    public World(IPlatform platform, int seed = 0)
    {
        this.platform = platform;
        this.seed = seed != 0 ? seed : Random.Shared.Next(1, int.MaxValue);
        random = new Random(this.seed);
        clock = new Clock(() => platform.WallTime);
        Routines = new RoutineRunner(this);
        tweens = new TweenManager(this);
        physics = new Physics2D();
        resources = new Resources();
        ui = new UISystem(this);
        Current = this;
        Created?.Invoke(this);
    }

    public IPlatform platform { get; }
    public Clock clock { get; }
    /// <summary>The run's seed: the one asked for, or one drawn at start when none was (0), so any run can be repeated.</summary>
    public int seed { get; }

    /// <summary>Draws of looks and effects (debris, shakes, lights); a game's rules keep their own stream.</summary>
    public Random random { get; }
    public InputState input { get; } = new();
    public TweenManager tweens { get; }
    public Physics2D physics { get; }
    public Resources resources { get; }
    public UISystem ui { get; }
    internal RoutineRunner Routines { get; }
    public Camera? mainCamera { get; set; }
    public int frameCount { get; private set; }
    public int screenWidth => platform.ScreenWidth;
    public int screenHeight => platform.ScreenHeight;

    /// <summary>Set by a game that wants the host loop to stop after this frame.</summary>
    public bool quitRequested { get; private set; }
    public void Quit() => quitRequested = true;

    /// <summary>
    /// The one way other threads (HTTP answers, ad and desktop callbacks) hand work to the game: it runs on the
    /// main thread at the start of the next frame step, in the order posted.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
        Posted?.Invoke();
    }

    /// <summary>Raised on the posting thread after work is posted, so an idle loop can wake.</summary>
    public event Action? Posted;

    /// <summary>True while posted work waits for the next frame step.</summary>
    public bool hasPostedWork => !_posted.IsEmpty;

    private void RunPosted()
    {
        // Work posted while draining waits for the next frame, so one frame never runs unbounded.
        var n = _posted.Count;
        while (n-- > 0 && _posted.TryDequeue(out var a)) a();
    }

    /// <summary>Adds work that must run once before the process exits, whatever ends the run.</summary>
    public void AddQuitHandler(Action handler) => _quitHandlers.Add(handler);

    /// <summary>Runs the quit handlers once, in the order added; later calls do nothing. Main thread only.</summary>
    public void RunQuitHandlers()
    {
        if (Interlocked.Exchange(ref _quitRan, 1) != 0) return;
        foreach (var h in _quitHandlers.ToArray())
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                // The way out goes on through the other handlers; a failure nobody listens for still gets a line.
                if (QuitHandlerFailed is { } listener) listener(e);
                else Console.Error.WriteLine($"quit handler failed: {e}");
            }
        }
    }

    /// <summary>A quit handler threw; the others still run.</summary>
    public event Action<Exception>? QuitHandlerFailed;

    public IReadOnlyList<GameObject> roots => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>Adds a per-frame service (ticked after tweens); used by layers such as audio.</summary>
    public void AddService(IWorldService service) => _services.Add(service);

    public GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var mark = _madeWhileBuilding.Count;
        var root = new GameObject(template.name, this) { building = true };
        _buildDepth++;
        try
        {
            template.BuildInto(root);
        }
        catch
        {
            _buildDepth--;
            root.building = false;
            DestroyTree(root);
            ReleaseBuilt(mark);
            throw;
        }
        _buildDepth--;
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = position;
        root.transform.rotation = rotation;
        ReleaseBuilt(mark);
        root.FinishBuilding();
        return root;
    }

    // Objects a builder makes start as roots; they must not wake before they are hung in the tree being built.
    private readonly List<GameObject> _madeWhileBuilding = new();
    private readonly Stack<List<GameObject>> _builtBuffers = new();
    private int _buildDepth;

    internal void NoteCreated(GameObject go)
    {
        if (_buildDepth == 0) return;
        go.building = true;
        _madeWhileBuilding.Add(go);
    }

    /// <summary>Lets go of the objects made since <paramref name="mark"/>; those left outside the new tree wake now.</summary>
    private void ReleaseBuilt(int mark)
    {
        var count = _madeWhileBuilding.Count - mark;
        if (count <= 0) return;
        // Waking may build more templates, so this build's objects leave the shared list first.
        var made = _builtBuffers.Count > 0 ? _builtBuffers.Pop() : new List<GameObject>();
        for (var i = mark; i < _madeWhileBuilding.Count; i++) made.Add(_madeWhileBuilding[i]);
        _madeWhileBuilding.RemoveRange(mark, count);
        foreach (var go in made) go.building = false;
        // Objects under the still-building root stay inactive here and wake with it.
        foreach (var go in made)
            if (go.activeInHierarchy) ActivateTree(go);
        made.Clear();
        _builtBuffers.Push(made);
    }

    /// <summary>Runs one frame of game logic with <paramref name="dt"/> seconds of real time elapsed.</summary>
    public void Step(float dt)
    {
        frameCount++;
        clock.Tick(dt, platform.WallTime);
        RunPosted();
        ui.ProcessPointer(input);

        RunPendingStarts();

        _updateBuffer.Clear();
        for (var i = 0; i < _roots.Count; i++) Collect(_roots[i], _updateBuffer);
        for (var i = 0; i < _updateBuffer.Count; i++)
        {
            var c = _updateBuffer[i];
            if (!c.started || !c.isActiveAndEnabled) continue;
            c.InvokeUpdate();
        }

        Routines.Step(frameCount, endOfFrame: false);
        tweens.Step(clock.deltaTime, clock.unscaledDeltaTime);
        physics.Step(clock.deltaTime);
        for (var i = 0; i < _services.Count; i++) _services[i].Tick(this);
        clock.RunDueActions();
    }

    /// <summary>
    /// True when nothing will change on screen until the player acts, work is posted, or the wall clock reaches
    /// <paramref name="wakeAt"/> (infinity: nothing timed waits). Asked after a frame is stepped and drawn; a loop may
    /// then stop drawing until one of those happens. Anything moving — a tween, a falling body, a routine that looks at
    /// every frame, a component animating itself, a busy service, input this frame — keeps it awake.
    /// </summary>
    public bool IsAtRest(out double wakeAt) => IsAtRest(out wakeAt, out _);

    /// <summary>As <see cref="IsAtRest(out double)"/>, naming what keeps the world awake (for tracing).</summary>
    public bool IsAtRest(out double wakeAt, out string? awakeBy)
    {
        wakeAt = double.PositiveInfinity;
        awakeBy = null;
        if (quitRequested || !_posted.IsEmpty || _pendingStart.Count > 0 || _endOfFrame.Count > 0)
        {
            awakeBy = "frame work";
            return false;
        }
        if (input.isActive || tweens.activeCount > 0 || physics.bodyCount > 0)
        {
            awakeBy = input.isActive ? "input" : tweens.activeCount > 0 ? "tweens" : "physics";
            return false;
        }
        var serviceDue = double.PositiveInfinity;
        for (var i = 0; i < _services.Count; i++)
        {
            if (_services[i].IsBusy(this))
            {
                awakeBy = _services[i].GetType().Name;
                return false;
            }
            serviceDue = Math.Min(serviceDue, _services[i].WakeAt(this));
        }
        if (!Routines.TryNextWake(out var gameDue, out var realDue, out var wallDue, out var everyFrame))
        {
            awakeBy = "a routine of " + everyFrame;
            return false;
        }
        for (var i = 0; i < _updateBuffer.Count; i++)
        {
            var c = _updateBuffer[i];
            if (c.isAnimating && c.isActiveAndEnabled)
            {
                awakeBy = $"{c.GetType().Name} on '{c.gameObject.name}'";
                return false;
            }
        }
        var now = platform.WallTime;
        wakeAt = Math.Min(Math.Min(clock.nextDelayDue, wallDue), serviceDue);
        if (!double.IsPositiveInfinity(realDue)) wakeAt = Math.Min(wakeAt, now + Math.Max(0, realDue - clock.unscaledTime));
        if (!double.IsPositiveInfinity(gameDue) && clock.timeScale > 0f)
            wakeAt = Math.Min(wakeAt, now + Math.Max(0, (gameDue - clock.time) / clock.timeScale));
        return true;
    }

    /// <summary>Draws the world and then the UI canvases.</summary>
    public void Render(IRenderer renderer) => RenderPass.Draw(this, renderer);

    /// <summary>Work waiting for the frame to be drawn.</summary>
    public void EndOfFrame()
    {
        Routines.Step(frameCount, endOfFrame: true);
        if (_endOfFrame.Count == 0) return;
        _endOfFrameRun.Clear();
        _endOfFrameRun.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var a in _endOfFrameRun) a();
    }

    public void RunAtEndOfFrame(Action action) => _endOfFrame.Add(action);

    private readonly List<Action<FrameImage?>> _captures = new();
    private readonly List<Action<FrameImage?>> _capturesRun = new();

    /// <summary>
    /// Asks for the next frame once it is fully drawn (world and every canvas): <paramref name="done"/> gets its
    /// pixels on the main thread after the frame is shown, before end-of-frame work runs. It gets null where
    /// nothing is drawn (headless). Asked during end-of-frame work, it is the frame after.
    /// </summary>
    public void CaptureNextFrame(Action<FrameImage?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _captures.Add(done);
    }

    /// <summary>True when a capture waits for the frame being drawn.</summary>
    public bool captureRequested => _captures.Count > 0;

    /// <summary>Hands <paramref name="image"/> to every capture asked for so far; a failing receiver does not stop the others.</summary>
    public void DeliverCapture(FrameImage? image)
    {
        if (_captures.Count == 0) return;
        _capturesRun.Clear();
        _capturesRun.AddRange(_captures);
        _captures.Clear();
        List<Exception>? errors = null;
        foreach (var c in _capturesRun)
        {
            try
            {
                c(image);
            }
            catch (Exception e)
            {
                (errors ??= new()).Add(e);
            }
        }
        _capturesRun.Clear();
        if (errors is not null) throw errors.Count == 1 ? errors[0] : new AggregateException(errors);
    }

    private void RunPendingStarts()
    {
        // Starts may add components that need starting too; they wait for the next frame.
        if (_pendingStart.Count == 0) return;
        _hookBuffer.Clear();
        _hookBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _hookBuffer)
        {
            if (c.started || c.gameObject.isDestroyed) continue;
            if (!c.isActiveAndEnabled) continue;
            c.started = true;
            c.InvokeStart();
        }
    }

    private static void Collect(GameObject go, List<Component> into)
    {
        if (!go.activeSelf || go.building) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (!comps[i].updatesNothing) into.Add(comps[i]);
        var children = go.transform.ChildrenList;
        for (var i = 0; i < children.Count; i++) Collect(children[i].gameObject, into);
    }

    internal void WakeAndEnable(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            c.InvokeAwake();
            if (c.gameObject.isDestroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled) CallEnable(c);
    }

    internal void CallEnable(Component c)
    {
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        c.InvokeOnEnable();
        if (!c.started) _pendingStart.Add(c);
    }

    internal void CallDisable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Routines.StopAll(c);
        c.InvokeOnDisable();
    }

    // Hooks may activate other trees, so each activation borrows its own buffer; pooled so spawning allocates nothing.
    private readonly Stack<List<Component>> _buffers = new();

    private List<Component> RentBuffer() => _buffers.Count > 0 ? _buffers.Pop() : new List<Component>();

    private void ReturnBuffer(List<Component> list)
    {
        list.Clear();
        _buffers.Push(list);
    }

    internal void ActivateTree(GameObject go)
    {
        var list = RentBuffer();
        CollectActive(go, list);
        for (var i = 0; i < list.Count; i++)
            if (list[i].gameObject.activeInHierarchy) WakeAndEnable(list[i]);
        ReturnBuffer(list);
    }

    internal void DeactivateTree(GameObject go)
    {
        var list = RentBuffer();
        CollectAll(go, list);
        for (var i = 0; i < list.Count; i++) CallDisable(list[i]);
        ReturnBuffer(list);
    }

    internal void DestroyTree(GameObject go)
    {
        if (go.activeInHierarchy) DeactivateTree(go);
        var list = new List<GameObject>();
        CollectObjects(go, list);
        // Children go first, so a parent's OnDestroy still sees a consistent self.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var obj = list[i];
            foreach (var c in obj.Components.ToArray())
                if (c.awoken) c.InvokeOnDestroy();
            tweens.KillTarget(obj.transform);
        }
        if (go.transform.parent is not null) go.transform.parent.ChildrenList.Remove(go.transform);
        else _roots.Remove(go);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            Routines.StopAllOf(list[i]);
            list[i].MarkDestroyed();
        }
    }

    private static void CollectActive(GameObject go, List<Component> into)
    {
        if (!go.activeSelf) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++) into.Add(comps[i]);
        var children = go.transform.ChildrenList;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i].gameObject, into);
    }

    private static void CollectAll(GameObject go, List<Component> into)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++) into.Add(comps[i]);
        var children = go.transform.ChildrenList;
        for (var i = 0; i < children.Count; i++) CollectAll(children[i].gameObject, into);
    }

    private static void CollectObjects(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var t in go.transform.ChildrenList) CollectObjects(t.gameObject, into);
    }

    /// <summary>First object in the whole tree with this exact name (roots first, then depth first).</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
            if (r.name == name && !r.isDestroyed) return r;
        foreach (var r in _roots)
        {
            var t = TransformSearch.FindRecursive(r.transform, name);
            if (t is not null) return t.gameObject;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var r in _roots.ToArray()) DestroyTree(r);
        if (Current == this) Current = null;
    }
}
