namespace Plankora;

/// <summary>The reminder as stored: its words, the channel, the first fire time (local) and the repeat (none for once).</summary>
public sealed record ReminderSchedule(string channel, string title, string text, DateTime fireTime, TimeSpan? repeat)
{
    /// <summary>The first fire time at or after <paramref name="now"/>, stepping by the repeat; null when a one-off has passed.</summary>
    public DateTime? NextAt(DateTime now)
    {
        if (fireTime >= now) return fireTime;
        if (repeat is not { } every || every <= TimeSpan.Zero) return null;
        var steps = (long)Math.Ceiling((now - fireTime).Ticks / (double)every.Ticks);
        var next = fireTime + TimeSpan.FromTicks(every.Ticks * steps);
        return next < now ? next + every : next;
    }
}
