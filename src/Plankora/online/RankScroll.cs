using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Scrolls the rows under a clipped viewport: drag with the pointer (the list keeps a little of the throw)
/// or turn the mouse wheel. The offset is always clamped to the rows there are.
/// </summary>
public sealed class RankScroll : Component
{
    public RectTransform? content;
    public float wheelStep = RankTemplates.RowHeight * 1.5f;
    private const float Friction = 6f;
    private bool _dragging;
    private float _lastY;
    private float _velocity;

    /// <summary>How far the rows are moved up, in canvas units; 0 shows the top.</summary>
    public float offset => content?.anchoredPosition.Y ?? 0f;

    public float maxOffset
    {
        get
        {
            var view = GetComponent<RectTransform>();
            if (content is null || view is null) return 0f;
            return MathF.Max(0f, content.sizeDelta.Y - view.rect.height);
        }
    }

    public void ScrollTo(float value)
    {
        if (content is null) return;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(value, 0f, maxOffset));
    }

    public void ResetToTop()
    {
        _dragging = false;
        _velocity = 0f;
        ScrollTo(0f);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = 0f;
    }

    protected override void Update()
    {
        var view = GetComponent<RectTransform>();
        var canvas = Canvas.Of(transform);
        if (content is null || view is null || canvas is null) return;
        var input = world.input;
        var p = canvas.ScreenToCanvas(input.pointer);
        var dt = MathF.Max(1e-4f, world.clock.unscaledDeltaTime);

        if (input.pointerPressed && OwnsPointer(input.pointer))
        {
            _dragging = true;
            _lastY = p.Y;
            _velocity = 0f;
        }
        if (_dragging)
        {
            if (!input.pointerHeld || input.focusLost)
            {
                _dragging = false;
            }
            else
            {
                var dy = p.Y - _lastY;
                _lastY = p.Y;
                ScrollTo(offset + dy);
                _velocity = dy / dt;
            }
        }
        else if (MathF.Abs(_velocity) > 5f)
        {
            ScrollTo(offset + _velocity * dt);
            _velocity *= MathF.Exp(-Friction * dt);
            if (offset <= 0f || offset >= maxOffset) _velocity = 0f;
        }
        if (input.wheel != 0f && OwnsPointer(input.pointer))
        {
            _velocity = 0f;
            ScrollTo(offset - input.wheel * wheelStep);
        }
        // Fewer rows than before: the offset follows the shorter list.
        if (offset > maxOffset) ScrollTo(maxOffset);
    }

    /// <summary>Whether the top-most element under the pointer is this list (not a popup over it).</summary>
    private bool OwnsPointer(Vector2 screen)
    {
        var hit = world.ui.Raycast(screen);
        for (var t = hit?.transform; t is not null; t = t.parent)
            if (t == transform) return true;
        return false;
    }
}
