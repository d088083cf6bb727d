/*
 * Plays short games on an in-memory preferences store and checks what becomes of the replay
 * recorded so far. Start builds a game over a given store, and DropFirstFitting makes one move and
 * waits for the board to settle. A test then runs the quit handlers, which leave game and replay
 * in the store, or raises the end of the game and runs a frame. A second Start on the same store
 * is what resumes a game, so the first game is disposed before it.
 */
using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.Replays;

/// <summary>The replay so far is stored with the game, so a resumed game writes its whole replay.</summary>
public sealed class ReplayStoreTests : IDisposable
{
    private const GameModeType Mode = GameModeType.Classic88;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"plankora-replay-store-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A test may end without the folder having been made, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private BoardGame Start(IPrefsStore prefs) =>
        new(new GameHost(prefs, seedPrefs: p => PrefsMgr.WriteLastModePlay(p, Mode), dataDir: _dir));

    private static void DropFirstFitting(BoardGame g)
    {
        var b = g.board;
        for (var slot = 0; slot < 3; slot++)
        {
            var piece = b.bar.groupBlockInBar[slot];
            // The slot test comes first, so the shape is read only from an entry that really holds
            // a piece in this slot.
            if (!PieceBar.IsPieceInSlot(piece, slot) || !b.cells.TryFindAnchor(piece.matrixBlockChilds, out var at)) continue;
            g.Drop(slot, at.x, at.y);
            g.WaitReady();
            return;
        }
        Assert.Fail("nothing fits");
    }

    [Fact]
    public void The_steps_so_far_are_stored_beside_the_game_and_a_resumed_game_goes_on_with_them()
    {
        var prefs = new MemoryPrefsStore();
        RuleRandomState start;
        using (var g = Start(prefs))
        {
            DropFirstFitting(g);
            DropFirstFitting(g);
            start = g.board.replays.current!.start;
            g.host.world.RunQuitHandlers();
        }
        var stored = Replay.Parse(prefs.GetString(PrefsMgr.ReplayKey(Mode))!);
        Assert.Equal(2, stored.moveCount);
        Assert.Equal(start, stored.start);
        Assert.True(prefs.HasKey(PrefsMgr.GameStatusKey(Mode)));

        using var again = Start(prefs);
        var replay = again.board.replays.current;
        Assert.NotNull(replay);
        Assert.Equal(start, replay.start);
        DropFirstFitting(again);
        // Two moves restored from the store plus this one; the replay was fetched before the drop,
        // so that same object must have grown.
        Assert.Equal(3, replay.moveCount);
        // A restart is a new game: the stored game and its replay go together.
        again.hub.gameEvents.RaiseRestart();
        again.WaitReady();
        Assert.Equal("", prefs.GetString(PrefsMgr.ReplayKey(Mode)));
        Assert.Equal(0, again.board.replays.current!.moveCount);
    }

    [Fact]
    public void A_game_resumed_from_a_record_without_its_replay_writes_none()
    {
        var prefs = new MemoryPrefsStore();
        using (var g = Start(prefs))
        {
            DropFirstFitting(g);
            g.host.world.RunQuitHandlers();
        }
        // Only the replay goes. The game record stays, so the next Start still resumes, but with
        // no history to go on from.
        prefs.DeleteKey(PrefsMgr.ReplayKey(Mode));

        using var again = Start(prefs);
        Assert.Null(again.board.replays.current);
        again.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        again.host.Frame();
        Assert.False(Directory.Exists(Path.Combine(_dir, ReplayRecorder.Folder)));
    }

    [Fact]
    public void Only_the_last_200_replays_of_a_mode_are_kept()
    {
        var folder = Path.Combine(_dir, ReplayRecorder.Folder);
        Directory.CreateDirectory(folder);
        // Numbers 000 to 204 are zero-padded, so ordinal name order is numeric order. With the
        // finished game's own replay there are 206 files; keeping 200 drops six, 000 to 005, which
        // makes 006 the oldest left.
        for (var i = 0; i < 205; i++) File.WriteAllText(Path.Combine(folder, $"Classic88-20000101-000000-{i:D3}-000.txt"), "");
        // Belongs to another mode, so it must survive although its name is as old as the oldest.
        File.WriteAllText(Path.Combine(folder, "Classic1010-20000101-000000-000-000.txt"), "");
        var prefs = new MemoryPrefsStore();
        using var g = Start(prefs);
        DropFirstFitting(g);
        g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        g.host.Frame();

        var kept = Directory.GetFiles(folder, "Classic88-*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(200, kept.Length);
        Assert.DoesNotContain("Classic88-20000101-000000-005-000.txt", kept);
        Assert.Contains("Classic88-20000101-000000-006-000.txt", kept);
        Assert.Single(Directory.GetFiles(folder, "Classic1010-*"));
    }
}
