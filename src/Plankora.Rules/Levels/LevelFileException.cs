namespace Plankora;

/// <summary>A level document or level text that cannot be played; the message names the source and the problem.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message) : base(message) { }

    public LevelFileException(string message, Exception inner) : base(message, inner) { }
}
