namespace Plankora.Protocol;

/// <summary>One leaderboard row or player record; the JSON keys are the field names.</summary>
public sealed class PlayerData
{
    /// <summary>On a board row: the id of the replay its score was verified with, "" for none.</summary>
    public string sId { get; set; } = "";
    /// <summary>On a board row: 1 when the score was verified by re-playing its replay.</summary>
    public int sVerified { get; set; }
    public int gId { get; set; }
    public string uId { get; set; } = "";
    public int sValue { get; set; }
    public string uName { get; set; } = "";
    public string uAvatar { get; set; } = "";
    public string uReferenceId { get; set; } = "";
    public string uCreateTime { get; set; } = "";
    public string uRefId { get; set; } = "";
}
