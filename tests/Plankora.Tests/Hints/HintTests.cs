/*
 * Clicks the hint button on a headlessly booted board and checks the stored count, the label and
 * the drop shown. Each test sets the stored hint count directly through the preferences, lets
 * frames run so the screen catches up, then reads the result back from the presenter, the scene
 * and the preferences. The expected drop comes from a separate Solver run on the same board and
 * bar, so the first test stays valid whichever drop the solver prefers.
 */
using Plankora.Engine;
using Plankora.Tests.Board;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Hints;

/// <summary>The hint button: it spends a stored hint, shows the solver's drop without touching the game, and a video gives one.</summary>
public sealed class HintTests
{
    private static Button HintButton(GameHost g) => UIFind.Child<Button>(g.hub.uiMgr.uiGameplay!, UINames.HintButton)!;

    private static string CountText(GameHost g) => HintButton(g).transform.Find(UINames.NodeLabel)!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void A_press_spends_one_and_shows_the_solvers_drop_while_the_game_stays_as_it_was()
    {
        using var g = Around.Board(GameModeType.Classic88);
        var b = g.board;
        g.Layout(
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "XXXXX.XX");
        g.ClearBar();
        g.Deal(0, BoardGame.Shape("XX"));
        g.Deal(1, BoardGame.Shape("X"));
        g.Deal(2, BoardGame.Shape("XX", "XX"));
        g.host.Seconds(0.5);
        g.hub.prefsMgr.Hint = 3;
        // Taken before the click and compared after it: showing a hint must not change the cells,
        // the deal's random state or the score.
        var occupied = b.boardModel.occupied;
        var deal = b.bar.dealRandom.state;
        var score = g.hub.generalVariables.ScoreGame;
        var shapes = Array.Empty<PieceShape>();
        var usable = BarShapes.Read(b, ref shapes);
        Assert.True(new Solver().TryChoose(b.boardModel, shapes, usable, out var expected));

        g.host.Click(HintButton(g.host));
        g.host.Seconds(0.3);

        var hints = HintPresenter.For(b);
        Assert.Equal(expected, hints.shown);
        Assert.Equal(2, g.hub.prefsMgr.Hint);
        Assert.Equal("2", CountText(g.host));
        Assert.Equal(occupied, b.boardModel.occupied);
        Assert.Equal(deal, b.bar.dealRandom.state);
        Assert.Equal(score, g.hub.generalVariables.ScoreGame);
        Assert.NotNull(g.host.world.Find("hint_ghost"));
        Assert.NotNull(g.LastSpawned(HintTemplates.FlyPath));

        // A second press while it shows spends nothing; playing the drop takes the hint away.
        g.host.Click(HintButton(g.host));
        // Still 2 from the first press (3 - 1), although the button was clicked again.
        Assert.Equal(2, g.hub.prefsMgr.Hint);
        g.Drop(expected.slot, expected.x, expected.y);
        g.host.Seconds(0.2);
        Assert.Null(hints.shown);
        Assert.Null(g.host.world.Find("hint_ghost"));
    }

    [Fact]
    public void With_none_left_a_rewarded_video_gives_one_more_and_shows_nothing()
    {
        using var g = Around.Board(GameModeType.Classic1010, ads: Around.Ads(video: 1));
        g.hub.prefsMgr.Hint = 0;
        // The count was written straight to the preferences, so a frame has to run before the
        // label is read.
        g.host.Frame();
        Assert.Equal(UIGameplay.HintByVideo, CountText(g.host));
        // The click comes only once a video is loaded, as the next line needs one showing at once.
        g.host.Until(() => g.hub.adsMgr.CheckAdsLoaded(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General), 6, "a video to load");

        g.host.Click(HintButton(g.host));
        var ad = g.host.Network().overlay.showingRewarded!;
        g.host.Until(() => ad.rewardGranted && !ad.isShowing, 6, "the video to end");
        g.host.Seconds(0.2);

        Assert.Equal(1, g.hub.prefsMgr.Hint);
        Assert.Equal("1", CountText(g.host));
        Assert.Null(HintPresenter.For(g.board).shown);
    }

    [Fact]
    public void The_first_start_grants_three_and_a_game_shows_them()
    {
        // The first host is disposed at the end of this block, before the second one boots.
        using (var first = Boot.FirstRun())
        {
            first.PastSplash();
            Assert.Equal(GameConfig.FirstPlayHint, first.hub.prefsMgr.Hint);
        }
        using var g = Around.Board(GameModeType.Classic1010);
        g.hub.prefsMgr.Hint = GameConfig.FirstPlayHint;
        g.host.Frame();
        // The literal pins the constant: a FirstPlayHint other than 3 fails here.
        Assert.Equal("3", CountText(g.host));
    }
}
