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
    /// <summary>The right mouse button went down this frame.</summary>
    public bool secondaryPressed;
    public bool focusLost;
    public bool focusGained;
    public bool closeRequested;
    /// <summary>Mouse wheel notches turned this frame; positive away from the player (scroll up).</summary>
    public float wheel;
    public readonly List<char> typed = new();

    /// <summary>The pointer is a mouse (it can rest over things without pressing).</summary>
    public bool hasMouse = true;

    /// <summary>The UI's keyboard focus used this frame's keys (a Tab, an arrow, an Enter on a focused button).</summary>
    public bool keysTaken;

    // The keys pressed this frame, one bit each (there are fewer than 64): only whether a key came matters, not how
    // often or in which order.
    private ulong _keys;

    /// <summary>Clears the one-frame flags; the pointer position and held state carry over.</summary>
    public void BeginFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        backPressed = false;
        secondaryPressed = false;
        focusLost = false;
        focusGained = false;
        wheel = 0f;
        _keys = 0;
        keysTaken = false;
        typed.Clear();
    }

    /// <summary>Whether the player did anything this frame, or holds the pointer down.</summary>
    public bool isActive => pointerHeld || pointerPressed || pointerReleased || backPressed || secondaryPressed || focusLost || focusGained
        || closeRequested || _keys != 0 || typed.Count > 0;

    public void AddKey(KeyPress key) => _keys |= Bit(key);

    public bool KeyPressed(KeyPress key) => (_keys & Bit(key)) != 0;

    private static ulong Bit(KeyPress key) => 1ul << (int)key;
}
