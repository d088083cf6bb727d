using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// A board row's replay, fetched from the server: checked again on this game's rules, kept in "replays/watched/"
/// of the data folder (so "--replay FILE" plays it), and played in a <see cref="ReplayViewer"/> over the screen that
/// asked; one that does not play here is said in a line.
/// </summary>
public static class ReplayWatch
{
    public const string Folder = "watched";

    /// <summary>The line shown for a replay: the score it plays to and its drops, or why it does not play here.</summary>
    public static string Describe(ReplayCheck check) => check.isValid
        ? string.Create(CultureInfo.InvariantCulture, $"Replay: {check.score} in {check.finalState!.turns} drops, played again on this game's rules")
        : "This replay does not play here: " + check.reason;

    public static ReplayViewer? Show(GameMgr hub, GameObject over, string text)
    {
        var settings = ReplayTool.Settings(AppContext.BaseDirectory);
        var check = ReplayVerifier.Verify(text, settings);
        var viewer = check.isValid ? ReplayViewer.Open(over, Replay.Parse(text), settings) : null;
        if (viewer is null)
        {
            hub.popupMgr.ShowPopupText(Describe(check), CanvasType.CanvasPopupGeneral);
            return null;
        }
        Keep(hub.context.dataDir, text);
        return viewer;
    }

    private static void Keep(string dataDir, string text)
    {
        try
        {
            var dir = Path.Combine(dataDir, ReplayRecorder.Folder, Folder);
            Directory.CreateDirectory(dir);
            var id = ScoreStore.VerifiedBoards.IdOf(System.Text.Encoding.UTF8.GetBytes(text));
            File.WriteAllText(Path.Combine(dir, id + ".txt"), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Mylog.Log($"replay: could not keep the watched replay ({e.Message})");
        }
    }
}
