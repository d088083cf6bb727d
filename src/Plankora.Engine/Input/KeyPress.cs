namespace Plankora.Engine;

/// <summary>The keys a platform reports; it translates its own key codes. Letters come without Ctrl or Alt.</summary>
public enum KeyPress
{
    Enter,
    Backspace,
    Space,
    F11,
    AltEnter,
    Left,
    Right,
    /// <summary>Ctrl+V or Shift+Insert.</summary>
    Paste,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Tab,
    /// <summary>Shift+Tab.</summary>
    BackTab,
    Up,
    Down,
}
