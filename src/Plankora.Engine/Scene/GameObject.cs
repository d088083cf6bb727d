using System.Numerics;

namespace Plankora.Engine;

/// <summary>A node of the scene: a name, an active flag, a transform with ordered children, and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name, World? world = null)
    {
        this.world = world ?? World.Current ?? throw new InvalidOperationException("no world is running");
        this.name = name;
        transform = new Transform(this);
        this.world.AddRoot(this);
        this.world.NoteCreated(this);
    }

    public World world { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public bool isDestroyed { get; private set; }

    /// <summary>Marked to outlive scene changes; the desktop build has one scene, so this only records the wish.</summary>
    public bool dontDestroyOnLoad { get; set; }

    /// <summary>While a template is being built, hooks wait until the whole tree exists.</summary>
    internal bool building;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf || t.gameObject.building || t.gameObject.isDestroyed) return false;
            return true;
        }
    }

    internal IReadOnlyList<Component> Components => _components;

    // Components are only ever added, so the ones every layout and draw walk asks for are kept at hand.
    internal RectTransform? rectTransform { get; private set; }
    internal bool hasCanvas { get; private set; }
    internal bool hasMask { get; private set; }

    public void SetActive(bool value)
    {
        world.CheckThread();
        if (_activeSelf == value || isDestroyed) return;
        var was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveChanged(was);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        var now = activeInHierarchy;
        if (now == wasActive) return;
        if (now) world.ActivateTree(this);
        else world.DeactivateTree(this);
    }

    internal void FinishBuilding()
    {
        building = false;
        if (activeInHierarchy) world.ActivateTree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        world.CheckThread();
        if (isDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        c.gameObject = this;
        _components.Add(c);
        switch (c)
        {
            case RectTransform rt:
                rectTransform ??= rt;
                break;
            case Canvas:
                hasCanvas = true;
                break;
            case RectMask:
                hasMask = true;
                break;
        }
        if (activeInHierarchy) world.WakeAndEnable(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type T in this subtree, depth first, this object first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(into);
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Removes the object and its subtree now: OnDisable (if active) then OnDestroy, children first.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.isDestroyed) return;
        obj.world.DestroyTree(obj);
    }

    internal void MarkDestroyed()
    {
        isDestroyed = true;
        _components.Clear();
        rectTransform = null;
        hasCanvas = hasMask = false;
    }

    public static GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null)
        => (World.Current ?? throw new InvalidOperationException("no world is running")).Instantiate(template, position, rotation, parent);

    public override string ToString() => name;
}
