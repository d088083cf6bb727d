/*
 * Builds the leaderboards page as one HTML string. Render runs in a fixed order: Head opens the
 * document and hands back a StringBuilder, Board appends one section per board to it, and Foot
 * closes the document and produces the string. Unavailable puts a fixed message between the same
 * Head and Foot. Titles, anchors and player names go through Escape before they are appended,
 * while numbers and dates are formatted with the invariant culture, so the server's locale does
 * not change the page. Each call works on its own builder, and the class keeps no mutable state.
 */
using System.Globalization;
using System.Text;

namespace Plankora.ScoreServer.Web;

/// <summary>
/// The public page of the boards: plain HTML with its style inline, no script and nothing fetched from elsewhere,
/// so it reads the same without JavaScript, offline and on a phone. Every name is escaped and set in its own
/// <c>&lt;bdi&gt;</c>, so a right-to-left name (or a stray direction control in an old row) turns only itself.
/// </summary>
public static class BoardPage
{
    /// <summary>
    /// The charset has to agree with the UTF-8 encoding PublicBoards.Serve applies to the page and
    /// with the meta tag Head writes.
    /// </summary>
    public const string ContentType = "text/html; charset=utf-8";

    /// <summary>No script may run and nothing may load: the page needs neither, and names are other people's text.</summary>
    public const string ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    // The game's colours (its palette): blue-violet background, dark inset panels, amber for what matters.
    private const string Style = """
        :root{color-scheme:dark;--panel:#17153c;--rim:#0c0b24;--lip:#4b4590;--slot:#2a2768;--muted:#bdb6ea;--label:#a9a2dd;--best:#ffcb4f;--amber:#ffae34}
        *{box-sizing:border-box}
        html{background:#141641}
        body{margin:0;min-height:100vh;color:#fff;font:16px/1.4 Inter,"Noto Sans","DejaVu Sans",system-ui,sans-serif;
          background:radial-gradient(ellipse at 50% 0,#6a4fc0aa,transparent 60%),radial-gradient(ellipse at 50% 50%,transparent 55%,#07061a99),
          linear-gradient(#3a2f7c,#262463 45%,#141641) fixed}
        header{text-align:center;padding:28px 16px 8px;text-shadow:0 2px 6px #0a0424}
        h1{margin:0;font-size:2.4rem;font-weight:800;letter-spacing:.02em}
        h1 span{color:var(--best)}
        header p{margin:4px 0 0;color:var(--muted)}
        nav{display:flex;flex-wrap:wrap;justify-content:center;gap:8px;padding:12px 16px}
        nav a{color:#fff;text-decoration:none;font-weight:700;padding:6px 16px;border-radius:999px;background:#5c52c4;box-shadow:0 3px 0 #4439a0}
        nav a:focus,nav a:hover{background:#ffa629;box-shadow:0 3px 0 #d9800f;color:#1e1a45}
        main{display:grid;grid-template-columns:repeat(auto-fit,minmax(min(100%,460px),1fr));align-items:start;gap:20px;max-width:1280px;margin:0 auto;padding:12px 12px 24px}
        section{background:var(--panel);border:2px solid var(--rim);border-radius:22px;box-shadow:inset 0 2px 0 var(--lip),0 10px 24px #02010899;padding:14px 12px 12px;min-width:0}
        h2{margin:2px 6px 10px;font-size:1.4rem;display:flex;justify-content:space-between;align-items:baseline;gap:8px}
        h2 small{font-size:.8rem;font-weight:400;color:var(--label)}
        table{width:100%;border-collapse:separate;border-spacing:0 4px;table-layout:fixed}
        th{font-size:.75rem;font-weight:600;text-transform:uppercase;letter-spacing:.06em;color:var(--label);text-align:left;padding:0 8px}
        td{background:var(--slot);padding:7px 8px;vertical-align:middle}
        td:first-child{border-radius:12px 0 0 12px}
        td:last-child{border-radius:0 12px 12px 0}
        .rank{width:3.2em;text-align:center}
        td.rank{font-weight:800;color:var(--muted)}
        tr.top td.rank span{display:inline-block;min-width:1.9em;padding:1px 4px;border-radius:999px;color:#3a1a02;background:linear-gradient(#fff6dc,#ffd672 35%,#ffae34 70%,#eb7f12);box-shadow:0 2px 0 #6e3004}
        td.name bdi{overflow-wrap:anywhere;display:-webkit-box;-webkit-box-orient:vertical;-webkit-line-clamp:3;overflow:hidden;text-align:left}
        .score{width:6.5em;text-align:right}
        td.score{font-weight:800;color:var(--best);font-variant-numeric:tabular-nums}
        .date{width:7.4em;text-align:right;white-space:nowrap}
        td.date{font-size:.8rem;color:var(--muted);font-variant-numeric:tabular-nums}
        .verified{width:2.4em;text-align:center}
        td.verified{color:#7fe3ff;font-weight:800}
        .empty{margin:8px 6px 12px;color:var(--muted)}
        footer{text-align:center;color:var(--label);font-size:.8rem;padding:0 16px 28px}
        @media (max-width:480px){body{font-size:15px}h1{font-size:1.9rem}main{padding:8px 6px 16px;gap:14px}section{border-radius:18px;padding:10px 6px 8px}
          td{padding:6px 5px}.rank{width:2.6em}.score{width:5.6em}.date{width:6.9em}td.date{font-size:.7rem}}
        """;

    /// <summary>The whole page for <paramref name="boards"/>, in their order, stamped with <paramref name="now"/> (UTC).</summary>
    public static string Render(IReadOnlyList<PageBoard> boards, DateTime now)
    {
        // Only a starting size, to spare regrowth: four boards of 100 rows ask for 4096 + 160 *
        // 400 = 68096 characters, and the builder still grows if the page is longer.
        var html = Head(4096 + 160 * boards.Sum(b => b.rows.Count));
        if (boards.Count > 1)
        {
            html.Append("<nav aria-label=\"Boards\">");
            // Each link targets the section id that Board writes from the same anchor, so anchors
            // must be unique within the page and both places must escape them alike.
            foreach (var b in boards) html.Append("<a href=\"#").Append(Escape(b.anchor)).Append("\">").Append(Escape(b.title)).Append("</a>");
            html.Append("</nav>\n");
        }
        html.Append("<main>\n");
        foreach (var b in boards) Board(html, b);
        return Foot(html.Append("</main>\n"), "Best score of each player. Updated " + Stamp(now) + " UTC.");
    }

    /// <summary>The page while the store cannot be read: the same look, and no board rather than a wrong one.</summary>
    public static string Unavailable(DateTime now) =>
        Foot(Head(4096).Append("<main>\n<section>\n<h2>The boards are unavailable right now</h2>\n<p class=\"empty\">Please try again in a minute.</p>\n</section>\n</main>\n"),
            Stamp(now) + " UTC.");

    /// <summary>
    /// Leaves the body element open for the caller to fill and Foot to close. Style goes in
    /// unescaped as an inline style element, which the browser applies only because
    /// ContentSecurityPolicy allows inline styles.
    /// </summary>
    private static StringBuilder Head(int capacity)
    {
        var html = new StringBuilder(capacity);
        html.Append("""
            <!doctype html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Plankora leaderboards</title>
            <style>
            """).Append(Style).Append("""
            </style>
            </head>
            <body>
            <header><h1>Plank<span>o</span>ra</h1><p>Leaderboards</p></header>

            """);
        return html;
    }

    /// <summary>
    /// The footer is appended as it stands, so callers must pass text that is already valid HTML;
    /// both pass fixed words and a Stamp. Nothing can follow this call, since it closes the
    /// document.
    /// </summary>
    private static string Foot(StringBuilder html, string footer) =>
        html.Append("<footer>").Append(footer).Append("</footer>\n</body>\n</html>\n").ToString();

    /// <summary>
    /// Appends one complete section. The anchor gives two ids: "board-3" names the section and
    /// "board-3-title" its heading, which aria-labelledby points to.
    /// </summary>
    private static void Board(StringBuilder html, PageBoard board)
    {
        var anchor = Escape(board.anchor);
        html.Append("<section id=\"").Append(anchor).Append("\" aria-labelledby=\"").Append(anchor).Append("-title\">\n<h2 id=\"")
            .Append(anchor).Append("-title\">").Append(Escape(board.title));
        // The h2 is still open at this point, so both the empty path and the normal one have to
        // close it.
        if (board.rows.Count == 0)
        {
            html.Append("</h2>\n<p class=\"empty\">No scores yet.</p>\n</section>\n");
            return;
        }
        // Counts the rows actually present, not the limit asked of the store: a board with seven
        // players says "Top 7".
        html.Append("<small>Top ").Append(board.rows.Count.ToString(CultureInfo.InvariantCulture)).Append("</small></h2>\n");
        // A column appears only where the store gave its data for some row of this board.
        var dated = board.rows.Any(r => r.reached is not null);
        // False counts as data here, so a board whose marks are all false still gets the column,
        // with empty cells. PublicBoards.LoadAsync sets no mark, so its boards come out without
        // it.
        var marked = board.rows.Any(r => r.verified is not null);
        // The header cells must keep the order and conditions of the row cells below. The style's
        // fixed table layout takes column widths from this first row, so the classes on these
        // cells set the widths for the whole table.
        html.Append("<table>\n<thead><tr><th class=\"rank\" scope=\"col\">#</th><th scope=\"col\">Name</th><th class=\"score\" scope=\"col\">Score</th>");
        if (marked) html.Append("<th class=\"verified\" scope=\"col\"><abbr title=\"Verified by replay\">✓</abbr></th>");
        if (dated) html.Append("<th class=\"date\" scope=\"col\">Date</th>");
        html.Append("</tr></thead>\n<tbody>\n");
        foreach (var row in board.rows)
        {
            var rank = row.rank.ToString(CultureInfo.InvariantCulture);
            // The highlight follows the rank value, not the position in the list, so ranks 1 to 3
            // get it. "N0" groups the score's digits: 1234567 is shown as 1,234,567.
            html.Append(row.rank <= 3 ? "<tr class=\"top\">" : "<tr>")
                .Append("<td class=\"rank\"><span>").Append(rank).Append("</span></td><td class=\"name\"><bdi>").Append(Escape(row.name))
                .Append("</bdi></td><td class=\"score\">").Append(row.score.ToString("N0", CultureInfo.InvariantCulture)).Append("</td>");
            // Null and false both give an empty cell; the cell is still written so that later
            // columns stay aligned.
            if (marked)
                html.Append(row.verified == true ? "<td class=\"verified\" title=\"Verified by replay\">✓</td>" : "<td class=\"verified\"></td>");
            if (dated)
            {
                // The cell is opened even for a row without a date, because another row of the
                // board has one and the column exists for all of them.
                html.Append("<td class=\"date\">");
                if (row.reached is { } d)
                {
                    // The time of day is dropped without any zone conversion, so the day shown is
                    // the UTC day when the value is UTC. One string serves as both the
                    // machine-readable attribute and the visible text.
                    var day = d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                    html.Append("<time datetime=\"").Append(day).Append("\">").Append(day).Append("</time>");
                }
                html.Append("</td>");
            }
            html.Append("</tr>\n");
        }
        html.Append("</tbody>\n</table>\n</section>\n");
    }

    /// <summary>
    /// Converts nothing: the callers append "UTC" to the result, so the value passed in must
    /// already be UTC. Hours run from 00 to 23.
    /// </summary>
    private static string Stamp(DateTime now) => now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Text for an element or a quoted attribute: the five characters HTML gives meaning to become references, and
    /// control characters (which no stored name should hold, and which HTML forbids) become U+FFFD.
    /// </summary>
    public static string Escape(string text)
    {
        // Stays null until a character needs replacing, so text with nothing to escape costs no
        // copy.
        StringBuilder? sb = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // IsControl also covers tab, line feed and U+007F to U+009F, so these are replaced
            // too. Direction controls such as U+202E are format characters and pass through
            // unchanged; the bdi element around a name contains their effect.
            string? with = c switch
            {
                '&' => "&amp;",
                '<' => "&lt;",
                '>' => "&gt;",
                '"' => "&quot;",
                '\'' => "&#39;",
                _ when char.IsControl(c) => "\uFFFD",
                _ => null,
            };
            if (with is null)
            {
                sb?.Append(c);
                continue;
            }
            // The first replacement copies the i characters already passed over. For "a<b" that
            // happens at i = 1: "a" is copied, "&lt;" is appended, and "b" follows on the next
            // turn.
            sb ??= new StringBuilder(text.Length + 16).Append(text, 0, i);
            sb.Append(with);
        }
        // Without a replacement the same string instance comes back, which also covers empty text.
        return sb?.ToString() ?? text;
    }
}
