/*
 * Drives the rank screen in a real window against a score server started in the test, and judges
 * the drawn pixels as well as the objects' state. The server is filled first, then window, world
 * and scene are built, and one long test steps frames by hand through the list, the rename popup,
 * a waiting rename, an own row without a score and a lost server. Later steps reuse the screen and
 * the pictures of earlier ones, so their order matters. Count and Mean reduce a rectangle of a
 * picture to a number that the assertions compare.
 */
using System.Numerics;
using Plankora.Engine;
using Plankora.ScoreServer;
using Plankora.ScoreStore;
using Plankora.Tests.Window;

namespace Plankora.Tests.Online;

/// <summary>
/// The rank screen in a real window against our own score server: rows, unusual names, the own row and the
/// rename popup. Set PLANKORA_RANK_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class RankWindowTests : IDisposable
{
    /// <summary>
    /// Holds the server's data, the window's state file and the game's data, so a run starts from
    /// nothing.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-rank-window-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already closed the
    /// window and the server that work in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Kept in falling order of score, because the test takes index i for row i + 1 of the board.
    /// Tove stands at index 12 and so must be ranked 13.
    /// </summary>
    public static readonly (string name, int score)[] Players =
    [
        ("Mira", 4820), ("Jonas the Magnificent Destroyer", 4410), ("Zoë Ångström", 3990), ("שלום עולם", 3650),
        ("Ana 😀🚀🧩", 3600), ("全角全角全角全角全角全角全角全角全角全角全角全角全角全角全角全角", 3120),
        ("Robert'); DROP TABLE players;--", 2980), ("Li", 2400), ("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW", 2210),
        ("Kofi Mensah", 1990), ("Sam", 1500), ("Ingrid", 1200), ("Tove", 640), ("Ulla", 320),
    ];

    [WindowFact]
    public async Task The_rank_screen_draws_its_rows_the_own_row_and_the_rename_popup()
    {
        // Port 0 lets the system pick a free port; the game gets the real address from
        // server.baseUrl.
        await using var server = await ScoreServerHost.StartAsync(new ScoreServerSettings { DataDir = Path.Combine(_dir, "server"), LogRequests = false }, "http://127.0.0.1:0");
        const string me = "00112233445566778899aabbccddeeff";
        // Only Tove is stored under the id the game's prefs hold, which makes that entry the own
        // row. The others get random ids of the same 32-digit form.
        await server.store.ImportAsync(Players.Select((p, i) => new ImportRow(p.name == "Tove" ? me : Guid.NewGuid().ToString("N"), p.name, 2020081401, p.score)));
        var prefs = new MemoryPrefsStore();
        prefs.SetString(PrefsMgr.KeyPlayerId, me);
        prefs.SetString(PrefsMgr.KeyPlayerName, "Tove");
        prefs.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic88), 640);
        prefs.SetInt(PrefsMgr.KeyFirstPlay, 1);
        var keep = Environment.GetEnvironmentVariable("PLANKORA_RANK_SHOTS");

        using var platform = new RaylibPlatform(new RaylibWindowOptions
        {
            Title = "rank window test",
            Width = 540,
            Height = 1170,
            StateFile = Path.Combine(_dir, "window.json"),
            ReferenceWidth = GameWindow.ReferenceWidth,
            ReferenceHeight = GameWindow.ReferenceHeight,
            Fonts = GameWindow.Fonts,
            SymbolsFont = GameWindow.SymbolsFont,
        });
        using var world = new World(platform, 3);
        // The game is told that the network is unreachable, and the board still has to fill from
        // the server it is linked to.
        var hub = GameScene.Build(world, new GameContext { prefs = prefs, dataDir = _dir, isNetworkReachable = () => false, scoreServer = ScoreServerLink.Remote(server.baseUrl) });
        FrameImage? Frame(bool capture = false)
        {
            // BeginFrame returning false fails the test at once. The picture is taken after Render
            // and before EndFrame, while the frame just drawn is still open.
            Assert.True(platform.BeginFrame(world.input));
            world.Step(platform.FrameTime);
            world.Render(platform.Renderer!);
            var image = capture ? platform.CaptureFrame() : null;
            platform.EndFrame();
            world.EndOfFrame();
            return image;
        }
        (int, int, byte[]) Shot(string name)
        {
            // Steps a frame of its own, so a change made just before the call is already in the
            // picture.
            var image = Frame(capture: true) ?? throw new InvalidOperationException("the window gave no picture");
            if (!string.IsNullOrEmpty(keep)) image.WritePng(Path.Combine(keep, name));
            return (image.Width, image.Height, image.Rgba);
        }
        void FramesUntil(Func<bool> done, double seconds)
        {
            // The scene moves only when Frame is called, so waiting means stepping. The condition
            // is asked once more after the loop, which tells a late success from a timeout.
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (!done() && DateTime.UtcNow < end) Frame();
            Assert.True(done(), "the screen did not settle in time");
        }

        FramesUntil(() => hub.isStarted, 5);
        hub.popupMgr.ObjectLoading.SetActive(false);
        hub.popupMgr.ShowPopup(PopupName.UIRank, CanvasType.CanvasPopupHome);
        Frame();
        var rank = Assert.IsType<UIRank>(hub.uiMgr.uiRank);
        rank.ShowRankGameType(GameModeType.Classic88);
        // The list's ring going off does not prove that the own rank has come, so both are
        // awaited. Twelve players score above 640, hence 13.
        FramesUntil(() => !rank.go_loading!.activeSelf && rank.myRank!.txt_rank!.text == "13", 10);
        for (var i = 0; i < 30; i++) Frame();

        var (w, h, list) = Shot("rank.png");
        Assert.Equal((540, 1170), (w, h));
        Assert.Equal(Players.Length, rank.leaderBoard.Count(m => m.row.activeSelf));

        // Every name draws something, also the one whose letters the font lacks (boxes, not nothing).
        var canvas = Canvas.Of(rank.transform)!;
        // The first six rows cover plain, long, accented, Hebrew, emoji and full-width names.
        for (var i = 0; i < 6; i++)
        {
            var px = canvas.ToPixels(rank.leaderBoard[i].txt_name!.GetComponent<RectTransform>()!.rect);
            Assert.True(Count(list, w, px, (r, g, b) => r > 200 && g > 200 && b > 200) > 40, $"row {i + 1}'s name '{Players[i].name}' drew nothing");
        }
        // Gold needs strong red, middling green and little blue; white text fails the limits on
        // green and blue.
        var score = canvas.ToPixels(rank.leaderBoard[0].txt_score!.GetComponent<RectTransform>()!.rect);
        Assert.True(Count(list, w, score, (r, g, b) => r > 220 && g > 170 && g < 230 && b < 140) > 40, "the top score is not drawn in gold");

        rank.popupRename!.SetActive(true);
        rank.inputFieldName!.text = "Tove the Quick";
        for (var i = 0; i < 20; i++) Frame();
        var (_, _, popup) = Shot("rename.png");
        var field = canvas.ToPixels(rank.inputFieldName.GetComponent<RectTransform>()!.rect);
        Assert.True(Count(popup, w, field, (r, g, b) => r > 200 && g > 200 && b > 200) > 60, "the typed name is not drawn in the field");
        // The same rectangle is compared in both pictures, so a lower mean can only come from what
        // the popup lays over it.
        Assert.True(Mean(popup, w, score) < Mean(list, w, score), "the rename popup does not dim the list behind it");

        // Typing a name longer than the field, then waiting for the rename's answer: the end of the name with its
        // caret, and the ring over the popup.
        rank.inputFieldName.Focus();
        rank.inputFieldName.text = "Jonas the Magnificent Destroyer";
        // The ring is switched on by hand; no rename is sent.
        rank.go_loading_rename!.SetActive(true);
        for (var i = 0; i < 20; i++) Frame();
        var (_, _, waiting) = Shot("rename-waiting.png");
        var ring = canvas.ToPixels(rank.go_loading_rename.GetComponent<RectTransform>()!.rect);
        var ringPixels = 0;
        for (var y = (int)ring.y; y < (int)(ring.y + ring.height); y++)
            for (var x = (int)ring.x; x < (int)(ring.x + ring.width); x++)
            {
                // Four bytes per pixel, row after row: at width 540, pixel (10, 2) starts at (2 *
                // 540 + 10) * 4 = 4360.
                var i = (y * w + x) * 4;
                if (Math.Abs(waiting[i] - popup[i]) + Math.Abs(waiting[i + 1] - popup[i + 1]) + Math.Abs(waiting[i + 2] - popup[i + 2]) > 60) ringPixels++;
            }
        Assert.True(ringPixels > 100, $"the rename's ring is not drawn over the popup ({ringPixels} pixels changed)");
        rank.go_loading_rename.SetActive(false);

        rank.popupRename.SetActive(false);
        rank.trContentBoard!.transform.parent!.gameObject.GetComponent<RankScroll>()!.ScrollTo(10000);
        for (var i = 0; i < 10; i++) Frame();
        // Nothing is asserted on this picture; the step shows that scrolling and drawing run
        // through.
        Shot("scrolled.png");

        // A player the board holds no score of.
        prefs.SetString(PrefsMgr.KeyPlayerId, "ffeeddccbbaa99887766554433221100");
        prefs.SetString(PrefsMgr.KeyPlayerName, "Newcomer");
        // Showing the board again makes the screen ask for the own row under the new id.
        rank.ShowRankGameType(GameModeType.Classic88);
        FramesUntil(() => rank.myRank!.txt_score!.text == UIRank.NoScoreYet, 10);
        for (var i = 0; i < 10; i++) Frame();
        var (_, _, none) = Shot("no-score.png");
        var mine = canvas.ToPixels(rank.myRank!.txt_score!.GetComponent<RectTransform>()!.rect);
        // Blue is left open here, so white and gold text both count.
        Assert.True(Count(none, w, mine, (r, g, b) => r > 200 && g > 150) > 30, "the own row's 'no score yet' is not drawn");

        // The server gone: the board's message over the screen, the rows as they were.
        // Waited for here, not awaited: the window's GL context belongs to this thread.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        rank.ShowRankGameType(GameModeType.Classic88);
        FramesUntil(() => !rank.go_loading!.activeSelf, 15);
        for (var i = 0; i < 20; i++) Frame();
        var (_, _, lost) = Shot("network-error.png");
        var toasts = new List<PopupText>();
        foreach (var root in world.roots) root.GetComponentsInChildren(toasts);
        // Inactive message objects are passed over; exactly one may be showing.
        var shown = Assert.Single(toasts, t => t.gameObject.activeInHierarchy);
        Assert.Equal(UIRank.MsgNetworkError, shown.txt_content!.text);
        var toastPx = Canvas.Of(shown.transform)!.ToPixels(shown.txt_content.GetComponent<RectTransform>()!.rect);
        Assert.True(Count(lost, w, toastPx, (r, g, b) => r > 200 && g > 200 && b > 200) > 40, "the message is not drawn");
    }

    /// <summary>
    /// Counts the matching pixels of a rectangle whose edges are cut to whole pixels, the right and
    /// bottom ones excluded.
    /// </summary>
    private static int Count(byte[] rgba, int width, PixelRect px, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = (int)px.y; y < (int)(px.y + px.height); y++)
            for (var x = (int)px.x; x < (int)(px.x + px.width); x++)
            {
                var i = (y * width + x) * 4;
                // Skips indexes outside the buffer, so a rectangle reaching above or below the
                // picture does not throw.
                if (i >= 0 && i + 2 < rgba.Length && match(rgba[i], rgba[i + 1], rgba[i + 2])) n++;
            }
        return n;
    }

    /// <summary>
    /// Averages red + green + blue per pixel, so the result runs from 0 for black to 765 for white.
    /// There is no bounds check: the rectangle has to lie inside the picture.
    /// </summary>
    private static double Mean(byte[] rgba, int width, PixelRect px)
    {
        double sum = 0;
        var n = 0;
        for (var y = (int)px.y; y < (int)(px.y + px.height); y++)
            for (var x = (int)px.x; x < (int)(px.x + px.width); x++)
            {
                var i = (y * width + x) * 4;
                sum += rgba[i] + rgba[i + 1] + rgba[i + 2];
                n++;
            }
        // An empty rectangle gives 0 instead of NaN, with which every comparison would be false.
        return n == 0 ? 0 : sum / n;
    }
}
