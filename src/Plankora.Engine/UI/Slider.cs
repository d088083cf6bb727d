using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// A horizontal slider: a value from 0 to 1 that follows the pointer along the element's width while it is held,
/// from the press on (a press anywhere on the track jumps there). The fill is stretched from the left to the value
/// and the knob is centred on it. Listeners hear every change, the held pointer's and a set one's alike.
/// </summary>
public sealed class Slider : Component
{
    private readonly List<Action<float>> _listeners = new();
    private float _value = 1f;

    /// <summary>The span the value runs along, left to right; the slider's own rectangle when none. A track thinner
    /// than the element that takes the press is easier to catch.</summary>
    public RectTransform? trackRect { get; set; }

    /// <summary>Grows from the left edge to the value; its anchors are set by the slider.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>Stands on the value; its anchors are set by the slider.</summary>
    public RectTransform? handleRect { get; set; }

    public bool interactable { get; set; } = true;
    public bool isDragged { get; internal set; }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void AddListener(Action<float> listener) => _listeners.Add(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Shows a value without telling the listeners (a popup showing what is stored).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value under a point in canvas units, from the laid-out track.</summary>
    internal void DragTo(Vector2 canvasPoint)
    {
        var rt = trackRect ?? gameObject.rectTransform;
        if (rt is null || rt.rect.width <= 0f) return;
        value = (canvasPoint.X - rt.rect.x) / rt.rect.width;
    }

    private void Set(float v, bool notify)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        var changed = v != _value;
        _value = v;
        Place();
        if (!changed || !notify) return;
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot) l(v);
    }

    private void Place()
    {
        if (fillRect is not null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = new Vector2(_value, 1f);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(_value, 0.5f);
            handleRect.anchorMax = new Vector2(_value, 0.5f);
        }
    }

    protected override void Awake() => Place();

    protected override void OnDisable() => isDragged = false;
}
