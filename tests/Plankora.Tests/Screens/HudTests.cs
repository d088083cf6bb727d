/*
 * Checks the score, best and level texts above a running game, and the pause button. A test calls
 * Start first, which boots a 10x10 game with a chosen best score and fixes the frame time. It then
 * sets ScoreGame, and Run advances the game frame by frame while TextLog objects record when a
 * text changed. The expected count-up lasts 0.6 seconds of game time in at most thirty steps, and
 * a record also moves the best text and the stored best.
 */
using System.Globalization;
using Plankora.Engine;

namespace Plankora.Tests.Screens;

[Collection(SerialCollection.Name)]
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, given to the platform in Start and used by Run to turn seconds into
    /// frames; both must use the same value or the timing checks drift.
    /// </summary>
    private const double Frame = 0.01;
    /// <summary>
    /// Set by Start, not by a constructor, because the best score differs per test; Dispose needs
    /// it, so each test must call Start.
    /// </summary>
    private GameHost _game = null!;

    private UIGameplay hud => _game.hub.uiMgr.uiGameplay!;
    private GeneralVariables vars => _game.hub.generalVariables;
    private int storedBest => _game.hub.prefsMgr.GetBestScore(GameModeType.Classic1010);

    public void Dispose() => _game.Dispose();

    /// <summary>In a game of 10x10 with the given best, past the game's own start, at 100 frames a second.</summary>
    private void Start(int best)
    {
        _game = Boot.Returning(GameModeType.Classic1010, best);
        _game.platform.FrameTime = (float)Frame;
        _game.Seconds(1.0);
    }

    /// <summary>Every value a text shows, with the game time it appeared at, from now on.</summary>
    private sealed class TextLog(GameHost game, Text text)
    {
        /// <summary>
        /// Times count from the creation of the log, so create it right after the score change that
        /// is to be timed.
        /// </summary>
        private readonly double _t0 = game.world.clock.time;
        public readonly List<(double t, string value)> entries = new() { (0, text.text) };

        public void Sample()
        {
            // Only a change from the last entry is added, so a value held over several frames
            // keeps the time it first appeared.
            if (text.text != entries[^1].value) entries.Add((game.world.clock.time - _t0, text.text));
        }

        public string[] values => entries.Select(e => e.value).ToArray();
    }

    private void Run(double seconds, params TextLog[] logs)
    {
        // Rounding guards against a quotient just under a whole number, which a plain cast would
        // cut down by one frame.
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            _game.Frame();
            foreach (var l in logs) l.Sample();
        }
    }

    private void SetScoreAndSettle(int score)
    {
        vars.ScoreGame = score;
        // One second outlasts the 0.6 second count-up, so the next change starts from a text at
        // rest.
        Run(1.0);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), hud.txt_score!.text);
    }

    /// <summary>
    /// In order: a gain of one from zero, a gain of one below the best, a drop, and a gain of one
    /// that passes the best of 100 and lifts it to 101.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 100, "100")]
    [InlineData(40, 41, 100, "100")]
    [InlineData(40, 12, 100, "100")]
    [InlineData(100, 101, 100, "101")]
    public void Gains_below_two_points_and_drops_are_written_at_once(int from, int to, int best, string bestText)
    {
        Start(best);
        if (from > 0) SetScoreAndSettle(from);

        vars.ScoreGame = to;

        // No frame has run since the score was set, so the texts must already be final and no
        // count-up may be pending.
        Assert.Equal(to.ToString(CultureInfo.InvariantCulture), hud.txt_score!.text);
        Assert.Equal(bestText, hud.txt_best!.text);
        Assert.Null(hud.corou_increase_score);
        Assert.Equal(Math.Max(best, to), storedBest);
    }

    /// <summary>
    /// Steps are the gain, capped at thirty, and the delay is 0.6 seconds divided by the steps. A
    /// gain of 20 gives 20 steps of 0.03; a gain of 5 gives 5 of 0.12; 250 gives 30 of 0.02, each
    /// worth 8.33 points, shown rounded as 8, 17, 25.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 100, 0.03, "0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20", false)]
    [InlineData(0, 250, 100, 0.02, "0,8,17,25,33,42,50,58,67,75,83,92,100,108,117,125,133,142,150,158,167,175,183,192,200,208,217,225,233,242,250", true)]
    [InlineData(90, 95, 92, 0.12, "90,91,92,93,94,95", true)]
    public void Larger_gains_count_up_in_at_most_thirty_steps(int from, int to, int best, double delay, string expected, bool newRecord)
    {
        Start(best);
        if (from > 0) SetScoreAndSettle(from);
        var bestBefore = hud.txt_best!.text;

        vars.ScoreGame = to;
        // The log opens after the score is set, yet its first entry must be the old score: the
        // first step waits for a frame.
        var score = new TextLog(_game, hud.txt_score!);
        var bestLog = new TextLog(_game, hud.txt_best!);
        Run(1.0, score, bestLog);

        var values = expected.Split(',');
        Assert.Equal(values, score.values);
        // Step i is due at i times the delay and can only show on a frame, so it may be up to one
        // frame late; 1e-6 absorbs floating-point error.
        for (var i = 0; i < score.entries.Count; i++)
            Assert.InRange(score.entries[i].t, i * delay - 1e-6, i * delay + Frame + 1e-6);
        Assert.InRange(score.entries[^1].t, 0.6 - 1e-6, 0.6 + Frame + 1e-6);

        if (newRecord)
        {
            // The best follows the score over the same range, even from below the old best.
            Assert.Equal(values, bestLog.values);
            Assert.Equal(score.entries.Select(e => e.t), bestLog.entries.Select(e => e.t));
        }
        else
        {
            Assert.Equal([bestBefore], bestLog.values);
        }
        Assert.Equal(newRecord ? to : best, storedBest);
        Assert.Equal(newRecord, vars.isNewRecord);
    }

    [Fact]
    public void A_second_change_during_a_count_up_carries_on_from_its_target()
    {
        Start(1000);
        vars.ScoreGame = 100;
        var score = new TextLog(_game, hud.txt_score!);
        // A gain of 100 takes thirty steps of 0.02 seconds, so after 0.15 seconds the text is part
        // way.
        Run(0.15, score);
        var before = score.entries.Count;
        Assert.InRange(int.Parse(score.values[^1], CultureInfo.InvariantCulture), 1, 99);

        vars.ScoreGame = 160;
        // Sampling before any frame catches the jump to the first target, which becomes the entry
        // at index before.
        score.Sample();
        Run(1.0, score);

        var shown = score.values.Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        for (var i = 1; i < shown.Length; i++) Assert.True(shown[i] > shown[i - 1], $"went from {shown[i - 1]} to {shown[i]}");
        // The interrupted count finishes at once on 100, then the new one climbs from there to 160
        // without stepping back.
        Assert.Equal(100, shown[before]);
        Assert.Equal(160, shown[^1]);
    }

    [Fact]
    public void A_count_up_stands_still_while_game_time_is_stopped()
    {
        Start(1000);
        vars.ScoreGame = 50;
        Run(0.1);
        // Frames keep running at time scale 0 but game time does not advance, so the count must
        // hold its value for all of the next two seconds.
        _game.world.clock.timeScale = 0f;
        var frozen = hud.txt_score!.text;
        Assert.NotEqual("0", frozen);
        Assert.NotEqual("50", frozen);

        Run(2.0);
        Assert.Equal(frozen, hud.txt_score.text);

        _game.world.clock.timeScale = 1f;
        Run(0.6);
        Assert.Equal("50", hud.txt_score.text);
    }

    [Fact]
    public void Campaign_levels_keep_their_own_score_display()
    {
        Start(100);
        vars.gameModeSelected = GameModeType.LevelMode;
        vars.ScoreGame = 300;
        Run(1.0);
        Assert.Equal("0", hud.txt_score!.text);
        Assert.Equal(0, _game.hub.prefsMgr.GetBestScore(GameModeType.LevelMode));
        Assert.False(vars.isNewRecord);
    }

    [Fact]
    public void A_level_names_itself_in_the_header_and_a_classic_game_after_it_shows_score_and_best_again()
    {
        Start(100);
        var size = hud.txt_score!.fontSize;
        vars.gameModeSelected = GameModeType.LevelMode;
        // The selected level counts from zero, so 41 is shown as Level 42.
        vars.levelSelected = 41;
        hud.ResetState();
        Assert.Equal("Level 42", hud.txt_score.text);
        Assert.True(hud.txt_score.fontSize < size);
        Assert.False(hud.txt_best!.gameObject.activeInHierarchy);

        vars.gameModeSelected = GameModeType.Classic1010;
        hud.ResetState();
        // Switching back must restore the font size as well as the texts, since the level name is
        // drawn smaller.
        Assert.Equal(("0", size, "100"), (hud.txt_score.text, hud.txt_score.fontSize, hud.txt_best.text));
        Assert.True(hud.txt_best.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// In order: locked controls ignore the click, free controls with a screen pause the game, and
    /// a missing screen leaves it running.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Pause_needs_free_controls_and_a_pause_screen(bool locked, bool screenExists, bool pauses)
    {
        Start(0);
        _game.PastSplash();
        var popups = _game.hub.popupMgr;
        if (screenExists)
            _game.world.resources.Register("Tests/PopupPause", new Template("PopupPause", r => r.AddComponent<RectTransform>()));
        popups.uiPrefabs[PopupName.PopupPause] = new UIInfo(screenExists ? "Tests/PopupPause" : "Tests/NoPauseScreen");
        if (locked) _game.hub.gameEvents.RaiseLockControl(true);

        var log = Boot.LogOf(() => _game.Click(_game.ButtonOf(hud, "bt_pause")));

        Assert.Equal(pauses, popups.CheckPopupActive(PopupName.PopupPause));
        Assert.Equal(pauses, vars.isPauseGame);
        Assert.Equal(pauses ? 0f : 1f, _game.world.clock.timeScale);
        // A line starting with pause: is logged only when the click got through but no screen
        // could be shown; a locked click stays silent.
        Assert.Equal(!locked && !screenExists, log.Exists(l => l.StartsWith("pause:", StringComparison.Ordinal)));
    }
}
