/*
 * Checks what a player sees between and before levels: the map with its stars and locks, the goal
 * card, the goal pills over the board, and the rules for goal sentences and stars. The map tests
 * seed the saved progress before the game starts, open the map through OpenMap and inspect its
 * nodes by name. The card and pill tests start a level from level text instead. The last two tests
 * call LevelGoalText and LevelStars directly with plain values. Level indexes in the code count
 * from 0, while the numbers shown to the player count from 1.
 */
using Plankora.Engine;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Campaign;

/// <summary>The level map as a player reads it, and the card each level starts with.</summary>
public class LevelMapScreenTests
{
    /// <summary>
    /// Shows the map directly, without going through the home screen's buttons. The splash has to
    /// be gone first, and the 30 frames give the popup time to open before positions are read or
    /// discs clicked.
    /// </summary>
    private static UILevelMap OpenMap(GameHost host)
    {
        host.Until(() => host.hub.isStarted && !host.hub.popupMgr.ObjectLoading.activeSelf, 10, "start-up");
        host.hub.popupMgr.ShowPopup(PopupName.UILevelMap, CanvasType.CanvasPopupHome);
        host.Frames(30);
        return host.Screen<UILevelMap>(PopupName.UILevelMap);
    }

    /// <summary>
    /// Takes the zero-based index, so the node for 99 is the one labelled 100.
    /// </summary>
    private static RectTransform NodeRect(GameHost host, int level) => host.Find(UILevelMap.NodeOf(level)).GetComponent<RectTransform>()!;

    private static Button Disc(GameHost host, int level) => host.Find(UILevelMap.NodeOf(level)).transform.Find("disc")!.gameObject.GetComponent<Button>()!;

    [Fact]
    public void Levels_read_from_the_top_left_passed_ones_show_their_stars_and_the_next_is_ringed()
    {
        // The saved value is the index of the furthest open level: 3 means that 0, 1 and 2 are
        // passed, 3 is next and 4 is locked. Level index 2 has no stars saved on purpose.
        using var host = new GameHost(seedPrefs: p =>
        {
            p.SetInt("LastLevelUnlocked", 3);
            p.SetInt("levelstars_0", 3);
            p.SetInt("levelstars_1", 2);
        });
        var map = OpenMap(host);
        // Reading order: 1 left of 2 on the same row, 6 under 1.
        Assert.True(NodeRect(host, 0).anchoredPosition.X < NodeRect(host, 1).anchoredPosition.X);
        // Smaller y is lower on the screen, so index 5 below index 0 means rows of five.
        Assert.Equal(NodeRect(host, 0).anchoredPosition.Y, NodeRect(host, 1).anchoredPosition.Y);
        Assert.True(NodeRect(host, 5).anchoredPosition.Y < NodeRect(host, 0).anchoredPosition.Y);
        // Numbers on every stone, locked ones too.
        Assert.Equal("100", host.Find(UILevelMap.NodeOf(99)).transform.Find("label")!.gameObject.GetComponent<Text>()!.text);

        // Index 2 is passed but has no saved stars, and still shows 1. Indexes 3 and 4 are not
        // passed and show 0.
        Assert.Equal(new[] { 3, 2, 1, 0, 0 }, Enumerable.Range(0, 5).Select(map.StarsOf));
        Assert.True(host.Find(UILevelMap.NodeOf(3)).transform.Find("ring")!.gameObject.activeSelf);
        Assert.False(host.Find(UILevelMap.NodeOf(2)).transform.Find("ring")!.gameObject.activeSelf);
        Assert.False(host.Find(UILevelMap.NodeOf(3)).transform.Find("stars")!.gameObject.activeSelf);
        // Checks both sides of the boundary: the next level is open and the one after it is
        // locked.
        Assert.True(map.IsLocked(4) && !map.IsLocked(3));
        Assert.Equal("3 of 100 passed", host.Find("txt_progress").GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_locked_level_shakes_says_which_level_comes_first_and_starts_nothing()
    {
        using var host = new GameHost(seedPrefs: p => p.SetInt("LastLevelUnlocked", 2));
        OpenMap(host);
        var rt = NodeRect(host, 4);
        // Kept so that the end of the shake can be compared with where the node started.
        var home = rt.anchoredPosition;
        host.Click(Disc(host, 4));
        host.Frames(5);
        // Five frames after the click the node must be caught off its place; a second later it
        // must be back exactly, or repeated clicks would make it drift.
        Assert.NotEqual(home.X, rt.anchoredPosition.X);
        Assert.Contains(UILevelMap.LockedText(2), host.Toasts());
        // The locked disc is index 4, but the text names the first level still to be finished:
        // index 2, shown as level 3.
        Assert.Equal("Finish level 3 first", UILevelMap.LockedText(2));
        host.Seconds(1);
        Assert.Equal(home, rt.anchoredPosition);
        Assert.True(host.hub.popupMgr.CheckPopupActive(PopupName.UILevelMap));
        Assert.NotEqual(SceneType.Gameplay, host.hub.generalVariables.currentScene);
    }

    [Fact]
    public void A_level_starts_with_its_goals_in_words_and_waits_until_play()
    {
        // The card should follow the order of the goal lines and put the time limit last, although
        // the rule comes first in the text.
        var document = LevelGenerate.SaveLevel(LevelText.Parse(LevelGame.Text("rule LimitTime 90", "goal Block_Blue 15", "goal TargetScore 150", "grid", "........", "........", "........", "........", "........", "........", "........", "r.r.r.r."), "t"));
        using var host = new GameHost(startLevel: 0, resources: r => r.RegisterText(LevelDocument.ResourceOf(0), document));
        host.Until(() => host.hub.isStarted && host.hub.popupMgr.CheckPopupActive(PopupName.PopupLevelGoals), 3, "the card");
        var card = host.Screen<PopupLevelGoals>(PopupName.PopupLevelGoals);
        // The sentence is the one LevelGoalText gives, broken into two lines for the card.
        Assert.Equal("Clear 15 blue blocks and reach\n150 points in 90 s", card.goalsText);
        Assert.True(host.hub.generalVariables.isPauseGame);
        // While the card is up the clock stands still.
        host.Seconds(3);
        var board = GameLogicController.instance!;
        // The card holds the game by setting the time scale to 0, so the level's clock must not
        // have started even after three seconds; closing the card sets it back to 1.
        Assert.Equal(0f, host.world.clock.timeScale);
        Assert.NotEqual(CountdownBar.HourGlassTick, board.countdown.hourglassState);
        // Escape would pause a game; on the card it means Play, and no pause popup follows.
        host.Back();
        Assert.False(host.hub.popupMgr.CheckPopupActive(PopupName.PopupLevelGoals));
        Assert.False(host.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
        Assert.Equal(1f, host.world.clock.timeScale);
        host.Until(() => board.countdown.hourglassState == CountdownBar.HourGlassTick, 3, "the clock to start");
        var left = board.countdown.currentTimeCountDown;
        // A range is used because 2.1 seconds can show as more or fewer ticks depending on where
        // within a tick the first reading fell.
        host.Seconds(2.1);
        Assert.InRange(board.countdown.currentTimeCountDown, left - 3, left - 1);
    }

    [Fact]
    public void The_goal_pills_above_the_board_keep_their_words_clear_of_their_pictures_and_of_each_other()
    {
        using var g = LevelGame.Open(LevelGame.Text("goal TargetScore 150", "goal Block_Blue 15", "grid", "........", "........", "........", "........", "........", "........", "........", "r.r.r.r."));
        var board = GameLogicController.instance!;
        // Sets the score to its target without playing, so that the first pill has to fit the long
        // text "150 / 150".
        board.state.Restore(150, board.cntRevive, board.state.timeLeft, null);
        board.level.ShowGoals();
        g.hub.generalVariables.ScoreGame = 150;
        g.host.Frames(3);
        var measure = g.host.world.platform.TextMeasure;
        // Starts below any position so that the first pill passes; after that it holds the right
        // edge of the pill before.
        float right = float.NegativeInfinity;
        for (var i = 0; i < 2; i++)
        {
            var slot = g.host.Find("goal_" + i).transform;
            var icon = slot.Find("icon")!;
            var text = slot.Find("text")!.gameObject.GetComponent<TextRenderer>()!;
            var back = slot.Find("back")!.gameObject.GetComponent<SpriteRenderer>()!;
            // The text is centred on its position, so its left edge lies half the measured width
            // to the left.
            var textLeft = text.transform.localPosition.X - measure.Measure(text.text, text.fontSize).X / 2f;
            Assert.True(icon.localPosition.X + 0.33f < textLeft, $"goal {i}: the picture reaches into '{text.text}'");
            // The text and icon are compared within the slot, but pills are compared with each
            // other, so here the slot's own position is the centre.
            var left = slot.localPosition.X - back.size.X / 2f;
            Assert.True(left > right, $"goal {i} overlaps the one before");
            right = slot.localPosition.X + back.size.X / 2f;
        }
        Assert.Equal("150 / 150", g.host.Find("goal_0").transform.Find("text")!.gameObject.GetComponent<TextRenderer>()!.text);
    }

    /// <summary>
    /// The rows fix the grammar: a comma between goals and "and" before the last, a singular for an
    /// amount of 1, and a verb said once when two goals in a row share it. With no goals the
    /// sentence is "Clear the board", and 0 seconds leaves out the time.
    /// </summary>
    [Theory]
    [InlineData(new[] { ConditionPassLevelType.Block_Blue, ConditionPassLevelType.TargetScore }, new[] { 15, 150 }, 90, "Clear 15 blue blocks and reach 150 points in 90 s")]
    [InlineData(new[] { ConditionPassLevelType.Rocket }, new[] { 1 }, 0, "Set off 1 rocket")]
    [InlineData(new[] { ConditionPassLevelType.Cobweb, ConditionPassLevelType.Stone, ConditionPassLevelType.BombExplore }, new[] { 2, 1, 3 }, 0, "Clear 2 cobwebs, break 1 stone and defuse 3 bombs")]
    [InlineData(new ConditionPassLevelType[0], new int[0], 60, "Clear the board in 60 s")]
    [InlineData(new[] { ConditionPassLevelType.Block_Pink, ConditionPassLevelType.Block_Blue }, new[] { 14, 9 }, 0, "Clear 14 pink blocks and 9 blue blocks")]
    public void Goals_read_as_a_sentence(ConditionPassLevelType[] types, int[] amounts, int seconds, string expected)
    {
        Assert.Equal(expected, LevelGoalText.Of(types.Zip(amounts).ToList(), seconds));
    }

    /// <summary>
    /// Without a time limit the score is measured against the target: 300 is twice 150 and earns 3
    /// stars, 299 earns 2 and 224 earns 1. With a limit of 90 the low score of 10 does not matter:
    /// 45 seconds left, exactly half, earn 3, while 44 earn 2 and 5 earn 1. A target of 0 stands
    /// for a level with no score goal, where 160 points over two goals earn 1 star and 600 earn 3.
    /// </summary>
    [Theory]
    [InlineData(300, 150, 1, 0, 0, 3)]
    [InlineData(299, 150, 1, 0, 0, 2)]
    [InlineData(224, 150, 1, 0, 0, 1)]
    [InlineData(160, 0, 2, 0, 0, 1)]
    [InlineData(600, 0, 2, 0, 0, 3)]
    [InlineData(10, 150, 1, 45, 90, 3)]
    [InlineData(10, 150, 1, 44, 90, 2)]
    [InlineData(10, 150, 1, 5, 90, 1)]
    public void Stars_come_from_time_left_on_a_timed_level_and_from_the_score_over_the_target_otherwise(int score, int target, int goals, int left, int limit, int stars)
    {
        Assert.Equal(stars, LevelStars.Of(score, target, goals, left, limit));
    }
}
