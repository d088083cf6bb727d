namespace Plankora.ScoreStore;

/// <summary>One row of a leaderboard as a store hands it out; <paramref name="reached"/> (UTC) is null where the store
/// keeps no date; a verified score carries the id of its replay.</summary>
public readonly record struct BoardRow(string uId, string name, int score, long order, DateTime? reached = null, string replayId = "")
{
    public bool verified => replayId.Length > 0;
}
