/*
 * Restores a saved 8 by 8 game that has a score but an empty board, makes two scripted drops and
 * checks what PlaySession counted. The session is attached before the frames that load the game,
 * so it would notice if the restore itself raised turns or lines. Until the board takes input, the
 * local Frames function steps the host and passes each frame to the session by hand.
 */
using Plankora.Engine;
using Plankora.Tests.Board;
using Plankora.Tests.SaveGame;

namespace Plankora.Tests.Program;

/// <summary>The report's turns and cleared lines count what was played, not what the score did.</summary>
public sealed class ReportCountTests
{
    [Fact]
    public void A_restored_game_counts_no_turn_and_each_drop_counts_once_with_its_lines()
    {
        var prefs = new MemoryPrefsStore();
        var record = SaveGameSamples.Game(8, 8);
        foreach (var column in record.matrix!)
            foreach (var cell in column) cell.blocktype = -1;
        // 120 is what a 3-line clear scores.
        record.currentScore = 120;
        prefs.SetString(PrefsMgr.GameStatusKey(GameModeType.Classic88), XMLSerializerUltil.SerializeXML(record));
        using var g = new BoardGame(GameModeType.Classic88, prefs: prefs, waitReady: false);
        var session = new PlaySession(new RunOptions { headless = true });
        session.Attach(g.host.world, g.hub);
        void Frames(Func<bool> until)
        {
            // The cap turns a condition that is never met into a failed assert instead of an
            // endless loop.
            for (var i = 0; i < 2000 && !until(); i++)
            {
                g.host.Frame();
                session.AfterFrame(g.host.world);
            }
            Assert.True(until());
        }
        Frames(() => GameLogicController.instance is { drag.corouCheckInput: not null, bar.isDealing: false, isLockInput: false });
        // The counts come from events; the session has subscribed by now.
        g.WaitReady();
        // The restored score shows that the save was really loaded, so the zero turns below mean
        // something.
        Assert.Equal(120, g.hub.generalVariables.ScoreGame);
        Assert.Equal(0, session.turns);

        var b = g.board;
        // Fills the two lowest rows except column 3; the two-cell piece dropped at (3, 0) then
        // completes both at once.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 2; y++)
                if (x != 3) b.cells.SpawnBlockInCell(x, y, 1);
        g.ClearBar();
        g.Deal(0, BoardGame.Shape("X", "X"));
        g.Deal(1, BoardGame.Shape("X"));
        b.bar.CountGroupBlock = 3;
        g.Drop(0, 3, 0);
        g.host.Until(() => b.turns.ReportThreadDestroy == 0 && !b.isLockInput, 5, "the lines to clear");
        // This drop lands on empty cells and clears nothing, so it adds a turn but no lines.
        g.Drop(1, 5, 5);
        g.host.Until(() => !b.isLockInput, 5, "the turn to end");

        Assert.Equal(2, session.turns);
        // Two lines cleared by one drop are one entry under "2", not two under "1".
        Assert.Equal(new Dictionary<string, int> { ["1"] = 0, ["2"] = 1, ["3"] = 0, ["4+"] = 0 }, session.linesCleared);
    }
}
