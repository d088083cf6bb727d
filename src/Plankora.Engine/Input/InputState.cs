using System.Numerics;

namespace Plankora.Engine;

/// <summary>What the player did since the previous frame. Pointer in screen pixels, origin top-left.</summary>
public sealed class InputState
{
    public Vector2 pointer;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;
    public bool backPressed;
    public bool focusLost;
    public bool focusGained;
    public bool closeRequested;
    /// <summary>Mouse wheel notches turned this frame; positive away from the player (scroll up).</summary>
    public float wheel;
    public readonly List<KeyPress> keys = new();
    public readonly List<char> typed = new();

    /// <summary>Clears the one-frame flags; the pointer position and held state carry over.</summary>
    public void BeginFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        backPressed = false;
        focusLost = false;
        focusGained = false;
        wheel = 0f;
        keys.Clear();
        typed.Clear();
    }

    public bool KeyPressed(KeyPress key)
    {
        for (var i = 0; i < keys.Count; i++)
            if (keys[i] == key) return true;
        return false;
    }
}
