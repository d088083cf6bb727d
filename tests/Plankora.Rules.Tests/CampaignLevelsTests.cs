/*
 * Reads the levels built into the rules through CampaignLevels.Spec and checks what each gives a
 * game, then how bad numbers and broken documents are refused. Spec counts levels from 1 while
 * Text and ResourceOf count from 0, so level 1 is document 0.
 */
namespace Plankora.Rules.Tests;

/// <summary>The campaign the rules carry: every shipped level reads into what a game starts from, with no game files.</summary>
public sealed class CampaignLevelsTests
{
    [Fact]
    public void Every_shipped_level_reads_with_its_board_special_objects_goals_and_clock()
    {
        var timed = 0;
        var objects = new HashSet<AdditionBlockType>();
        for (var n = 1; n <= CampaignLevels.Count; n++)
        {
            var spec = CampaignLevels.Spec(n);
            Assert.True(spec is not null, $"level {n} does not read");
            Assert.True(spec.isLevel);
            Assert.NotEmpty(spec.goals);
            // Goals go in the order of their kinds, whatever the document's order.
            Assert.Equal(spec.goals.OrderBy(g => g.type), spec.goals);
            Assert.Contains(spec.colours, c => c >= 0);
            if (spec.timeLimit > 0) timed++;
            foreach (var cell in spec.objects)
                foreach (var o in cell) objects.Add(o.kind);
        }
        // At least one level has a clock and at least one has none.
        Assert.InRange(timed, 1, CampaignLevels.Count - 1);
        // The kinds listed must all occur somewhere in the campaign; further kinds are allowed.
        Assert.Superset(new HashSet<AdditionBlockType> { AdditionBlockType.BombCountdown, AdditionBlockType.Ice, AdditionBlockType.Brick, AdditionBlockType.RocketHorzVert }, objects);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(CampaignLevels.Count + 1)]
    [InlineData(-3)]
    public void A_number_outside_the_campaign_is_no_level(int number)
    {
        Assert.Null(CampaignLevels.Spec(number));
        Assert.Null(CampaignLevels.Text(number - 1));
    }

    [Fact]
    public void A_level_read_through_a_text_source_is_refused_whole_when_its_document_is_broken()
    {
        var good = CampaignLevels.Text(0)!;
        // The source answers to one name only, so this also checks which resource Spec asks for.
        Assert.NotNull(CampaignLevels.Spec(p => p == LevelDocument.ResourceOf(0) ? good : null, 1));
        Assert.Null(CampaignLevels.Spec(_ => null, 1));
        // The replacement puts a 1 before the width's digits, so 8 would read as 18. Spec answers
        // null where Parse throws.
        Assert.Null(CampaignLevels.Spec(_ => good.Replace("<Width>", "<Width>1", StringComparison.Ordinal), 1));
        var e = Assert.Throws<LevelFileException>(() => LevelDocument.Parse(good.Replace("<Width>", "<Width>1", StringComparison.Ordinal), "Level0"));
        Assert.StartsWith("Level0: a 1", e.Message, StringComparison.Ordinal);
    }
}
