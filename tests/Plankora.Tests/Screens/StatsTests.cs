/*
 * Checks the per-mode statistics twice: first on GameStats alone over a memory store, then through
 * a running game and the screen that shows them. In the second test lines come in by
 * RaiseTurnPlayed, the end of the game records them with the score, and the screen is opened from
 * home and read through its named children.
 */
using Plankora.Engine;

namespace Plankora.Tests.Screens;

/// <summary>The statistics kept at the end of each game, and the screen that shows them.</summary>
public sealed class StatsTests
{
    [Fact]
    public void Each_finished_game_counts_with_its_score_and_lines_and_only_the_last_hundred_scores_are_kept()
    {
        var store = new MemoryPrefsStore();
        var stats = new GameStats(store);
        // Scores run from 10 to 1050 with 2 lines each, so 105 games make 210 lines.
        for (var i = 1; i <= 105; i++) stats.GameEnded(GameModeType.Classic88, i * 10, 2);
        // A game of another mode, which must not leak into the figures checked below.
        stats.GameEnded(GameModeType.LevelMode, 999, 9);
        Assert.Equal(105, stats.Games(GameModeType.Classic88));
        Assert.Equal(210, stats.Lines(GameModeType.Classic88));
        // (10 + 1050) / 2 = 530 is the mean of all 105 games. Taken over the last hundred alone it
        // would be 555.
        Assert.Equal(530, stats.Mean(GameModeType.Classic88));
        var recent = stats.Recent(GameModeType.Classic88);
        Assert.Equal(GameStats.RecentCount, recent.Count);
        // The list is ordered from oldest to newest. The first five scores, 10 to 50, have dropped
        // out, so it starts at 60.
        Assert.Equal((60, 1050), (recent[0], recent[^1]));
        Assert.Equal(0, stats.Games(GameModeType.Classic1010));
        // A damaged list reads as none, and the next game starts it again.
        store.SetString("stats_recent_Classic1010", "12,x,7");
        Assert.Empty(stats.Recent(GameModeType.Classic1010));
    }

    [Fact]
    public void A_game_that_ends_is_recorded_with_the_lines_it_cleared_and_the_screen_shows_it()
    {
        using var g = Around.Board(GameModeType.Classic88);
        g.hub.gameEvents.RaiseTurnPlayed(2);
        g.hub.gameEvents.RaiseTurnPlayed(1);
        g.hub.generalVariables.ScoreGame = 480;
        g.board.cntRevive = 0;
        g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        var stats = g.hub.stats;
        Assert.Equal(1, stats.Games(GameModeType.Classic88));
        Assert.Equal(3, stats.Lines(GameModeType.Classic88));
        Assert.Equal([480], stats.Recent(GameModeType.Classic88));

        g.host.Seconds(1);
        g.hub.gameEvents.RaiseLeaveGameplay();
        g.hub.sceneMgr.LoadSceneHome();
        g.host.Seconds(0.5);
        g.host.Click(g.host.ButtonOf(g.host.Screen<UIHome>(PopupName.UIHome), "bt_stats"));
        var screen = g.host.Screen<UIStats>(PopupName.UIStats);
        var section = TransformSearch.FindRecursive(screen.transform, StatsTemplates.SectionName(GameModeType.Classic88))!;
        Assert.Equal("1", section.Find("games")!.Find("txt_value")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("3", section.Find("lines")!.Find("txt_value")!.gameObject.GetComponent<Text>()!.text);
        // Bars fill from the right: a single score lights the last one and leaves bar_0 hidden.
        Assert.True(section.Find("plot")!.Find("bars")!.Find("bar_" + (GameStats.RecentCount - 1))!.gameObject.activeSelf);
        Assert.False(section.Find("plot")!.Find("bars")!.Find("bar_0")!.gameObject.activeSelf);
        g.host.Back();
        // One press of Back closes the statistics and is used up by that, so no question opens on
        // top of home.
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.UIStats));
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.PopupConfirm));
    }
}
