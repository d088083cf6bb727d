/*
 * Plays games with ReplayMaker, reports them to a score server running inside the test, then
 * checks in a real window that the home and rank screens show those results. The server is filled
 * and the player's preferences are set before the scene is built, because the screens are judged
 * against that data. From then on the test drives the frame loop by hand, so the world moves on
 * only while Frame, Shot or FramesUntil runs. Finally Mira's replay is opened from its row and run
 * to the end, and compared with the game played during the setup.
 */
using System.Text;
using Plankora.Engine;
using Plankora.ScoreServer;
using Plankora.ScoreServer.Tests;
using Plankora.ScoreStore;
using Plankora.Tests.Window;

namespace Plankora.Tests.Online;

/// <summary>
/// Verified scores in a real window against our own score server: the daily entry on the home screen with today's
/// best and place, the rank screen's ticks and watch buttons on verified rows only, and a row's replay watched
/// as it plays.
/// Set PLANKORA_RANK_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class VerifiedWindowTests : IDisposable
{
    /// <summary>
    /// Holds the server's data, the window state file and the game's own data. xUnit makes a new
    /// instance for each test, so the folder is not shared.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-verified-window-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using variables (world, window and server)
    /// are already disposed and no longer need the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The id is derived from the UTF-8 bytes of the replay text and the same bytes are stored as
    /// the body, so the two must be built from one array.
    /// </summary>
    private static KeptReplay Kept(Replay r)
    {
        var body = Encoding.UTF8.GetBytes(r.ToText());
        return new KeptReplay(VerifiedBoards.IdOf(body), VerifiedBoards.StartText(r.start), body);
    }

    [WindowFact]
    public async Task Home_shows_the_daily_and_the_rank_screen_marks_verified_rows_whose_replays_are_watched()
    {
        // Port 0 lets the system pick a free port; the address really in use is read later from
        // server.baseUrl.
        await using var server = await ScoreServerHost.StartAsync(new ScoreServerSettings { DataDir = Path.Combine(_dir, "server"), LogRequests = false }, "http://127.0.0.1:0");
        const string me = "00112233445566778899aabbccddeeff";
        var store = server.store;
        string[] names = ["Mira", "Jonas", "Tove", "Ingrid", "Sam"];
        // Tove gets the fixed id that also goes into the preferences below, which makes her the
        // player at this window. The others get random ids in the same form, 32 hex digits without
        // dashes.
        var ids = names.Select(n => n == "Tove" ? me : Guid.NewGuid().ToString("N")).ToArray();
        for (var i = 0; i < names.Length; i++) Assert.True(await store.RegisterAsync(ids[i], names[i]));
        // Mira, Tove and Sam verified by real games, Jonas (above them all) and Ingrid by plain reports.
        var verified = new Dictionary<string, Replay>();
        // The seed gives each of the three a game of their own, and the replay is kept by name for
        // the score and text checks at the end.
        foreach (var (who, seed) in new[] { ("Mira", 3L), ("Tove", 5L), ("Sam", 8L) })
        {
            var r = ReplayMaker.Play("Classic88", new RuleRandom(seed).state, size: 8);
            verified[who] = r;
            Assert.Equal(ReportOutcome.Stored, await store.ReportReplayAsync(ids[Array.IndexOf(names, who)], [2020081401, VerifiedBoards.View(2020081401)], r.finalScore, Kept(r), claimStart: true));
        }
        // ReportAsync takes a bare score with no replay, so these two rows must show up later
        // without a tick. The 50 extra points put Jonas above the best replayed score.
        await store.ReportAsync(ids[1], 2020081401, verified.Values.Max(r => r.finalScore) + 50);
        await store.ReportAsync(ids[3], 2020081401, 3);
        // Read once and reused for the start state, the game id and the key of the stored best, so
        // that all of them speak of the same day.
        var today = DailyChallenge.Today(TimeProvider.System);
        var daily = ReplayMaker.Play(DailyChallenge.Mode, DailyChallenge.StartState(today));
        await store.ReportReplayAsync(ids[0], [DailyChallenge.GameId(today)], daily.finalScore, Kept(daily), claimStart: false);
        // Starts from the same state as Mira's daily but takes no revive, which is what leaves
        // Tove with the lower score.
        var mine = ReplayMaker.Play(DailyChallenge.Mode, DailyChallenge.StartState(today), revive: false);
        await store.ReportReplayAsync(me, [DailyChallenge.GameId(today)], mine.finalScore, Kept(mine), claimStart: false);

        var prefs = new MemoryPrefsStore();
        prefs.SetString(PrefsMgr.KeyPlayerId, me);
        prefs.SetString(PrefsMgr.KeyPlayerName, "Tove");
        prefs.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic88), verified["Tove"].finalScore);
        prefs.SetInt(DailyPlay.BestKey(today), mine.finalScore);
        prefs.SetInt(PrefsMgr.KeyFirstPlay, 1);
        prefs.SetInt(PrefsMgr.KeyTutorial, 1);
        prefs.SetString(PrefsMgr.KeyLastModePlay, nameof(GameModeType.Classic88));
        var keep = Environment.GetEnvironmentVariable("PLANKORA_RANK_SHOTS");

        using var platform = new RaylibPlatform(new RaylibWindowOptions
        {
            Title = "verified window test",
            Width = 540,
            Height = 1170,
            StateFile = Path.Combine(_dir, "window.json"),
            ReferenceWidth = GameWindow.ReferenceWidth,
            ReferenceHeight = GameWindow.ReferenceHeight,
            Fonts = GameWindow.Fonts,
            SymbolsFont = GameWindow.SymbolsFont,
        });
        using var world = new World(platform, 3);
        // The game is told that the network is unreachable, yet the link points at the test's own
        // server, and the caption and rank rows must still arrive from there.
        var hub = GameScene.Build(world, new GameContext { prefs = prefs, dataDir = _dir, isNetworkReachable = () => false, scoreServer = ScoreServerLink.Remote(server.baseUrl) });
        void Frame()
        {
            Assert.True(platform.BeginFrame(world.input));
            world.Step(platform.FrameTime);
            world.Render(platform.Renderer!);
            platform.EndFrame();
            world.EndOfFrame();
        }
        // Steps one full frame itself and captures between Render and EndFrame, while the picture
        // is still the one just drawn. The capture must succeed even when no folder is set; only
        // the writing of the file depends on it.
        void Shot(string name)
        {
            Assert.True(platform.BeginFrame(world.input));
            world.Step(platform.FrameTime);
            world.Render(platform.Renderer!);
            var image = platform.CaptureFrame() ?? throw new InvalidOperationException("the window gave no picture");
            platform.EndFrame();
            world.EndOfFrame();
            if (!string.IsNullOrEmpty(keep)) image.WritePng(Path.Combine(keep, name));
        }
        // Keeps drawing until the condition holds or the wall-clock limit passes. The condition is
        // asked once more at the end, so it must still be true then and should have no side
        // effects.
        void FramesUntil(Func<bool> done, double seconds)
        {
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (!done() && DateTime.UtcNow < end) Frame();
            Assert.True(done(), "the screen did not settle in time");
        }

        FramesUntil(() => hub.isStarted, 5);
        hub.popupMgr.ObjectLoading.SetActive(false);
        hub.sceneMgr.LoadSceneHome();
        FramesUntil(() => hub.popupMgr.GetPopup<UIHome>(PopupName.UIHome) is { gameObject.activeInHierarchy: true }, 5);
        var home = hub.popupMgr.GetPopup<UIHome>(PopupName.UIHome)!;
        var caption = UIFind.Child<Text>(home, "txt_daily")!;
        // Mira's daily is better: Tove is second today.
        FramesUntil(() => caption.text == UIHome.DailyCaption(mine.finalScore, 1), 10);
        for (var i = 0; i < 60; i++) Frame();
        Shot("home-daily.png");
        Assert.True(UIFind.Child<Button>(home, "bt_daily")!.isActiveAndEnabled);

        hub.popupMgr.ShowPopup(PopupName.UIRank, CanvasType.CanvasPopupHome);
        Frame();
        var rank = Assert.IsType<UIRank>(hub.uiMgr.uiRank);
        rank.ShowRankGameType(GameModeType.Classic88);
        // The hidden loading sign alone is not enough: the wait also asks for all five rows,
        // because the checks below read them straight away.
        FramesUntil(() => !rank.go_loading!.activeSelf && rank.leaderBoard.Count(m => m.row.activeSelf) == names.Length, 10);
        for (var i = 0; i < 30; i++) Frame();
        Shot("rank-verified.png");
        var rows = rank.leaderBoard.Where(m => m.row.activeSelf).ToList();
        var marked = rows.Where(m => m.verified!.activeSelf).Select(m => m.txt_name!.text).ToList();
        // Names are sorted before comparing, so this checks who is ticked and not the order of the
        // ranks.
        Assert.Equal(["Mira", "Sam", "Tove"], marked.Order());
        Assert.All(rows, m => Assert.Equal(m.verified!.activeSelf, m.bt_watch!.gameObject.activeSelf));

        var mira = rows.Single(m => m.txt_name!.text == "Mira");
        mira.bt_watch!.Click();
        // The pattern is also false while viewer is null, so the wait covers both the fetching of
        // the replay and its first eight moves.
        FramesUntil(() => rank.viewer is { played: >= 8 }, 15);
        Shot("rank-watched.png");
        Assert.Equal(verified["Mira"].ToText(), rank.watchedReplay);
        // It plays on by itself, on the rules from the file's start, to the row's score.
        var viewer = rank.viewer!;
        Assert.False(viewer.isDone);
        // Skips the rest of the playback; the state is then compared with the score of the game as
        // it was first played.
        viewer.Finish();
        for (var i = 0; i < 5; i++) Frame();
        Shot("rank-watched-end.png");
        Assert.True(viewer.state.isOver);
        Assert.Equal(verified["Mira"].finalScore, viewer.state.score);
        // The watched replay is also kept on disk under the game's data folder, named after the
        // row's replay id.
        Assert.True(File.Exists(Path.Combine(_dir, ReplayRecorder.Folder, ReplayWatch.Folder, mira.replayId + ".txt")));
    }
}
