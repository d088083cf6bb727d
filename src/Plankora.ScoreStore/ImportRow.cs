namespace Plankora.ScoreStore;

/// <summary>One player with one best score, for bulk loading.</summary>
public readonly record struct ImportRow(string uId, string name, int gameId, int score);
