using Plankora.Engine;
using Plankora.Tests.Board;
using Plankora.Tests.Program;

namespace Plankora.Tests.SaveGame;

/// <summary>
/// The game as its own process, playing by itself, killed without warning at random moments (or now and then
/// asked to stop): each time the stored game must read back whole, and the game started again on the same folder
/// must show exactly it.
/// PLANKORA_KILL_COUNT raises the number of kills.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class KillTests : IDisposable
{
    private const GameModeType Mode = GameModeType.Classic1010;
    private const int SIGKILL = 9;
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_game_killed_at_any_moment_comes_back_as_its_last_completed_turn()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("PLANKORA_KILL_COUNT"), out var n) && n > 0 ? n : 8;
        var random = new Random(1224);
        var moved = 0;
        string? previous = null;
        var problems = new List<string>();

        for (var k = 0; k < kills; k++)
        {
            var playedFor = random.Next(400, 1400);
            // Every third run is asked to stop (SIGTERM) rather than killed: it stores the game on its way out.
            RunAndStop(k + 1, playedFor, graceful: k % 3 == 2);

            using var store = SqlitePrefsStore.Open(_dir, problems.Add);
            Assert.True(store.IsPersistent, $"kill {k + 1}: the preferences file did not reopen: {string.Join("; ", problems)}");
            var text = store.GetString(PrefsMgr.GameStatusKey(Mode));
            Assert.True(text is not null, $"kill {k + 1} {playedFor} ms after the first frame: nothing was stored");
            var stored = ShownGame.Stored(store, Mode);
            if (text != previous) moved++;
            previous = text;

            // Stopped while its revive offer was open, the game comes back to that same dead end and offers it again.
            using var again = new BoardGame(Mode, waitReady: false, prefs: store);
            again.WaitReadyOrOffer();
            if (stored.isDataAvailable)
            {
                ShownGame.Equal(stored, again.board, again.hub);
            }
            else
            {
                // Killed right after a game ended or restarted: a new game.
                Assert.Equal(0, again.board.cells.GetCountTileMatrix());
                Assert.Equal(0, again.hub.generalVariables.ScoreGame);
            }
        }
        Assert.Empty(problems);
        Assert.True(moved > kills / 2, $"the stored game changed between only {moved} of {kills} kills: the game hardly played");
    }

    /// <summary>Starts the built game headless with its own player on the folder, lets it play for a while after
    /// its first frame, and kills it (SIGKILL: no quit handler, no flush) or asks it to stop (SIGTERM).</summary>
    private void RunAndStop(int seed, int milliseconds, bool graceful)
    {
        using var child = new GameProcess(["--headless", "--autoplay", "--mode", Mode.ToString(), "--data-dir", _dir,
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(child.WaitForLine("first frame presented", 30), child.Output);
        Thread.Sleep(milliseconds);
        Assert.DoesNotContain("plankora stopped", child.Output);
        child.Signal(graceful ? GameProcess.SIGTERM : SIGKILL);
        var exit = child.WaitForExit(10);
        if (graceful) Assert.True(exit == 0, $"the game stopped with {exit}:\n{child.Output}");
    }
}
