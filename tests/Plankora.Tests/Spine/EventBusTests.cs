/*
 * Exercises the events of GameEvents in a booted headless game, so the handlers that the game
 * attaches itself are part of what is tested. The constructor runs one frame before a test
 * subscribes, which puts the test's handlers after the default ones. The tests cover that order,
 * the state the defaults reset, and the delegate rules for double subscription, removal during a
 * raise and exceptions.
 */
namespace Plankora.Tests.Spine;

public sealed class EventBusTests : IDisposable
{
    private readonly GameHost _game = new();
    private GameEvents bus => _game.hub.gameEvents;

    public EventBusTests() => _game.Frame();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Raising_an_event_nobody_listens_to_does_nothing()
    {
        bus.RaiseGoldChange();
        bus.RaiseLevelChange(3);
        bus.RaiseDestroyBlock(2);
        // Null means that no handler is attached even after boot, so the first raise above really
        // ran without a listener.
        Assert.Null(bus.onGoldChange);
    }

    [Fact]
    public void Default_pause_handler_runs_before_later_subscribers()
    {
        // The starting values differ from the expected ones, so a handler that never ran would
        // fail the assert.
        var seen = (paused: false, scale: -1f);
        bus.onPauseGame += () => seen = (_game.hub.generalVariables.isPauseGame, _game.world.clock.timeScale);
        bus.RaisePauseGame();
        Assert.Equal((true, 0f), seen);
        bus.RaiseResumeGame();
        Assert.False(_game.hub.generalVariables.isPauseGame);
        Assert.Equal(1f, _game.world.clock.timeScale);
    }

    [Fact]
    public void Restart_and_leave_reset_the_score_and_flags_for_everyone_after_them()
    {
        var gv = _game.hub.generalVariables;
        gv.ScoreGame = 40;
        gv.isNewRecord = true;
        bus.RaisePauseGame();
        var scoreSeen = -1;
        // Reads the score while the event is still being raised, which proves the reset came
        // before this handler. The -1 would remain if it never ran.
        bus.onRestart += () => scoreSeen = gv.ScoreGame;
        bus.RaiseRestart();
        Assert.Equal(0, scoreSeen);
        Assert.False(gv.isPauseGame);
        Assert.False(gv.isNewRecord);
        Assert.Equal(1f, _game.world.clock.timeScale);

        gv.isNewRecord = true;
        gv.ScoreGame = 12;
        bus.RaisePauseGame();
        bus.RaiseLeaveGameplay();
        Assert.False(gv.isPauseGame);
        Assert.False(gv.isNewRecord);
        Assert.Equal(1f, _game.world.clock.timeScale);
        // Leaving clears the flags and the time scale but keeps the score, unlike a restart, which
        // has set it to 0 by the time later handlers run.
        Assert.Equal(12, gv.ScoreGame);
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_twice_and_one_unsubscribe_leaves_it_once()
    {
        var n = 0;
        void Handler(int score) => n++;
        bus.onScoreChange += Handler;
        bus.onScoreChange += Handler;
        bus.RaiseScoreChange(1);
        Assert.Equal(2, n);
        bus.onScoreChange -= Handler;
        bus.RaiseScoreChange(2);
        Assert.Equal(3, n);
        // The first removal takes the one remaining copy and the second finds nothing, which is
        // allowed, so n stays at 3.
        bus.onScoreChange -= Handler;
        bus.onScoreChange -= Handler;
        bus.RaiseScoreChange(3);
        Assert.Equal(3, n);
    }

    [Fact]
    public void Unsubscribing_during_a_raise_does_not_change_the_raise_in_progress()
    {
        var calls = new List<string>();
        // Declared ahead of First, which captures the variable and reads it only when it runs,
        // after it has been assigned.
        OnEndTurn? second = null;
        void First() { calls.Add("first"); bus.onEndTurn -= second; }
        second = () => calls.Add("second");
        bus.onEndTurn += First;
        bus.onEndTurn += second;
        // Delegates are immutable, so this raise goes on with the list it started with and still
        // calls second. The next raise sees the shortened list and calls only first.
        bus.RaiseEndTurn();
        bus.RaiseEndTurn();
        Assert.Equal(new[] { "first", "second", "first" }, calls);
    }

    [Fact]
    public void A_failing_handler_stops_the_raise_and_reaches_the_raiser()
    {
        var later = false;
        // Handlers run in the order of subscription, and an exception ends the invocation, so the
        // one added next is not reached.
        bus.onLockControl += _ => throw new InvalidOperationException("boom");
        bus.onLockControl += _ => later = true;
        var e = Assert.Throws<InvalidOperationException>(() => bus.RaiseLockControl(true));
        Assert.Equal("boom", e.Message);
        Assert.False(later);
    }

    [Fact]
    public void Score_changes_carry_the_new_score()
    {
        var got = new List<int>();
        bus.onScoreChange += got.Add;
        // Assigning the score raises the event by itself; the test makes no raise call.
        _game.hub.generalVariables.ScoreGame = 25;
        _game.hub.generalVariables.ScoreGame = 26;
        Assert.Equal(new[] { 25, 26 }, got);
    }
}
