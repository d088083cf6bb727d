using System.Diagnostics;
using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.SaveGame;

/// <summary>
/// The game as its own process, playing by itself, killed without warning at random moments (or now and then
/// asked to stop): each time the stored game must read back whole, and the game started again on the same folder
/// must show exactly it.
/// PLANKORA_KILL_COUNT raises the number of kills.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const GameModeType Mode = GameModeType.Classic1010;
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

            using var again = new BoardGame(Mode, prefs: store);
            if (stored.isDataAvailable)
            {
                ShownGame.Equal(stored, again.board, again.hub);
            }
            else
            {
                // Killed right after a game ended or restarted: a new game.
                Assert.Equal(0, again.board.GetCountTileMatrix());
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
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Plankora.dll"), "--headless", "--autoplay", "--mode", Mode.ToString(), "--data-dir", _dir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        try
        {
            // Drain the console so a full pipe never stalls the game; its first frame starts the clock.
            using var firstFrame = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("first frame presented", StringComparison.Ordinal) == true) firstFrame.Set();
            };
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            Assert.True(firstFrame.Wait(30_000), "the game showed no first frame within 30 s");
            Assert.False(child.WaitForExit(milliseconds), $"the game exited by itself with {(child.HasExited ? child.ExitCode : 0)}");
        }
        finally
        {
            if (graceful && !child.HasExited)
            {
                using var term = Process.Start("kill", ["-TERM", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                term.WaitForExit();
                Assert.True(child.WaitForExit(10_000), "the game did not stop within 10 s of SIGTERM");
                Assert.Equal(0, child.ExitCode);
            }
            if (!child.HasExited) child.Kill();
            child.WaitForExit(10_000);
        }
    }
}
