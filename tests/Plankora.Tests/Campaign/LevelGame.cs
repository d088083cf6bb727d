using Plankora.Tests.Board;

namespace Plankora.Tests.Campaign;

/// <summary>A campaign level written as level text, played headless as level 1 of the campaign.</summary>
internal static class LevelGame
{
    public static BoardGame Open(string levelText, bool waitReady = true, Plankora.Engine.IPrefsStore? prefs = null, AdSettings? ads = null)
    {
        var document = LevelGenerate.SaveLevel(LevelText.Parse(levelText, "test level"));
        var host = new GameHost(prefs, ads: ads, startLevel: 0, resources: r => r.RegisterText(LevelDocument.ResourceOf(0), document));
        // The level opens with the card of its goals; the player presses Play.
        host.Until(() => host.hub.isStarted && host.hub.popupMgr.CheckPopupActive(PopupName.PopupLevelGoals), 2, "the level's goal card");
        Screens.Around.PastLevelCard(host);
        return new BoardGame(host, waitReady: waitReady);
    }

    /// <summary>A level text from its lines.</summary>
    public static string Text(params string[] lines) => string.Join("\n", lines) + "\n";
}
