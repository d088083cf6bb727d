/*
 * Ends tutorial runs at chosen moments and starts the game again on the same preferences store.
 * Quit runs the quit handlers before the world is disposed, so whatever they write is there for
 * the next launch. The second launch is then checked for the keys in the store, the board shown
 * and, where it matters, a full play through to the end. Restarting within one run is covered as
 * well.
 */
using Plankora.Engine;

namespace Plankora.Tests.Tutorial;

/// <summary>
/// A tutorial cut short at any step, idle or with the piece in the finger, over the real preferences file: the next
/// launch goes straight back into the chosen board and starts the tutorial again on a board that can be played, and
/// no tutorial board is ever kept as a game to resume.
/// </summary>
public sealed class TutorialInterruptionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no row finds the preferences of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-tut-").FullName;

    /// <summary>
    /// Runs after the test method has returned and its using variables have closed the store, so
    /// the file is no longer open.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The point within a step at which the run ends. Idle has no case in the switch below, because
    /// the step is left just as it was when it became ready.
    /// </summary>
    public enum Moment { Idle, MidDrag, Clearing }

    [Theory]
    [InlineData(0, Moment.Idle)]
    [InlineData(0, Moment.MidDrag)]
    [InlineData(1, Moment.Clearing)]
    [InlineData(2, Moment.MidDrag)]
    [InlineData(3, Moment.Idle)]
    [InlineData(3, Moment.MidDrag)]
    [InlineData(3, Moment.Clearing)]
    public void A_run_ended_during_a_step_starts_the_tutorial_again_on_a_playable_board(int step, Moment moment)
    {
        const GameModeType mode = GameModeType.Classic1010;
        using (var store = SqlitePrefsStore.Open(_dir, _ => { }))
        {
            // Not a using variable, because Quit disposes the host itself after the quit handlers,
            // which a plain Dispose would leave out.
            var game = new TutorialGame(mode, store);
            // The earlier steps are really played: for step 2, steps 0 and 1 are passed first.
            for (var k = 0; k < step; k++)
            {
                game.WaitStep(k);
                game.PassStep();
            }
            game.WaitStep(step);
            switch (moment)
            {
                case Moment.MidDrag:
                    // The piece over its cells, the drop preview on the board, the finger still down.
                    game.Hold(game.slot, game.step.anchor.x, game.step.anchor.y);
                    break;
                case Moment.Clearing:
                    game.Drop(game.slot, game.step.anchor.x, game.step.anchor.y);
                    // Makes sure that lines are still being cleared when the game is closed;
                    // otherwise this row would only test an idle board.
                    Assert.True(game.board.turns.ReportThreadDestroy > 0);
                    break;
            }
            game.Quit();
        }

        using (var store = SqlitePrefsStore.Open(_dir, _ => { }))
        {
            // Neither the finished mark nor a saved board may be in the file, whichever moment the
            // run ended at.
            Assert.False(store.HasKey(PrefsMgr.KeyTutorial));
            Assert.False(store.HasKey(PrefsMgr.GameStatusKey(mode)));
            using var again = new TutorialGame(mode, store);
            Assert.False(again.hub.popupMgr.CheckPopupActive(PopupName.PopupModeplay));
            again.WaitStep(0);
            Assert.Equal(TutorialGame.DrawingOf(TutorialGame.Shipped(mode)[0].blocks), again.Drawing());
            var piece = again.board.bar.groupBlockInBar[again.slot]!;
            Assert.False(piece.isLock);
            Assert.True(again.board.boardModel.TryFindAnchor(piece.ShapeFor(again.board.boardModel), out _));
            // And it can be finished from there.
            var steps = TutorialGame.Shipped(mode).Count;
            for (var k = 0; k < steps; k++)
            {
                again.WaitStep(k);
                again.PassStep();
            }
            again.WaitNormalPlay();
            // The mark appears only now, after all steps of the second run have been passed.
            Assert.True(store.HasKey(PrefsMgr.KeyTutorial));
        }
    }

    [Fact]
    public void A_restart_during_the_tutorial_goes_on_with_the_following_step_and_after_the_last_into_normal_play()
    {
        using var game = new TutorialGame();
        var steps = TutorialGame.Shipped(GameModeType.Classic1010);
        game.WaitStep(0);
        game.PassStep();
        game.WaitStep(1);

        // Step 1 is on the board but not played, and the restart moves on to step 2 instead of
        // showing it again.
        game.hub.gameEvents.RaiseRestart();
        game.WaitStep(2);
        Assert.Equal(TutorialGame.DrawingOf(steps[2].blocks), game.Drawing());
        var hands = game.tutorial.handTutGobj!.transform;
        for (var i = 0; i < hands.childCount; i++) Assert.Equal(i == 2, hands.GetChild(i).gameObject.activeSelf);

        game.PassStep();
        game.WaitStep(3);
        // Step 3 is left unplayed too, yet the tutorial counts as done, three pieces are dealt and
        // the score starts at 0.
        game.hub.gameEvents.RaiseRestart();
        game.WaitNormalPlay();
        Assert.True(game.hub.prefsMgr.IsTutorialDone);
        Assert.Equal(3, game.board.bar.CountGroupBlock);
        Assert.Equal(0, game.hub.generalVariables.ScoreGame);
    }

    [Fact]
    public void Closing_before_the_board_is_picked_asks_for_the_board_again_and_then_runs_the_tutorial()
    {
        using var store = SqlitePrefsStore.Open(_dir, _ => { });
        // GameHost is used directly because the TutorialGame constructor would answer the mode
        // choice, which has to stay open here.
        var first = new GameHost(store, tutorialDone: false);
        Screens.Boot.PastSplash(first);
        Assert.True(first.hub.popupMgr.CheckPopupActive(PopupName.PopupModeplay));
        first.world.RunQuitHandlers();
        first.Dispose();

        // This constructor meets the choice again and picks the 8 by 8 board, so the width of 8
        // below shows that the new pick took effect.
        using var again = new TutorialGame(GameModeType.Classic88, store);
        again.WaitStep(0);
        Assert.Equal(GameModeType.Classic88, again.hub.generalVariables.gameModeSelected);
        Assert.Equal(8, again.board.cells.matrix_width);
    }
}
