using Plankora.Engine;

namespace Plankora;

/// <summary>Leaderboard client; the score server arrives with its own work, until then nothing is sent.</summary>
public sealed class ServerMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;

    public void QuickLogin(string? name, Action? onDone) => Mylog.Log("score server: not connected in this build");

    public void SubmitScore(GameModeType mode, int score, Action<HttpRequestCallback, string>? onResult) =>
        Mylog.Log($"score server: not connected, best {score} for {mode} stays local");
}
