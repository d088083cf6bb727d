/*
 * Plays the game against a score server in its own process, whose SQLite file lies in a temporary
 * directory, and checks how a server address is read and accepted. The tests with a game fill a
 * MemoryPrefsStore, start a link on the directory, give both to a GameHost and pump it until the
 * server's work shows. Preferences and directory outlive link and host, so a test can drop those
 * two and start new ones to act out a restart. The link is declared before the host, so the host
 * is disposed first and the link after it, and the directory goes last.
 */
using Plankora.Engine;
using Plankora.Tests.Screens;
using static Plankora.Tests.Online.ServerMgrTests;

namespace Plankora.Tests.Online;

/// <summary>Where the game finds its score server, and the game against the server it runs itself.</summary>
[Collection(SerialCollection.Name)]
public sealed class LocalServerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-local-server-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Without_a_server_set_the_game_runs_its_own_and_a_new_player_reaches_its_board()
    {
        // No player id is stored, which is what makes the start-up login register a new player.
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(PrefsMgr.KeyFirstPlay, 1);
        prefs.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic1010), 730);
        var uploads = 0;
        // A named function rather than a lambda, so that the same handler can be taken off again:
        // the event is static and would otherwise keep calling into this test while later ones
        // run.
        void Count(string line)
        {
            if (line == "upload") uploads++;
        }
        Mylog.Logged += Count;
        using (var link = ScoreServerLink.StartLocal(_dir, _ => { }))
        using (var g = new GameHost(prefs, scoreServer: link))
        {
            g.PastSplash();
            // The start-up login registers on the board in this process and uploads the best score.
            Pump(g, () => g.hub.prefsMgr.isHasPlayerID && uploads >= 2, 15, "registered and uploaded");
            Mylog.Logged -= Count;
            var rank = UIRank.Open(CanvasType.CanvasPopupHome, GameModeType.Classic88)!;
            Pump(g, () => rank.myRank!.txt_rank!.text == "1", 10, "own rank from the server");
            Pump(g, () => rank.leaderBoard[0].txt_score!.text == "730", 10, "the uploaded best on the board");
            // The test sets no name itself, so the row is compared with whatever name the
            // preferences hold after the login.
            Assert.Equal(g.hub.prefsMgr.PlayerName, rank.leaderBoard[0].txt_name!.text);
        }
        Assert.True(File.Exists(Path.Combine(_dir, ScoreStore.SqliteScoreStore.FileName)));
    }

    /// <summary>
    /// Two runs share one preference store and one directory. The first raises the best but never
    /// ends its game; the second ends it at exactly that score. An upload made only when a finished
    /// game beats the stored best would miss this case, as the two are equal by then.
    /// </summary>
    [Fact]
    public void A_best_raised_by_a_game_killed_and_resumed_to_end_at_that_score_still_reaches_the_board()
    {
        const string id = "00112233445566778899aabbccddeeff";
        const GameModeType mode = GameModeType.Classic88;
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(PrefsMgr.KeyFirstPlay, 1);
        prefs.SetString(PrefsMgr.KeyPlayerId, id);
        prefs.SetInt(PrefsMgr.RegisteredKey(ScoreServerLink.LocalKey), 1);
        prefs.SetInt(PrefsMgr.BestScoreKey(mode), 100);
        // Given to both hosts, so the second run looks for a game in the same mode as the first
        // and can resume it.
        void LastMode(IPrefsStore p) => PrefsMgr.WriteLastModePlay(p, mode);
        int score;
        // The game passes the best, its turn is stored, and the process dies without ending it.
        using (var link = ScoreServerLink.StartLocal(_dir, _ => { }))
        using (var g = new Board.BoardGame(new GameHost(prefs, scoreServer: link, seedPrefs: LastMode)))
        {
            g.ClearBar();
            // The score is held by the board state and by the general variables, so both are set
            // to 149, already above the stored best of 100. The drop that follows goes through the
            // game's own scoring and has to store the new best.
            g.board.state.Restore(149, g.board.cntRevive, 0, null);
            g.hub.generalVariables.ScoreGame = 149;
            g.Deal(0, Board.BoardGame.Shape("X"));
            // With one block counted in the bar, this drop uses up the set and the next one is
            // dealt, which is what the wait below looks for.
            g.board.bar.CountGroupBlock = 1;
            g.Drop(0, 0, 0);
            g.host.Until(() => !g.board.bar.isDealing && !g.board.isLockInput, 3, "the next set");
            score = g.hub.generalVariables.ScoreGame;
            Assert.True(score > 149);
            Assert.Equal(score, g.hub.prefsMgr.GetBestScore(mode));
            PumpFor(g.host, 0.5);
        }

        // The next run resumes it and it ends at once, at that score: it never passes the stored best again.
        using (var link = ScoreServerLink.StartLocal(_dir, _ => { }))
        using (var g = new Board.BoardGame(new GameHost(prefs, scoreServer: link, seedPrefs: LastMode)))
        {
            // Shows that the game was really resumed: the score can only have come through the
            // shared preferences.
            Assert.Equal(score, g.hub.generalVariables.ScoreGame);
            g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
            // Time for the end of the game to be handled and the score sent before the board is
            // asked for.
            PumpFor(g.host, 1.5);
            var answers = new List<string>();
            g.hub.serverMgr.GetLeaderBoard(mode, 0, 10, (_, text) => answers.Add(text));
            Pump(g.host, () => answers.Count > 0, 10, "the board");
            var board = ServerMgr.Parse(answers[0]);
            Assert.Equal(Protocol.ResponseCode.Ok, board.code);
            // Name and score must match in the same row, so a row with the old best of 100 would
            // not pass.
            Assert.Contains(board.data, p => p.uName == g.hub.prefsMgr.PlayerName && p.sValue == score);
        }
    }

    [Fact]
    public void The_own_board_opens_only_when_the_first_request_asks_for_it()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(PrefsMgr.KeyFirstPlay, 1);
        prefs.SetString(PrefsMgr.KeyPlayerId, "00112233445566778899aabbccddeeff");
        prefs.SetInt(PrefsMgr.RegisteredKey(ScoreServerLink.LocalKey), 1);
        // Counts the lines the link logs. Interlocked and Volatile.Read keep the count right even
        // if the link logs from another thread.
        var started = 0;
        using var link = ScoreServerLink.StartLocal(_dir, _ => Interlocked.Increment(ref started));
        using var g = new GameHost(prefs, scoreServer: link);
        // A player with an id and nothing to resend: the home screen asks the server nothing.
        g.PastSplash();
        // That nothing happens cannot be waited for as a condition, so the host simply runs for
        // three seconds before the checks.
        PumpFor(g, 3);
        Assert.False(link.started);
        Assert.Equal(0, Volatile.Read(ref started));
        Assert.False(File.Exists(Path.Combine(_dir, ScoreStore.SqliteScoreStore.FileName)));

        // The rank screen's request starts it, waits for it and gets its answer.
        var rank = UIRank.Open(CanvasType.CanvasPopupHome, GameModeType.Classic1010)!;
        // The pattern is also false while go_loading is null, so the wait cannot end before the
        // ring exists and is off.
        Pump(g, () => rank.go_loading is { activeSelf: false }, 15, "the board's answer");
        Assert.True(link.started);
        Assert.Empty(RankScreenTests.Toasts(g));
        Assert.Equal(1, Volatile.Read(ref started));
        Assert.True(File.Exists(Path.Combine(_dir, ScoreStore.SqliteScoreStore.FileName)));
    }

    [Fact]
    public void A_damaged_board_file_is_moved_aside_and_a_new_board_starts()
    {
        File.WriteAllText(Path.Combine(_dir, ScoreStore.SqliteScoreStore.FileName), "this is no database, only some words long enough to fill a header page of one");
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(PrefsMgr.KeyFirstPlay, 1);
        var lines = new List<string>();
        // The log callback may come from another thread while the test reads the list, hence the
        // lock on both sides.
        using var link = ScoreServerLink.StartLocal(_dir, l => { lock (lines) lines.Add(l); });
        using var g = new GameHost(prefs, scoreServer: link);
        g.PastSplash();
        Pump(g, () => g.hub.prefsMgr.isHasPlayerID, 15, "registered on the new board");
        var aside = Assert.Single(Directory.GetFiles(_dir, ScoreStore.SqliteScoreStore.FileName + ".broken-*"));
        // The old content must survive under the new name, so the damaged file is moved and not
        // deleted.
        Assert.StartsWith("this is no database", File.ReadAllText(aside));
        lock (lines) Assert.Contains(lines, l => l.Contains("is unreadable", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void The_command_line_wins_and_a_setting_is_read_from_the_settings_file()
    {
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), """{ "ScoreServer": { "BaseUrl": "https://scores.example.test" } }""");
        Assert.Equal("https://scores.example.test", ScoreServerLink.ReadSetting(_dir));
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), "{ not json");
        // Malformed JSON counts as no setting: the result is null and nothing is thrown.
        Assert.Null(ScoreServerLink.ReadSetting(_dir));

        // The settings file is still malformed at this point and does not get in the way of an
        // address given directly. The trailing slash is dropped from baseUrl.
        using var remote = ScoreServerLink.Resolve("http://127.0.0.1:5080/", _dir, _ => { });
        Assert.Equal("http://127.0.0.1:5080", remote.baseUrl);
    }

    /// <summary>
    /// Accepted are http and https, with or without a path. A query, another scheme or a bare host
    /// and port is refused. The command line must agree with IsServerUrl: a refused address gives
    /// an error and no options, so options?.server is null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("https://scores.example.test/base", true)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("127.0.0.1:5080", false)]
    [InlineData("http://127.0.0.1:5080/?uId=x", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_a_web_address_is_taken_as_the_server(string url, bool taken)
    {
        Assert.Equal(taken, ScoreServerLink.IsServerUrl(url));
        var error = RunOptions.TryCreate(new CommandLineValues { Server = url }, out var options);
        Assert.Equal(taken, error is null);
        Assert.Equal(taken ? url : null, options?.server);
    }
}
