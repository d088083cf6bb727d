namespace Plankora;

/// <summary>The game's side of the daily challenge: the clock its day is read from, and the day's own best.</summary>
public static class DailyPlay
{
    /// <summary>The wall clock in UTC; a test sets another.</summary>
    public static TimeProvider clock { get; set; } = TimeProvider.System;

    /// <summary>The key of a day's best in the preferences: the daily has one best per day.</summary>
    public static string BestKey(DateOnly day) => "bestscore_Daily_" + DailyChallenge.DateText(day);

    /// <summary>The best of today's daily on this profile (0: not played today).</summary>
    public static int TodaysBest(PrefsMgr prefs) => prefs.GetDailyBest(DailyChallenge.Today(clock));
}
