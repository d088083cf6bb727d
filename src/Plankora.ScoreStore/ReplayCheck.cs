namespace Plankora.ScoreStore;

/// <summary>The replay player the server and the game's own board verify with.</summary>
public static class ReplayCheck
{
    /// <summary>
    /// Null while the rules library reads no replay files: reports with a replay are then refused with
    /// "this server cannot check replays", and nothing is listed as verified.
    /// </summary>
    public static IReplayPlayer? Player => null;
}
