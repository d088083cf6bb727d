/*
 * Runs a score server over a temporary folder, seeds its store, and reads the board page back
 * through headless Chromium and a plain HTTP client. xUnit makes a new instance for each test, so
 * InitializeAsync gives each its own server and rows added by one are not seen by another. The
 * regular expressions turn the browser's DOM into ranks, names and scores, and the expected values
 * follow from the numbers seeded in InitializeAsync.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Plankora.Protocol;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer.Tests.Web;

/// <summary>
/// The page of the boards from a real server on loopback, opened in a real browser: what a reader sees, and
/// screenshots at a phone's width and a desktop's. PLANKORA_PAGE_SHOTS names a folder to keep the screenshots in.
/// </summary>
public sealed partial class BoardPageBrowserTests : IAsyncLifetime
{
    private const int Classic = 2020081401;
    private const int Bomb = 2020040503;
    private const int Ice = 2020060501;
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-page-").FullName;
    private ScoreServerHost _host = null!;
    private HttpClient _http = null!;

    /// <summary>
    /// Matches lazily up to the first closing tag; Singleline lets the dot cross line breaks inside
    /// a section. Group 1 is the section id.
    /// </summary>
    [GeneratedRegex("<section id=\"(board-\\d+)\".*?</section>", RegexOptions.Singleline)]
    private static partial Regex Section();

    /// <summary>
    /// Stops after the score, so a date cell behind it does not matter. The score stays text,
    /// commas included.
    /// </summary>
    [GeneratedRegex("<tr[^>]*><td class=\"rank\"><span>(\\d+)</span></td><td class=\"name\"><bdi>(.*?)</bdi></td><td class=\"score\">([\\d,]+)</td>", RegexOptions.Singleline)]
    private static partial Regex Row();

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address is known only from baseUrl after
        // the start.
        _host = await ScoreServerHost.StartAsync(new ScoreServerSettings { DataDir = _dir, LogRequests = false }, "http://127.0.0.1:0");
        _http = new HttpClient { BaseAddress = new Uri(_host.baseUrl), Timeout = TimeSpan.FromSeconds(10) };
        // Old rows keep names today's rules refuse (direction controls, 320 letters): loaded straight into the store.
        var rows = new List<ImportRow>();
        // Scores fall from 100,000 to 87,000 over the 14 names, so they stay above the players
        // below, in the order of the array.
        for (var i = 0; i < HostileNames.All.Length; i++) rows.Add(new ImportRow(Id(i), HostileNames.All[i], Classic, 100_000 - i * 1000));
        // Brings the board to 134 rows, more than the 100 the page is expected to show; Player 120
        // has 49,167.
        for (var i = 0; i < 120; i++) rows.Add(new ImportRow(Id(1000 + i), $"Player {i + 1}", Classic, 50_000 - i * 7));
        rows.Add(new ImportRow(Id(2000), "נגה", Bomb, 4200));
        rows.Add(new ImportRow(Id(2001), "Mira", Bomb, 3900));
        await _host.store.ImportAsync(rows);
        // And one player through the protocol, as the game sends it.
        var id = Id(3000);
        await _http.PostAsync(ScorePaths.Register, new FormUrlEncodedContent([new("uId", id), new("uName", "Live & Well")]));
        await _http.PostAsync(ScorePaths.ReportScore, new FormUrlEncodedContent([new("uId", id), new("gId", $"{Ice}"), new("sValue", "777")]));
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _host.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Pads to 32 hex digits: Id(1000) ends in 3e8. Callers use separate number ranges so that no
    /// two players share an id.
    /// </summary>
    private static string Id(int n) => n.ToString("x32", CultureInfo.InvariantCulture);

    [ChromiumFact]
    public async Task The_browser_shows_every_board_with_each_hostile_name_as_plain_text()
    {
        var dom = await Chromium.DumpDomAsync(_host.baseUrl + "/", 1280, 900);

        // Nothing a name held became an element of the page.
        foreach (var tag in new[] { "<script", "<img", "<h1>pwn", "<!--" })
            Assert.DoesNotContain(tag, dom, StringComparison.OrdinalIgnoreCase);
        // HtmlDecode undoes the escaping of the serialised DOM, giving the name as a reader sees
        // it. ToDictionary throws if two sections share an id.
        var boards = Section().Matches(dom).ToDictionary(m => m.Groups[1].Value, m => Row().Matches(m.Value).Select(r =>
            (rank: int.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture), name: WebUtility.HtmlDecode(r.Groups[2].Value), score: r.Groups[3].Value)).ToArray());
        // The order is checked too, and 2020040504, which got no rows, must still have its
        // section.
        Assert.Equal([$"board-{Classic}", $"board-{Bomb}", "board-2020040504", $"board-{Ice}"], boards.Keys);

        var classic = boards[$"board-{Classic}"];
        Assert.Equal(Enumerable.Range(1, 100), classic.Select(r => r.rank));
        Assert.Equal(HostileNames.All, classic.Take(HostileNames.All.Length).Select(r => r.name));
        Assert.Equal(("Player 1", "50,000"), (classic[HostileNames.All.Length].name, classic[HostileNames.All.Length].score));
        Assert.Equal([(1, "נגה", "4,200"), (2, "Mira", "3,900")], boards[$"board-{Bomb}"]);
        Assert.Empty(boards["board-2020040504"]);
        Assert.Equal([(1, "Live & Well", "777")], boards[$"board-{Ice}"]);
        Assert.Contains("No scores yet.", dom);
        // The day the live score was reached, as the store kept it.
        Assert.Contains($"<time datetime=\"{DateTime.UtcNow:yyyy-MM-dd}\">", dom);
    }

    [Fact]
    public async Task The_page_forbids_scripts_and_outside_loads_and_is_read_fresh_each_time()
    {
        using var first = await _http.GetAsync("/");
        Assert.Equal("text/html; charset=utf-8", first.Content.Headers.ContentType?.ToString());
        Assert.Equal("default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'",
            string.Join(";", first.Headers.GetValues("Content-Security-Policy")));
        Assert.Equal("nosniff", string.Join(",", first.Headers.GetValues("X-Content-Type-Options")));
        Assert.DoesNotContain("Player 121", await first.Content.ReadAsStringAsync());
        var id = Id(4000);
        await _http.PostAsync(ScorePaths.Register, new FormUrlEncodedContent([new("uId", id), new("uName", "Newcomer")]));
        // Beats the highest seeded score, 100,000, so the second read must show the newcomer
        // first; a page reused from the first GET would not.
        await _http.PostAsync(ScorePaths.ReportScore, new FormUrlEncodedContent([new("uId", id), new("gId", $"{Classic}"), new("sValue", "999999")]));
        var again = await _http.GetStringAsync("/");
        Assert.Contains("<span>1</span></td><td class=\"name\"><bdi>Newcomer</bdi></td><td class=\"score\">999,999</td>", again);
    }

    [ChromiumFact]
    public async Task Screenshots_at_a_phone_and_a_desktop_width()
    {
        var keep = Environment.GetEnvironmentVariable("PLANKORA_PAGE_SHOTS");
        // Without the variable the shots go to the test's own folder and are deleted with it in
        // DisposeAsync.
        var folder = string.IsNullOrEmpty(keep) ? _dir : Directory.CreateDirectory(keep).FullName;
        foreach (var (name, width, height) in new[] { ("phone", 390, 1400), ("desktop", 1280, 1000) })
        {
            var png = Path.Combine(folder, $"boards-{name}.png");
            // A kept folder may hold a shot from an earlier run, and ScreenshotAsync checks only
            // that the file exists, so the old one would pass for new.
            File.Delete(png);
            await Chromium.ScreenshotAsync(_host.baseUrl + "/", png, width, height);
            // A PNG opens with an 8-byte signature and the IHDR chunk's length and type, 4 bytes
            // each; width follows at offset 16 and height at 20, both big-endian.
            var head = new byte[24];
            await using (var f = File.OpenRead(png)) await f.ReadExactlyAsync(head);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, head[..4]);
            Assert.Equal((width, height), (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20))));
        }
    }
}
