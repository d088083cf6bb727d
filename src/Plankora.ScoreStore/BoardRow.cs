namespace Plankora.ScoreStore;

/// <summary>One row of a leaderboard as a store hands it out; <paramref name="reached"/> (UTC) is null where the store keeps no date.</summary>
public readonly record struct BoardRow(string uId, string name, int score, long order, DateTime? reached = null);
