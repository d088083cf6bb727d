/*
 * Checks how the game schedules its daily reminder by starting a whole GameHost on a frozen local
 * clock with a recording PhoneService. Start builds the host and runs it past the start-up wait,
 * after which a test reads the service's call log, schedule, shown titles and channels. The
 * service outlives the host, so a second Start on the same service meets whatever the first run
 * left on the phone. A preference store passed to several starts carries the player's switch over
 * in the same way.
 */
using Plankora.Engine;

namespace Plankora.Tests.Notifications;

/// <summary>The daily reminder over a stand-in service that behaves like a phone's: it keeps what is scheduled and shown.</summary>
public sealed class ReminderTests
{
    private sealed class PhoneService : INotificationService
    {
        public readonly List<string> calls = new();
        public readonly List<(ScheduledNotification n, string channel)> scheduled = new();
        public readonly List<string> shown = new();
        public readonly Dictionary<string, NotificationChannel> channels = new();

        public void Initialize() => calls.Add("init");
        /// <summary>
        /// Only logs. The lists are emptied by the two narrower cancel calls below, so an empty
        /// list in a test proves that those were made.
        /// </summary>
        public void CancelAllNotifications() => calls.Add("cancel all");
        public void CancelAllDisplayedNotifications()
        {
            calls.Add("cancel displayed");
            shown.Clear();
        }
        public void CancelAllScheduledNotifications()
        {
            calls.Add("cancel scheduled");
            scheduled.Clear();
        }
        /// <summary>
        /// Logs before it throws for an unknown channel. On a first start no channel exists, so the
        /// game has to survive this exception and still register and send.
        /// </summary>
        public void DeleteNotificationChannel(string channelId)
        {
            calls.Add("delete channel");
            if (!channels.Remove(channelId)) throw new KeyNotFoundException(channelId);
        }
        public void RegisterNotificationChannel(NotificationChannel channel)
        {
            calls.Add("register channel");
            channels[channel.id] = channel;
        }
        public int SendNotification(ScheduledNotification notification, string channelId)
        {
            calls.Add("send");
            // Holds the game to its order: the channel must be registered before anything is sent
            // to it.
            Assert.True(channels.ContainsKey(channelId));
            scheduled.Add((notification, channelId));
            return scheduled.Count;
        }

        /// <summary>The phone shows what came due (while the game was closed).</summary>
        public void FireDue() => shown.AddRange(scheduled.Select(s => s.n.title));
    }

    /// <summary>
    /// The clock returns the same moment for the host's whole life, and the seed fixes the random
    /// draw. The caller owns the returned host and disposes it.
    /// </summary>
    private static GameHost Start(PhoneService service, DateTime now, int seed = 11, IPrefsStore? prefs = null, bool noReminder = false)
    {
        var host = new GameHost(prefs: prefs, seed: seed, notifications: service, localNow: () => now, noReminder: noReminder);
        // Scheduling waits one wall-clock second after start-up.
        host.Seconds(1.3);
        return host;
    }

    /// <summary>
    /// Midnight, so Day.AddHours(9) reads as nine o'clock.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 24, 0, 0, 0, DateTimeKind.Local);

    [Fact]
    public void Started_at_nine_the_reminder_is_set_for_this_evening_between_eight_and_half_past_and_repeats_daily()
    {
        var service = new PhoneService();
        using (Start(service, Day.AddHours(9)))
        {
            // The whole sequence matters: old notifications go before the channel is replaced, and
            // sending comes last.
            Assert.Equal(["init", "cancel all", "cancel displayed", "cancel scheduled", "delete channel", "register channel", "send"], service.calls);
            var (n, channel) = Assert.Single(service.scheduled);
            Assert.Equal("daily_notify", channel);
            Assert.Equal(("Plankora", "Time To Relax - Play Plankora !!!", "icon_0", "icon_1"), (n.title, n.text, n.smallIcon, n.largeIcon));
            Assert.Equal(Day.Date, n.fireTime.Date);
            Assert.Equal(20, n.fireTime.Hour);
            Assert.InRange(n.fireTime.Minute, 0, 29);
            Assert.Equal(0, n.fireTime.Second);
            Assert.Equal(TimeSpan.FromDays(1), n.repeatInterval);
            var c = service.channels["daily_notify"];
            Assert.Equal(new NotificationChannel("daily_notify", null, null, NotificationImportance.High, true, true, false, false, null, LockScreenVisibility.Public), c);
        }
    }

    [Fact]
    public void The_random_minute_covers_zero_to_twenty_nine_and_never_thirty()
    {
        var service = new PhoneService();
        using var host = Start(service, Day.AddHours(9));
        var minutes = new HashSet<int>();
        // With an even draw, one given minute stays out of 600 tries with a chance of about
        // (29/30)^600, roughly 1.5 in a billion, and the fixed seed makes the result repeatable.
        for (var i = 0; i < 600; i++)
        {
            host.hub.notificationMgr.SendAllNotification();
            // Single throws on two entries, so this also proves that each call clears the previous
            // schedule before it sends.
            minutes.Add(service.scheduled.Single().n.fireTime.Minute);
        }
        Assert.Equal(Enumerable.Range(0, 30).ToHashSet(), minutes);
    }

    [Fact]
    public void A_second_start_the_same_day_replaces_the_schedule_with_a_new_draw_and_clears_the_shade()
    {
        var service = new PhoneService();
        // The empty body ends the first run at once; its schedule stays behind in the service.
        using (Start(service, Day.AddHours(9), seed: 3)) { }
        var first = service.scheduled.Single().n.fireTime;
        // Copies the titles without emptying the schedule, so the next start finds both something
        // shown and something planned.
        service.FireDue();
        Assert.NotEmpty(service.shown);
        service.calls.Clear();
        using (Start(service, Day.AddHours(13), seed: 4))
        {
            Assert.Equal(["cancel all", "cancel displayed", "cancel scheduled"], service.calls.Where(c => c.StartsWith("cancel")));
            Assert.Empty(service.shown);
            var second = service.scheduled.Single().n.fireTime;
            Assert.Equal(first.Date, second.Date);
            // Rests on seeds 3 and 4 drawing different minutes. Only 30 values exist, so another
            // pair of seeds could collide.
            Assert.NotEqual(first, second);
        }
    }

    [Fact]
    public void Started_at_nine_in_the_evening_the_passed_time_is_handed_over_unchanged_with_its_daily_repeat()
    {
        var service = new PhoneService();
        using (Start(service, Day.AddHours(21)))
        {
            var n = service.scheduled.Single().n;
            Assert.True(n.fireTime < Day.AddHours(21));
            // Taking the drawn minute off must leave exactly 20:00 on the same day: 20:17 minus 17
            // minutes, for example.
            Assert.Equal(Day.AddHours(20), n.fireTime.AddMinutes(-n.fireTime.Minute));
            Assert.Equal(TimeSpan.FromDays(1), n.repeatInterval);
        }
    }

    [Fact]
    public void The_switch_off_cancels_the_reminder_and_keeps_it_off_and_no_reminder_skips_one_run_only()
    {
        var service = new PhoneService();
        var prefs = new MemoryPrefsStore();
        using (var host = Start(service, Day.AddHours(9), prefs: prefs))
        {
            Assert.True(host.hub.prefsMgr.DailyReminderOn);
            host.hub.notificationMgr.SetDailyReminder(false);
            Assert.Empty(service.scheduled);
            Assert.False(host.hub.prefsMgr.DailyReminderOn);
        }
        // The list was already empty, so it stays empty only if this start reads the stored switch
        // and sends nothing.
        using (Start(service, Day.AddHours(10), prefs: prefs)) Assert.Empty(service.scheduled);
        using (var host = Start(service, Day.AddHours(11), prefs: prefs))
        {
            host.hub.notificationMgr.SetDailyReminder(true);
            Assert.Single(service.scheduled);
        }
        // The run before left one entry, so the empty list below shows that a start without
        // reminder still cancels the old schedule.
        using (var host = Start(service, Day.AddHours(12), prefs: prefs, noReminder: true))
        {
            Assert.Empty(service.scheduled);
            Assert.True(host.hub.prefsMgr.DailyReminderOn);
        }
    }
}
