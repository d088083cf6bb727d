namespace Plankora.Protocol;

/// <summary>The six addresses of the leaderboard protocol, below the server's base URL.</summary>
public static class ScorePaths
{
    public const string Root = "/KVR_ScoreSystem/Services/";
    public const string CheckId = Root + "CheckUniqueId.php";
    public const string Register = Root + "RegisterUser.php";
    public const string UpdateUser = Root + "UpdateUser.php";
    public const string ReportScore = Root + "ReportScore.php";
    public const string ScoreBoard = Root + "ScoreBoard.php";
    public const string UserRank = Root + "UserRank.php";

    /// <summary>A score with the replay that reached it (POST uId, gId, sValue, replay).</summary>
    public const string ReportReplay = Root + "ReportReplay.php";

    /// <summary>A kept replay by the id a row carries in <c>sId</c> (GET sId).</summary>
    public const string Replay = Root + "Replay.php";
}
