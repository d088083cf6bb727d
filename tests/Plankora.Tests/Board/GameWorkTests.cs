namespace Plankora.Tests.Board;

/// <summary>What a game starts ends with it: its delays and timed routines never run for the next game.</summary>
public sealed class GameWorkTests
{
    [Fact]
    public void A_restart_cancels_the_old_game_s_delays_and_routines_and_the_new_game_s_run()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        var old = g.board.session.work;
        var ran = new List<string>();
        old.Delay(0.5f, () => ran.Add("old wall"));
        old.DelayGameTime(0.5f, () => ran.Add("old game time"));

        g.hub.gameEvents.RaiseRestart();
        g.WaitReady();
        var fresh = g.board.session.work;
        fresh.Delay(0.2f, () => ran.Add("new wall"));
        fresh.DelayGameTime(0.2f, () => ran.Add("new game time"));
        g.host.Seconds(1);

        Assert.True(old.isCancelled);
        Assert.False(fresh.isCancelled);
        Assert.Equal(["new game time", "new wall"], ran.Order(StringComparer.Ordinal));
        // Work asked of a game that has gone is not started at all.
        old.Delay(0f, () => ran.Add("late"));
        g.host.Frames(2);
        Assert.DoesNotContain("late", ran);
    }
}
