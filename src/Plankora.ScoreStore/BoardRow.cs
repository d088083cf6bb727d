namespace Plankora.ScoreStore;

/// <summary>One row of a leaderboard as a store hands it out; a verified score carries the id of its replay.</summary>
public readonly record struct BoardRow(string uId, string name, int score, long order, string replayId = "")
{
    public bool verified => replayId.Length > 0;
}
