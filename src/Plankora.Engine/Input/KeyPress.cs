using System.Numerics;

namespace Plankora.Engine;

/// <summary>The keys the game reacts to; platforms translate their own key codes.</summary>
public enum KeyPress
{
    Enter,
    Backspace,
    Space,
    R,
    F11,
    AltEnter,
    Left,
    Right,
}
