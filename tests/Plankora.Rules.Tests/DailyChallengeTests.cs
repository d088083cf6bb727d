/*
 * Pins down how a calendar day becomes one start state, one board id and one span of time in which
 * its games are taken. Equal days must give equal deals, an id must lead back to its day, and the
 * clock checks probe each boundary to the tick.
 */
namespace Plankora.Rules.Tests;

public sealed class DailyChallengeTests
{
    [Fact]
    public void A_day_deals_the_same_pieces_to_everyone_and_the_next_day_others()
    {
        var day = new DateOnly(2027, 1, 5);
        Assert.Equal("2027-01-05", DailyChallenge.DateText(day));
        Assert.Equal(DailyChallenge.StartState(day), DailyChallenge.StartState(new DateOnly(2027, 1, 5)));
        Assert.NotEqual(DailyChallenge.StartState(day), DailyChallenge.StartState(day.AddDays(1)));
        var one = GameState.New(DailyChallenge.Level(), DailyChallenge.Stream(day));
        var two = GameState.New(DailyChallenge.Level(), DailyChallenge.Stream(day));
        Assert.Equal((10, 10), (one.width, one.height));
        Assert.Equal(DailyChallenge.StartState(day), one.startState);
        for (var i = 0; i < 3; i++)
        {
            // Cast flattens the two-dimensional shape, so a 1 x 2 and a 2 x 1 piece would compare
            // equal here; the row count on the next line tells them apart.
            Assert.Equal(one.bar[i].shape!.Cast<TileStatus>(), two.bar[i].shape!.Cast<TileStatus>());
            Assert.Equal(one.bar[i].shape!.GetLength(0), two.bar[i].shape!.GetLength(0));
            Assert.Equal(one.bar[i].colour, two.bar[i].colour);
        }
    }

    /// <summary>
    /// The id is 1,000,000,000 plus the date as yyyymmdd: 5 January 2027 is 20270105, which gives
    /// 1020270105.
    /// </summary>
    [Theory]
    [InlineData(2027, 1, 5, 1020270105)]
    [InlineData(2028, 2, 29, 1020280229)]
    [InlineData(1999, 12, 31, 1019991231)]
    public void A_days_board_id_names_its_day(int year, int month, int d, int id)
    {
        var day = new DateOnly(year, month, d);
        Assert.Equal(id, DailyChallenge.GameId(day));
        Assert.True(DailyChallenge.TryDayOf(id, out var back));
        Assert.Equal(day, back);
    }

    /// <summary>
    /// In turn: a number without the leading 10, 30 February, month 13, day 0, zero, and a valid id
    /// negated.
    /// </summary>
    [Theory]
    [InlineData(2020081401)]
    [InlineData(1020270230)]
    [InlineData(1020271301)]
    [InlineData(1020270100)]
    [InlineData(0)]
    [InlineData(-1020270105)]
    public void Other_ids_are_no_days(int id) => Assert.False(DailyChallenge.TryDayOf(id, out _));

    [Fact]
    public void A_days_games_are_taken_from_its_midnight_until_ten_past_the_next()
    {
        var day = new DateOnly(2027, 1, 5);
        // This midnight ends the day under test, which therefore starts at midnight.AddDays(-1).
        var midnight = new DateTimeOffset(2027, 1, 6, 0, 0, 0, TimeSpan.Zero);
        Assert.False(DailyChallenge.IsTaken(day, midnight.AddDays(-1).AddTicks(-1)));
        Assert.True(DailyChallenge.IsTaken(day, midnight.AddDays(-1)));
        Assert.True(DailyChallenge.IsTaken(day, midnight.AddMinutes(10).AddTicks(-1)));
        Assert.False(DailyChallenge.IsTaken(day, midnight.AddMinutes(10)));
        Assert.False(DailyChallenge.IsOver(day, midnight.AddTicks(-1)));
        Assert.True(DailyChallenge.IsOver(day, midnight));
        // Another offset names the same instant.
        Assert.True(DailyChallenge.IsOver(day, new DateTimeOffset(2027, 1, 5, 19, 0, 0, TimeSpan.FromHours(-5))));
    }
}
