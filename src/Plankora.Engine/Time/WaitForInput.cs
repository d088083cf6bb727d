namespace Plankora.Engine;

/// <summary>Yielded by a routine that only reacts to the player: it resumes on the next frame with input (a press,
/// a release, a held pointer, a key, typed text, focus or close), and does not keep a resting loop awake.</summary>
public sealed class WaitForInput
{
    public static readonly WaitForInput instance = new();
}
