namespace Plankora.ScoreStore;

/// <summary>The store could not be reached or could not write (a lost Redis, a full disk): the request may be
/// tried again later, and nothing about the player is wrong.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
