/*
 * Checks how RunOptions.TryCreate turns the mode and level arguments into options or an error
 * text.
 */
namespace Plankora.Tests.Campaign;

/// <summary>Asking for a campaign level on the command line.</summary>
public class LevelOptionTests
{
    /// <summary>
    /// A level alone implies LevelMode, LevelMode alone means level 1, and the mode name ignores
    /// case. The ends 1 and 100 are accepted where 0 and 101 are refused.
    /// </summary>
    [Theory]
    [InlineData(null, "7", 7, null)]
    [InlineData("LevelMode", null, 1, null)]
    [InlineData("levelmode", "100", 100, null)]
    [InlineData(null, "0", null, "not a level from 1 to 100")]
    [InlineData(null, "101", null, "not a level from 1 to 100")]
    [InlineData(null, "three", null, "not a level from 1 to 100")]
    [InlineData("Classic88", "3", null, "goes with --mode LevelMode")]
    public void A_level_is_a_number_from_1_to_100_in_the_level_mode(string? mode, string? level, int? expected, string? problem)
    {
        var error = RunOptions.TryCreate(new CommandLineValues { Mode = mode, Level = level }, out var options);
        // Error and problem must be both null or both set, so an unexpected error fails here
        // before options is read.
        Assert.Equal(problem is null, error is null);
        if (problem is not null)
        {
            Assert.Contains(problem, error, StringComparison.Ordinal);
            return;
        }
        Assert.Equal(expected, options!.level);
        Assert.Equal(GameModeType.LevelMode, options.mode);
    }
}
