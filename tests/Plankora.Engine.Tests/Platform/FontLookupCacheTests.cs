/*
 * Checks the file that remembers which font files a lookup found, so that a later start need not
 * ask again. Find takes the cache path, the question, a stamp of the font set-up and a lookup to
 * fall back on. The tests count calls to that lookup, or make it throw, to tell a kept answer from
 * a fresh one.
 */
namespace Plankora.Engine.Tests;

/// <summary>The kept font lookup answers a start only while the question, the font set-up and the files are as they were.</summary>
public sealed class FontLookupCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-fontcache-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Face(string name)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, "not really a font");
        return path;
    }

    [Theory]
    [InlineData("same", false)]
    [InlineData("other question", true)]
    [InlineData("fonts changed", true)]
    [InlineData("file gone", true)]
    [InlineData("damaged", true)]
    public void A_later_start_takes_the_kept_answer_unless_something_changed(string change, bool asksAgain)
    {
        var cache = Path.Combine(_dir, "fonts.cache");
        var first = new FontPaths(Face("regular.ttf"), Face("bold.ttf"), Face("symbols.ttf"));
        // Lookup captures this variable, so a case that changes it below also changes what a
        // second lookup finds.
        var answer = first;
        var asked = 0;
        FontPaths Lookup()
        {
            asked++;
            return answer;
        }
        Assert.Equal(first, FontLookupCache.Find(cache, "Inter", "stamp 1", Lookup));

        var (question, stamp) = ("Inter", "stamp 1");
        switch (change)
        {
            case "other question": question = "Noto Sans"; break;
            case "fonts changed": stamp = "stamp 2"; break;
            // The kept answer still names the deleted bold file, so it may not be used even though
            // question and stamp match; the new lookup finds no bold.
            case "file gone": File.Delete(first.Bold!); answer = first with { Bold = null }; break;
            // Only the opening lines are left, with the right question but no stamp or paths, so
            // the file must count as no answer.
            case "damaged": File.WriteAllText(cache, "plankora font lookup 1\nquestion Inter\n"); break;
        }
        var second = FontLookupCache.Find(cache, question, stamp, Lookup);

        Assert.Equal(asksAgain ? 2 : 1, asked);
        Assert.Equal(answer, second);
        // What was asked last is kept for the start after.
        Assert.Equal(answer, FontLookupCache.Find(cache, question, stamp, () => throw new InvalidOperationException("asked a third time")));
    }

    [Fact]
    public void Finding_nothing_is_kept_too_and_a_path_that_cannot_be_written_in_a_line_is_not()
    {
        var cache = Path.Combine(_dir, "fonts.cache");
        Assert.Equal(FontPaths.None, FontLookupCache.Find(cache, "Inter", "s", () => FontPaths.None));
        Assert.Equal(FontPaths.None, FontLookupCache.Find(cache, "Inter", "s", () => throw new InvalidOperationException("asked again")));

        // A line break inside the path would split it in two when read back, so the answer is
        // returned but no cache file is made.
        var odd = new FontPaths(null, "/fonts/odd\nname.ttf");
        var other = Path.Combine(_dir, "other.cache");
        Assert.Equal(odd, FontLookupCache.Find(other, "Inter", "s", () => odd));
        Assert.False(File.Exists(other));
    }

    [Fact]
    public void The_question_names_every_family_and_file_wanted()
    {
        var inter = new FontFamily("Inter", ["Inter-Bold.otf"], ["Inter-Regular.otf"]);
        var dejavu = new FontFamily("DejaVu Sans", ["DejaVuSans-Bold.ttf"], ["DejaVuSans.ttf"]);
        var question = FontLookupCache.Question([inter], dejavu);
        Assert.NotEqual(question, FontLookupCache.Question([inter], null));
        Assert.NotEqual(question, FontLookupCache.Question([inter with { BoldFiles = ["Inter-SemiBold.otf"] }], dejavu));
        // Order counts too, since families are listed by preference.
        Assert.NotEqual(question, FontLookupCache.Question([dejavu, inter], dejavu));
        // The arrays here are new objects with the same names, so the question has to be built
        // from their contents.
        Assert.Equal(question, FontLookupCache.Question([new FontFamily("Inter", ["Inter-Bold.otf"], ["Inter-Regular.otf"])], dejavu));
    }
}
