namespace Plankora.Engine;

/// <summary>No window can be opened here: no display answers, or it offers no OpenGL 3.3.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
