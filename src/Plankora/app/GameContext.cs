using System.Net.NetworkInformation;
using Plankora.Engine;

namespace Plankora;

/// <summary>What the program hands the game when it starts: where data lives and how it was asked to run.</summary>
public sealed class GameContext
{
    public required IPrefsStore prefs { get; init; }
    public string dataDir { get; init; } = "";
    /// <summary>A campaign level (0-based) to go straight into, as the built-in player is asked to; none for the usual start.</summary>
    public int? startLevel { get; init; }

    /// <summary>The rule stream's state the first game starts from (a replay played back); none: the seed's.</summary>
    public RuleRandomState? replayStart { get; init; }
    /// <summary>Answers whether the machine has a network connection; replaceable for tests.</summary>
    public Func<bool> isNetworkReachable { get; init; } = NetworkInterface.GetIsNetworkAvailable;
    public AdSettings ads { get; init; } = AdSettings.Default;
    public ReviveType reviveType { get; init; } = ReviveType.Convert3SingleJewel;
    /// <summary>Where the leaderboard lives; none means every leaderboard request fails as if offline.</summary>
    public ScoreServerLink? scoreServer { get; init; }
    /// <summary>The system's local notifications; none schedules nothing (headless runs, most tests).</summary>
    public INotificationService? notifications { get; init; }
    /// <summary>The local wall clock the reminder is timed by; replaceable for tests.</summary>
    public Func<DateTime> localNow { get; init; } = () => DateTime.Now;
    /// <summary>--no-reminder: this run cancels the reminder and arms nothing.</summary>
    public bool noReminder { get; init; }
}
