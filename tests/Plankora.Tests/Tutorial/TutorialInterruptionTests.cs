using Plankora.Engine;

namespace Plankora.Tests.Tutorial;

/// <summary>
/// A tutorial cut short at any step, idle or with the piece in the finger, over the real preferences file: the next
/// launch goes straight back into the chosen board and starts the tutorial again on a board that can be played, and
/// no tutorial board is ever kept as a game to resume.
/// </summary>
public sealed class TutorialInterruptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-tut-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void A_run_ended_during_a_step_starts_the_tutorial_again_on_a_playable_board(int step, bool midDrag)
    {
        const GameModeType mode = GameModeType.Classic1010;
        using (var store = SqlitePrefsStore.Open(_dir, _ => { }))
        {
            var game = new TutorialGame(mode, store);
            for (var k = 0; k < step; k++)
            {
                game.WaitStep(k);
                game.PassStep();
            }
            game.WaitStep(step);
            // Mid-drag: the piece over its cells, the drop preview on the board, the finger still down.
            if (midDrag) game.Hold(game.slot, game.step.anchor.x, game.step.anchor.y);
            game.Quit();
        }

        using (var store = SqlitePrefsStore.Open(_dir, _ => { }))
        {
            Assert.False(store.HasKey(PrefsMgr.KeyTutorial));
            Assert.False(store.HasKey(PrefsMgr.GameStatusKey(mode)));
            using var again = new TutorialGame(mode, store);
            Assert.False(again.hub.popupMgr.CheckPopupActive(PopupName.PopupModeplay));
            again.WaitStep(0);
            Assert.Equal(TutorialGame.DrawingOf(TutorialGame.Shipped(mode)[0].blocks), again.Drawing());
            var piece = again.board.groupBlockInBar[again.slot]!;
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
            Assert.True(store.HasKey(PrefsMgr.KeyTutorial));
        }
    }

    [Fact]
    public void Closing_before_the_board_is_picked_asks_for_the_board_again_and_then_runs_the_tutorial()
    {
        using var store = SqlitePrefsStore.Open(_dir, _ => { });
        var first = new GameHost(store, tutorialDone: false);
        Screens.Boot.PastSplash(first);
        Assert.True(first.hub.popupMgr.CheckPopupActive(PopupName.PopupModeplay));
        first.world.RunQuitHandlers();
        first.Dispose();

        using var again = new TutorialGame(GameModeType.Classic88, store);
        again.WaitStep(0);
        Assert.Equal(GameModeType.Classic88, again.hub.generalVariables.gameModeSelected);
        Assert.Equal(8, again.board.matrix_width);
    }
}
