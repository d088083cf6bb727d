using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// A clickable element. A click is a press on the button followed by a release over the same button;
/// listeners run in the order they were added. While pressed the button shrinks a little.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = new();
    private Vector3 _restScale;
    private bool _scaledDown;

    public bool interactable { get; set; } = true;
    public bool isPressed { get; internal set; }
    /// <summary>The mouse pointer rests over the button.</summary>
    public bool isHovered { get; internal set; }
    /// <summary>The keyboard's focus is on the button: Enter or Space clicks it.</summary>
    public bool isFocused { get; internal set; }
    public float pressedScale { get; set; } = 0.94f;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    /// <summary>Runs the listeners as a click would.</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot) l();
    }

    internal void SetPressed(bool pressed)
    {
        isPressed = pressed;
        if (pressed && !_scaledDown)
        {
            _restScale = transform.localScale;
            transform.localScale = _restScale * pressedScale;
            _scaledDown = true;
        }
        else if (!pressed && _scaledDown)
        {
            transform.localScale = _restScale;
            _scaledDown = false;
        }
    }

    protected override void OnDisable()
    {
        SetPressed(false);
        isHovered = false;
        isFocused = false;
    }
}
