using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// Keyboard focus over the buttons on screen: Tab and Shift+Tab walk them in reading order, the arrow keys go to the
/// nearest one that way, Enter or Space clicks the focused one. Only a button the pointer could reach counts (a
/// raycast at its centre finds it), so a popup's cover keeps the focus inside the popup.
/// </summary>
internal sealed class FocusNavigator
{
    private readonly List<Button> _all = new();
    private readonly List<(Button button, Vector2 at)> _reachable = new();
    private readonly List<Canvas> _canvases = new();

    public Button? focused { get; private set; }

    public void Clear()
    {
        if (focused is not null) focused.isFocused = false;
        focused = null;
    }

    /// <summary>Handles this frame's keys; true when a key moved the focus or clicked.</summary>
    public bool Process(InputState input, UISystem ui, IReadOnlyList<Canvas> canvases)
    {
        if (focused is not null && (!focused.isActiveAndEnabled || !focused.interactable)) Clear();
        var tab = input.KeyPressed(KeyPress.Tab);
        var back = input.KeyPressed(KeyPress.BackTab);
        var dir = input.KeyPressed(KeyPress.Up) ? new Vector2(0, -1)
            : input.KeyPressed(KeyPress.Down) ? new Vector2(0, 1)
            : input.KeyPressed(KeyPress.Left) ? new Vector2(-1, 0)
            : input.KeyPressed(KeyPress.Right) ? new Vector2(1, 0)
            : Vector2.Zero;
        if (focused is not null && (input.KeyPressed(KeyPress.Enter) || input.KeyPressed(KeyPress.Space)))
        {
            var b = focused;
            b.Click();
            return true;
        }
        if (!tab && !back && dir == Vector2.Zero) return false;
        Collect(ui, canvases);
        if (_reachable.Count == 0)
        {
            Clear();
            return false;
        }
        var current = focused is null ? -1 : _reachable.FindIndex(r => r.button == focused);
        Button next;
        if (current < 0) next = _reachable[tab || dir.Y > 0 || dir.X > 0 ? 0 : _reachable.Count - 1].button;
        else if (tab || back) next = _reachable[(current + (back ? _reachable.Count - 1 : 1)) % _reachable.Count].button;
        else next = Nearest(_reachable[current].at, dir) ?? focused!;
        Set(next);
        return true;
    }

    private void Set(Button b)
    {
        if (focused == b) return;
        Clear();
        focused = b;
        b.isFocused = true;
    }

    private Button? Nearest(Vector2 from, Vector2 dir)
    {
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var (button, at) in _reachable)
        {
            var d = at - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            // Straight ahead first: sideways distance weighs more than distance along the way.
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    /// <summary>Every reachable button with its screen centre, in reading order (top to bottom, then left to right).</summary>
    private void Collect(UISystem ui, IReadOnlyList<Canvas> canvases)
    {
        _reachable.Clear();
        // The raycasts below sort the canvases again into the list given; walk a copy.
        _canvases.Clear();
        _canvases.AddRange(canvases);
        for (var i = 0; i < _canvases.Count; i++)
        {
            _all.Clear();
            _canvases[i].gameObject.GetComponentsInChildren(_all);
            foreach (var b in _all)
            {
                if (!b.interactable || !b.isActiveAndEnabled || b.gameObject.rectTransform is not { } rt) continue;
                var c = _canvases[i].CanvasToScreen(rt.rect.center);
                if (ui.Raycast(c) is { } hit && UISystem.FindUp<Button>(hit.gameObject) == b) _reachable.Add((b, c));
            }
        }
        // Rows within a few pixels of each other read as one row.
        _reachable.Sort((a, b) => MathF.Abs(a.at.Y - b.at.Y) > 8f ? a.at.Y.CompareTo(b.at.Y) : a.at.X.CompareTo(b.at.X));
    }
}
