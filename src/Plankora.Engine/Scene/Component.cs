namespace Plankora.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks run in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time the object is active in the hierarchy (at once when added to an active object);</item>
/// <item><see cref="OnEnable"/> each time the object becomes active (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, before the first <see cref="Update"/>, at the start of the next frame step;</item>
/// <item><see cref="Update"/> once per frame while active;</item>
/// <item><see cref="OnDisable"/> each time the object becomes inactive; its timed routines stop then;</item>
/// <item><see cref="OnDestroy"/> once when the object is destroyed (only for components that woke).</item>
/// </list>
/// </summary>
public abstract class Component
{
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public World world => gameObject.world;
    public string name => gameObject.name;

    /// <summary>A disabled component gets no Update; toggling it runs OnEnable/OnDisable while its object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            // Set in an initialiser, before the component is on an object, there is no world to ask yet.
            var owner = (GameObject?)gameObject;
            owner?.world.CheckThread();
            if (_enabled == value) return;
            _enabled = value;
            if (!gameObject.activeInHierarchy || !awoken) return;
            if (value) gameObject.world.CallEnable(this);
            else gameObject.world.CallDisable(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && !gameObject.isDestroyed;

    /// <summary>
    /// True while the component animates itself from Update rather than through tweens or routines; while any active
    /// one says so the loop keeps drawing frames instead of resting. A component with an Update of its own counts as
    /// animating unless it says otherwise, so a new one can cost frames but never freeze on screen.
    /// </summary>
    protected internal virtual bool isAnimating
    {
        get
        {
            _animatesByDefault = true;
            return !_updatesNothing;
        }
    }

    // Set by the empty Update below, which only runs when a component has none of its own (an override must not call
    // it), and by the property above when a component leaves it as it is. A component with neither of its own has
    // nothing to do each frame, so the frame step passes it by.
    private bool _updatesNothing;
    private bool _animatesByDefault;

    internal bool updatesNothing => _updatesNothing && _animatesByDefault;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update()
    {
        _updatesNothing = true;
        // Asked once here, so the frame step knows whether the component decides its animating itself.
        _ = isAnimating;
    }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame; stops when this object is deactivated.</summary>
    public Routine StartCoroutine(IEnumerator<object?> routine)
    {
        world.CheckThread();
        return world.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) world.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => world.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
}
