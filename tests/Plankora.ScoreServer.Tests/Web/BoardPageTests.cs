/*
 * Checks the HTML that BoardPage.Render returns for boards built in memory, with no server or
 * browser. The clock is passed in as a fixed value, so the whole output can be compared as text.
 * Many assertions spell out exact markup, down to attribute order and line breaks, so a change to
 * the page's layout has to be made here too.
 */
using System.Net;
using System.Text.RegularExpressions;
using Plankora.ScoreServer.Web;

namespace Plankora.ScoreServer.Tests.Web;

public sealed partial class BoardPageTests
{
    private static readonly DateTime Now = new(2027, 1, 5, 1, 30, 0, DateTimeKind.Utc);

    private static PageBoard Board(params PageEntry[] rows) => new("board-1", "Classic", rows);

    [GeneratedRegex("<bdi>(.*?)</bdi>", RegexOptions.Singleline)]
    private static partial Regex Bdi();

    /// <summary>
    /// Makes each hostile name a test case of its own, so a failure tells which name broke the
    /// page.
    /// </summary>
    public static TheoryData<string> Names() => [.. HostileNames.All];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_hostile_name_is_text_in_its_own_bdi_and_adds_no_markup(string name)
    {
        var html = BoardPage.Render([Board(new PageEntry(1, name, 10), new PageEntry(2, "after", 5))], Now);

        // Taken before decoding, since the checks below need the raw markup. A name whose own
        // closing bdi tag came through unescaped would end the match early and fail the
        // comparison.
        var names = Bdi().Matches(html).Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(2, names.Length);
        Assert.Equal(name, WebUtility.HtmlDecode(names[0]));
        Assert.DoesNotContain('<', names[0]);
        Assert.DoesNotContain('>', names[0]);
        Assert.DoesNotContain('"', names[0]);
        // The rest of the page is what it is with a harmless name.
        var plain = BoardPage.Render([Board(new PageEntry(1, "x", 10), new PageEntry(2, "after", 5))], Now);
        // Blanking each bdi leaves only the page around the names, so anything that leaked out of
        // its cell, or changed a neighbouring one, shows as a difference.
        Assert.Equal(Bdi().Replace(plain, "<bdi></bdi>"), Bdi().Replace(html, "<bdi></bdi>"));
    }

    [Fact]
    public void Control_characters_in_an_old_row_show_as_replacement_marks()
    {
        var html = BoardPage.Render([Board(new PageEntry(1, "nul\0and\u0007bell\u0085", 10))], Now);
        // Each control character becomes one mark, U+0085 included. The text is compared
        // undecoded, so the mark must be in the page itself and not as a character reference.
        Assert.Equal("nul\uFFFDand\uFFFDbell\uFFFD", Bdi().Match(html).Groups[1].Value);
    }

    [Fact]
    public void Rows_show_rank_name_score_and_the_day_reached()
    {
        // Ranks 1, 2 and 4 show that the rank comes from the entry and not from its position in
        // the list.
        var html = BoardPage.Render([Board(
            new PageEntry(1, "Ada", 1234567, new DateTime(2026, 12, 31, 23, 59, 59, DateTimeKind.Utc)),
            new PageEntry(2, "Bo", 900, new DateTime(2027, 1, 4, 8, 0, 0, DateTimeKind.Utc)),
            new PageEntry(4, "Cy", 7))], Now);

        Assert.Contains("<tr class=\"top\"><td class=\"rank\"><span>1</span></td><td class=\"name\"><bdi>Ada</bdi></td><td class=\"score\">1,234,567</td><td class=\"date\"><time datetime=\"2026-12-31\">2026-12-31</time></td></tr>", html);
        Assert.Contains("<tr class=\"top\"><td class=\"rank\"><span>2</span></td><td class=\"name\"><bdi>Bo</bdi></td><td class=\"score\">900</td><td class=\"date\"><time datetime=\"2027-01-04\">2027-01-04</time></td></tr>", html);
        // Cy has no date, but the other rows do, so the column exists and this cell is present and
        // empty.
        Assert.Contains("<tr><td class=\"rank\"><span>4</span></td><td class=\"name\"><bdi>Cy</bdi></td><td class=\"score\">7</td><td class=\"date\"></td></tr>", html);
        Assert.Contains("Updated 2027-01-05 01:30 UTC", html);
    }

    [Fact]
    public void Date_and_verified_columns_appear_only_for_a_board_whose_rows_carry_them()
    {
        var bare = BoardPage.Render([Board(new PageEntry(1, "Ada", 10))], Now);
        Assert.DoesNotContain("class=\"date\"", bare);
        Assert.DoesNotContain("class=\"verified\"", bare);

        // One board with the flag beside one without it: the columns are chosen per board, not per
        // page.
        var marked = BoardPage.Render([
            new PageBoard("daily", "Daily", [new PageEntry(1, "Ada", 10, verified: true), new PageEntry(2, "Bo", 9, verified: false)]),
            Board(new PageEntry(1, "Cy", 8)),
        ], Now);
        // Two boards give three pieces, as the first holds everything before the first section,
        // and each board can then be searched alone.
        var sections = marked.Split("<section");
        Assert.Equal(3, sections.Length);
        Assert.Contains("<bdi>Ada</bdi></td><td class=\"score\">10</td><td class=\"verified\" title=\"Verified by replay\">✓</td>", sections[1]);
        Assert.Contains("<bdi>Bo</bdi></td><td class=\"score\">9</td><td class=\"verified\"></td>", sections[1]);
        Assert.DoesNotContain("verified", sections[2]);
    }

    [Fact]
    public void Boards_come_in_order_with_links_and_an_empty_one_says_so()
    {
        var html = BoardPage.Render([Board(new PageEntry(1, "Ada", 10)), new PageBoard("board-2", "Bomb", [])], Now);
        Assert.True(html.IndexOf("<h2 id=\"board-1-title\">Classic", StringComparison.Ordinal) < html.IndexOf("<h2 id=\"board-2-title\">Bomb", StringComparison.Ordinal));
        Assert.Contains("<a href=\"#board-1\">Classic</a><a href=\"#board-2\">Bomb</a>", html);
        // The message comes straight after the heading, where a board with rows has its table.
        Assert.Contains("Bomb</h2>\n<p class=\"empty\">No scores yet.</p>", html);
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("http", html, StringComparison.OrdinalIgnoreCase);
    }
}
