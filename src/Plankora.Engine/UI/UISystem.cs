using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// Lays out the canvases each frame, draws them, and turns the pointer into UI events: the top-most raycast
/// target under the pointer receives the press; its nearest button ancestor clicks when the release
/// happens over that same button.
/// </summary>
public sealed class UISystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly Comparison<Canvas> _byOrder = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);
    private Button? _pressed;
    private Slider? _dragged;
    private InputField? _focused;
    // While drawing: the covering graphic not reached yet, whose predecessors are not drawn.
    private Graphic? _skipUntil;

    internal UISystem(World world) => _world = world;

    public Button? pressedButton => _pressed;

    /// <summary>The button under the mouse pointer, if any.</summary>
    public Button? hoveredButton => _hovered;

    /// <summary>The button the keyboard's focus is on, if any.</summary>
    public Button? focusedButton => _navigator.focused;

    /// <summary>A game screen plays with the arrows, Enter and Space itself: while set, they move no focus.</summary>
    public bool keysForPlay
    {
        get => _keysForPlay;
        set
        {
            if (value && !_keysForPlay) _navigator.Clear();
            _keysForPlay = value;
        }
    }

    private bool _keysForPlay;

    private readonly FocusNavigator _navigator = new();
    private Button? _hovered;
    private Vector2 _hoverAt = new(float.NaN, float.NaN);
    public InputField? focusedField => _focused;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private List<Canvas> Sorted()
    {
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].isActiveAndEnabled) _sorted.Add(_canvases[i]);
        // Insertion sort keeps equal orders in registration order and allocates nothing.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _byOrder(_sorted[j], c) > 0) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        return _sorted;
    }

    /// <summary>Recomputes every element's rectangle.</summary>
    public void Layout()
    {
        Graphic? none = null;
        Layout(null, ref none);
    }

    // With a screen size, also finds the last graphic that covers it (see LayoutForDrawing) in the same walk.
    private void Layout(CoverProbe? probe, ref Graphic? cover)
    {
        var list = Sorted();
        for (var i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            var rt = canvas.gameObject.rectTransform;
            var r = canvas.rect;
            if (rt is not null)
            {
                rt.rect = r;
                rt.scale = Vector2.One;
            }
            var children = canvas.transform.ChildrenList;
            for (var k = 0; k < children.Count; k++) LayoutTree(children[k].gameObject, r, Vector2.One, probe is null ? null : probe.Value with { canvas = canvas }, ref cover);
        }
    }

    private readonly record struct CoverProbe(Canvas canvas, int width, int height);

    private static void LayoutTree(GameObject go, CanvasRect parent, Vector2 parentScale, CoverProbe? probe, ref Graphic? cover)
    {
        if (!go.activeSelf) return;
        var rt = go.rectTransform;
        var rect = parent;
        var scale = parentScale;
        if (rt is not null)
        {
            rt.Layout(parent, parentScale);
            rect = rt.rect;
            scale = rt.scale;
        }
        if (probe is { } p)
        {
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { enabled: true } g && g.Covers(p.canvas, rect, p.width, p.height)) cover = g;
            // What a mask clips cannot cover the screen.
            if (rt is not null && go.hasMask) probe = null;
        }
        var children = go.transform.ChildrenList;
        for (var i = 0; i < children.Count; i++) LayoutTree(children[i].gameObject, rect, scale, probe, ref cover);
    }

    /// <summary>The top-most raycast target under a screen point, or none.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var list = Sorted();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var canvas = list[i];
            var p = canvas.ScreenToCanvas(screen);
            var hit = RaycastTree(canvas.gameObject, p, null);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Graphic? RaycastTree(GameObject go, Vector2 p, CanvasRect? clip)
    {
        if (!go.activeSelf) return null;
        var rt = go.rectTransform;
        if (rt is not null && go.hasMask)
        {
            if (!rt.rect.Contains(p)) return null;
            clip = rt.rect;
        }
        // Children are drawn after their parent, so they are hit first; later siblings before earlier ones.
        var children = go.transform.ChildrenList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var h = RaycastTree(children[i].gameObject, p, clip);
            if (h is not null) return h;
        }
        if (rt is null) return null;
        var comps = go.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { raycastTarget: true, enabled: true } g && rt.rect.Contains(p))
                return g;
        return null;
    }

    /// <summary>Whether the pointer is over any UI element that catches it.</summary>
    public bool IsPointerOverUI() => Raycast(_world.input.pointer) is not null;

    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) is not null;

    internal void ProcessPointer(InputState input)
    {
        Layout();
        if (_focused is not null)
        {
            if (!_focused.isActiveAndEnabled) _focused = null;
            else _focused.Type(input, _world.clock.unscaledTime);
        }
        if (_pressed is not null && !_pressed.isActiveAndEnabled)
        {
            _pressed.SetPressed(false);
            _pressed = null;
        }
        Drag(input);
        Hover(input);
        // Keys move the focus only while no text field takes them.
        if (_focused is null && !_keysForPlay && _navigator.Process(input, this, Sorted())) input.keysTaken = true;
        if (input.pointerPressed) _navigator.Clear();
        if (input.pointerPressed)
        {
            var hit = Raycast(input.pointer);
            var field = hit is null ? null : FindUp<InputField>(hit.gameObject);
            if (field != _focused)
            {
                _focused?.EndEdit();
                _focused = null;
                if (field is not null) Focus(field);
            }
            if (hit is not null && FindUp<Slider>(hit.gameObject) is { interactable: true, isActiveAndEnabled: true } slider)
            {
                _dragged = slider;
                slider.isDragged = true;
                Drag(input);
            }
            var button = hit is null ? null : FindUp<Button>(hit.gameObject);
            if (button is { interactable: true, isActiveAndEnabled: true })
            {
                _pressed = button;
                button.SetPressed(true);
            }
        }
        if (input.pointerReleased || input.focusLost)
        {
            var b = _pressed;
            _pressed = null;
            if (b is not null)
            {
                b.SetPressed(false);
                if (input.pointerReleased && !input.focusLost)
                {
                    Layout();
                    var hit = Raycast(input.pointer);
                    if (hit is not null && FindUp<Button>(hit.gameObject) == b) b.Click();
                }
            }
        }
    }

    /// <summary>A held slider follows the pointer until the release (or the window losing focus) lets it go.</summary>
    private void Drag(InputState input)
    {
        var s = _dragged;
        if (s is null) return;
        if (!s.isActiveAndEnabled || !s.interactable || input.focusLost || (!input.pointerHeld && !input.pointerPressed && !input.pointerReleased))
        {
            s.isDragged = false;
            _dragged = null;
            return;
        }
        if (Canvas.Of(s.transform) is { } canvas) s.DragTo(canvas.ScreenToCanvas(input.pointer));
        if (input.pointerReleased)
        {
            s.isDragged = false;
            _dragged = null;
        }
    }

    // Asked again only when the pointer has moved or a screen may have changed under it (a click).
    private void Hover(InputState input)
    {
        if (_hovered is not null && !_hovered.isActiveAndEnabled) SetHovered(null);
        // Nothing hovers during a drag, which would ask every frame.
        if (!input.hasMouse || (input.pointerHeld && !input.pointerPressed)) return;
        if (input.pointer == _hoverAt && !input.pointerReleased && !input.pointerPressed) return;
        _hoverAt = input.pointer;
        var hit = Raycast(input.pointer);
        var b = hit is null ? null : FindUp<Button>(hit.gameObject);
        SetHovered(b is { interactable: true } ? b : null);
    }

    private void SetHovered(Button? b)
    {
        if (_hovered == b) return;
        if (_hovered is not null) _hovered.isHovered = false;
        _hovered = b;
        if (b is not null) b.isHovered = true;
    }

    internal void Focus(InputField f)
    {
        if (_focused == f) return;
        _focused?.EndEdit();
        _focused = f;
        f.isFocused = true;
    }

    internal void Blur(InputField f)
    {
        if (_focused != f) return;
        // Cleared first, so an end-edit listener may focus another field.
        _focused = null;
        f.EndEdit();
    }

    internal static T? FindUp<T>(GameObject go) where T : Component
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Lays the canvases out for drawing and finds the last graphic that paints the whole
    /// <paramref name="width"/> x <paramref name="height"/> screen opaquely (a full-screen cover): nothing drawn
    /// before it, the world included, can be seen. Null when there is none.
    /// </summary>
    internal Graphic? LayoutForDrawing(int width, int height)
    {
        Graphic? cover = null;
        Layout(new CoverProbe(null!, width, height), ref cover);
        return cover;
    }

    /// <summary>The state of everything drawn from <paramref name="cover"/> on, as laid out by <see cref="LayoutForDrawing"/>:
    /// while it stays the same, so does the picture.</summary>
    internal int StateFrom(Graphic cover)
    {
        _skipUntil = cover;
        var hash = new HashCode();
        var list = _sorted;
        for (var i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            hash.Add(canvas.scaleFactor);
            var children = canvas.transform.ChildrenList;
            for (var k = 0; k < children.Count; k++) AddTreeState(children[k].gameObject, canvas.rect, Vector2.One, ref hash);
        }
        _skipUntil = null;
        return hash.ToHashCode();
    }

    private void AddTreeState(GameObject go, CanvasRect parentRect, Vector2 parentScale, ref HashCode hash)
    {
        if (!go.activeSelf) return;
        var rt = go.rectTransform;
        var rect = rt?.rect ?? parentRect;
        var scale = rt?.scale ?? parentScale;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { enabled: true } g)
            {
                if (_skipUntil is not null)
                {
                    if (g != _skipUntil) continue;
                    _skipUntil = null;
                }
                hash.Add(g);
                hash.Add(rect);
                hash.Add(scale);
                g.AddDrawState(ref hash);
            }
        // A mask clips what it holds: where it starts and ends counts.
        var mask = rt is not null && go.hasMask;
        if (mask) hash.Add(rect);
        var children = go.transform.ChildrenList;
        for (var i = 0; i < children.Count; i++) AddTreeState(children[i].gameObject, rect, scale, ref hash);
        if (mask) hash.Add(go);
    }

    /// <summary>Draws the canvases as laid out by <see cref="LayoutForDrawing"/>, from <paramref name="cover"/> on when given.</summary>
    internal void Draw(IRenderer r, Graphic? cover)
    {
        _skipUntil = cover;
        var list = _sorted;
        for (var i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            var children = canvas.transform.ChildrenList;
            for (var k = 0; k < children.Count; k++) DrawTree(r, canvas, children[k].gameObject, canvas.rect, Vector2.One);
        }
        _skipUntil = null;
    }

    private void DrawTree(IRenderer r, Canvas canvas, GameObject go, CanvasRect parentRect, Vector2 parentScale)
    {
        if (!go.activeSelf) return;
        var rt = go.rectTransform;
        var rect = rt?.rect ?? parentRect;
        var scale = rt?.scale ?? parentScale;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { enabled: true } g)
            {
                var cover = false;
                if (_skipUntil is not null)
                {
                    if (g != _skipUntil) continue;
                    _skipUntil = null;
                    cover = true;
                }
                if (DrawStats.on) DrawStats.Source(go.name);
                // Nothing drawn before the cover shows, so it may replace the pixels rather than blend with them.
                if (cover) r.SetOpaque(true);
                g.Draw(r, canvas, rect, scale);
                if (cover) r.SetOpaque(false);
            }
        // A cover never lies under a mask, so a clip is only needed once drawing has begun.
        var mask = _skipUntil is null && rt is not null && go.hasMask;
        if (mask) r.PushClip(canvas.ToPixels(rect));
        var children = go.transform.ChildrenList;
        for (var i = 0; i < children.Count; i++) DrawTree(r, canvas, children[i].gameObject, rect, scale);
        if (mask) r.PopClip();
    }
}
