/*
 * Drives a whole game host through the level map with real clicks: choosing a level, passing its
 * goal card and starting on the board. Each test prepares its host before boot, through stored
 * preferences, a start level or a replaced level document, and then polls with Until because
 * screens open over several frames. Level indices are zero-based while the text shown to the
 * player counts from one, so index 2 appears as "Level 3".
 */
using Plankora.Engine;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Campaign;

/// <summary>Reaching the levels as a player does: the map, its locks, entering a level and going on after a win.</summary>
public class LevelMapTests
{
    /// <summary>
    /// The button sits on the "disc" child, not on the node itself, so a renamed child makes this
    /// helper fail with a null reference.
    /// </summary>
    private static Button Disc(GameHost host, int level) => host.Find(UILevelMap.NodeOf(level)).transform.Find("disc")!.gameObject.GetComponent<Button>()!;

    [Fact]
    public void The_map_opens_from_the_first_choice_shows_what_is_unlocked_and_enters_a_level()
    {
        // Index 2 is stored as the highest unlocked before boot, so indices 0 to 2 are open and 3
        // is the first locked one.
        using var host = new GameHost(seedPrefs: p => p.SetInt("LastLevelUnlocked", 2));
        host.Until(() => host.hub.isStarted && host.world.Find("bt_campaign") is { activeInHierarchy: true } && !host.hub.popupMgr.ObjectLoading.activeSelf, 10, "the first choice");
        host.Frames(30);
        host.Click(host.Find("bt_campaign").GetComponent<Button>()!);
        host.Frames(30);
        Assert.True(host.hub.popupMgr.CheckPopupActive(PopupName.UILevelMap));
        var map = SimplePool.GetLastActiveobj(host.hub.popupMgr.uiPrefabs[PopupName.UILevelMap].uiPrefab!)!.GetComponent<UILevelMap>()!;
        Assert.True(map.gameObject.activeInHierarchy);
        Assert.False(map.IsLocked(0));
        Assert.False(map.IsLocked(2));
        Assert.True(map.IsLocked(3));
        Assert.True(map.IsLocked(99));
        Assert.Equal(Palette.ButtonDisabled, Disc(host, 3).GetComponent<Image>()!.color);
        Assert.Equal(Palette.ButtonPrimary, Disc(host, 2).GetComponent<Image>()!.color);

        host.Click(Disc(host, 2));
        host.Until(() => host.hub.popupMgr.CheckPopupActive(PopupName.PopupLevelGoals), 10, "the card of level 3");
        host.PastLevelCard();
        host.Until(() => GameLogicController.instance is { level.levelIndex: 2, drag.corouCheckInput: not null }, 10, "level 3 to start");
        Assert.Equal(GameModeType.LevelMode, host.hub.generalVariables.gameModeSelected);
        // The header names the level and shows no best score.
        var hud = host.hub.uiMgr.uiGameplay!;
        Assert.Equal("Level 3", hud.txt_score!.text);
        Assert.False(hud.txt_best!.gameObject.activeInHierarchy);
        // Playing a level does not change the mode a launch resumes.
        Assert.Equal(GameModeType.None, host.hub.prefsMgr.LastModePlay);
    }

    [Fact]
    public void A_broken_level_document_is_shown_unavailable_and_starting_it_goes_back_to_the_map()
    {
        // This text replaces level 0 under its own resource name and holds a width and nothing
        // more, so starting the level fails and the player lands on the map.
        using var host = new GameHost(startLevel: 0, resources: r => r.RegisterText(LevelDocument.ResourceOf(0), "<LevelData><Width>3</Width></LevelData>"));
        host.Until(() => host.hub.isStarted && host.hub.generalVariables.currentScene == SceneType.Home && host.hub.popupMgr.CheckPopupActive(PopupName.UILevelMap), 10, "the map after the broken level");
        var map = SimplePool.GetLastActiveobj(host.hub.popupMgr.uiPrefabs[PopupName.UILevelMap].uiPrefab!)!.GetComponent<UILevelMap>()!;
        Assert.False(map.IsPlayable(0));
        Assert.False(Disc(host, 0).interactable);
        Assert.True(map.IsPlayable(1));
        host.Frames(30);
        // A board that exists but is switched off maps to null here, so only an active one fails
        // the check.
        Assert.Null(GameLogicController.instance is { isActiveAndEnabled: true } board ? board : null);
    }

    [Fact]
    public void A_level_played_before_the_tutorial_is_the_level_and_its_points_count()
    {
        // Rows run from top to bottom, so the '@' in the last row is cell (2, 0), where the bomb
        // is looked up below.
        var document = LevelGenerate.SaveLevel(LevelText.Parse("bomb 9\ngoal TargetScore 5\ngrid\n#..\n...\n..@\n", "t"));
        using var host = new GameHost(tutorialDone: false, startLevel: 0, resources: r => r.RegisterText(LevelDocument.ResourceOf(0), document));
        host.Until(() => host.PastLevelCard() && GameLogicController.instance is { drag.corouCheckInput: not null, bar.isDealing: false }, 10, "the level");
        var board = GameLogicController.instance!;
        Assert.False(host.hub.tutorialMgr.isRunTutClassic);
        Assert.IsType<BombObject>(board.cells.GetBlock(2, 0)!.additionObjects.Single());
        // Puts the points at 3 directly and passes the revive count and time back unchanged;
        // ShowGoals then brings the goal's progress to 3 of 5.
        board.state.Restore(3, board.cntRevive, board.state.timeLeft, null);
        board.level.ShowGoals();
        Assert.Equal(3, board.level.levelLoader.dictConditions[ConditionPassLevelType.TargetScore].progress);
        Assert.False(host.hub.prefsMgr.IsTutorialDone);
    }
}
