namespace Plankora.ScoreStore;

/// <summary>One row of a leaderboard as a store hands it out.</summary>
public readonly record struct BoardRow(string uId, string name, int score, long order);
