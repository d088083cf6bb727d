namespace Plankora.ScoreStore;

/// <summary>A kept replay as a store hands it out: the board it was kept for, whose it is, and the file.</summary>
public sealed record StoredReplay(string id, int gameId, string uId, byte[] body);
