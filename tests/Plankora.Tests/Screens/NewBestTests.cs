/*
 * Checks that passing a stored best score brings the banner and a single firework sound during
 * play, and that the summary repeats the news. Game writes the best to a memory store before the
 * board is built on it; the test then raises ScoreGame and runs a frame so the screen can react.
 * End forces the no-move ending and waits for the summary to be up.
 */
using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.Screens;

/// <summary>Passing the stored best is a moment: in the game and on the summary.</summary>
public sealed class NewBestTests
{
    private static BoardGame Game(int best)
    {
        var prefs = new MemoryPrefsStore();
        // A best of 0 is not written at all, so the store looks like that of a first launch.
        if (best > 0) prefs.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic88), best);
        return Around.Board(GameModeType.Classic88, prefs: prefs);
    }

    private static UISumary End(BoardGame g)
    {
        g.board.cntRevive = 0;
        g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        g.host.Until(() => g.board.endScreen?.GetComponent<UISumary>() is { isActiveAndEnabled: true }, 4, "the summary");
        return g.board.endScreen!.GetComponent<UISumary>()!;
    }

    [Fact]
    public void Passing_the_best_celebrates_once_with_a_banner_a_sound_and_sparks_and_the_summary_says_new_best()
    {
        using var g = Game(best: 100);
        g.hub.generalVariables.ScoreGame = 90;
        Assert.Equal(0, g.Requests(AudioConfig.Sound_explosion_firework));
        g.hub.generalVariables.ScoreGame = 150;
        g.host.Frame();
        Assert.Equal(1, g.Requests(AudioConfig.Sound_explosion_firework));
        Assert.NotNull(g.LastSpawned(BoardTemplates.NewBestPath));
        Assert.Equal(100, g.hub.uiMgr.uiGameplay!.beatenBest);
        g.hub.generalVariables.ScoreGame = 400;
        // 400 beats the stored 100 as well, yet the sound count stays at 1: the celebration
        // belongs to the game, not to each rise of the score.
        g.host.Frame();
        Assert.Equal(1, g.Requests(AudioConfig.Sound_explosion_firework));

        Assert.True(End(g).showsNewBest);
    }

    [Fact]
    public void A_first_game_with_no_best_to_pass_is_not_a_new_best()
    {
        using var g = Game(best: 0);
        g.hub.generalVariables.ScoreGame = 150;
        g.host.Frame();
        Assert.Equal(0, g.Requests(AudioConfig.Sound_explosion_firework));
        Assert.False(End(g).showsNewBest);
    }
}
