/*
 * Checks how the desktop reminder is stored, armed as a systemd user timer, shown over the session
 * bus and closed again. Services are built over a temporary data folder with a scripted process
 * runner, a settable clock and an environment taken from a dictionary, so no real systemctl is
 * run. Their work is queued, so a test calls Drain before it looks at files, recorded commands or
 * bus calls. Building a second service over the same folder stands for the next start of the game.
 * The bus tests run against a private dbus-daemon.
 */
using System.Diagnostics;
using Plankora.Engine;

namespace Plankora.Tests.Notifications;

public sealed class DesktopNotificationTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("plankora-remind-").FullName;
    /// <summary>
    /// Service callbacks add to this under a lock, and tests that read it after running a service
    /// take the same lock.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// The clock of every service here. It is passed as a lambda reading this field, so changing it
    /// moves the time for services that already exist.
    /// </summary>
    private DateTime _now = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Local);

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Records each command line and replies with the given function instead of starting a process.
    /// The wait and the standard input are ignored.
    /// </summary>
    private sealed class ScriptedRunner(Func<string, IReadOnlyList<string>, ProcessResult> answer) : IProcessRunner
    {
        public readonly List<string> runs = new();
        public ProcessResult Run(string file, IReadOnlyList<string> args, TimeSpan wait, byte[]? stdin = null)
        {
            lock (runs) runs.Add(file + " " + string.Join(' ', args));
            return answer(file, args);
        }
    }

    private static readonly ProcessResult Ok = new(true, true, 0, "");

    /// <summary>A data folder whose name holds what unit files and command lines must not take literally.</summary>
    private string DataDir() => Directory.CreateDirectory(Path.Combine(_root, "my data 100% $HOME")).FullName;

    /// <summary>
    /// Variables missing from the dictionary read as null, so the machine's own PATH or bus address
    /// cannot leak into a test. Initialize runs here, so the returned service is ready for use.
    /// </summary>
    private DesktopNotificationService Service(string data, IProcessRunner runner, Dictionary<string, string?> env)
    {
        var s = new DesktopNotificationService(data, runner, k => env.GetValueOrDefault(k), () => _now, l => { lock (_log) _log.Add(l); });
        s.Initialize();
        return s;
    }

    private static ScheduledNotification Daily(DateTime at) => new("Plankora", "Time To Relax - Play Plankora !!!", "icon_0", "icon_1", at, TimeSpan.FromDays(1));

    /// <summary>
    /// Replaces whatever was scheduled: cancel, drop the old channel, register it anew, then send.
    /// Deleting a channel that does not exist throws KeyNotFoundException, which is expected on the
    /// first call for a folder and therefore swallowed.
    /// </summary>
    private static void Schedule(DesktopNotificationService s, DateTime at)
    {
        s.CancelAllNotifications();
        try
        {
            s.DeleteNotificationChannel("daily_notify");
        }
        catch (KeyNotFoundException)
        {
        }
        s.RegisterNotificationChannel(NotificationMgr.DailyChannel("daily_notify"));
        s.SendNotification(Daily(at), "daily_notify");
        // Waits for the queued work, so callers can check its results straight away.
        Assert.True(s.Drain(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void With_a_user_timer_service_the_reminder_is_armed_daily_and_switching_off_removes_the_timer()
    {
        var data = DataDir();
        var bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        // An empty file is enough: the service only has to find the name on PATH, since the
        // scripted runner starts nothing.
        File.WriteAllText(Path.Combine(bin, "notify-send"), "");
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = Path.Combine(_root, "config"), ["PATH"] = bin };
        var runner = new ScriptedRunner((_, _) => Ok);
        var s = Service(data, runner, env);
        Schedule(s, new DateTime(2026, 12, 24, 20, 7, 0, DateTimeKind.Local));

        Assert.True(s.timerArmed);
        var timer = File.ReadAllText(s.timer.timerPath);
        // The fire time of 20:07 becomes a daily calendar rule; the date itself is left out of it.
        Assert.Contains("OnCalendar=*-*-* 20:07:00\n", timer);
        Assert.Contains("Unit=plankora-reminder.service", timer);
        var unit = File.ReadAllText(s.timer.servicePath);
        // In ExecStart both % and $ have to be doubled, so the folder is written as "my data 100%%
        // $$HOME".
        var icon = Path.Combine(data, "reminder-icon.png").Replace("%", "%%").Replace("$", "$$");
        Assert.Contains($"ExecStart=\"{bin}/notify-send\" \"--print-id\" \"--app-name=Plankora\" \"--urgency=normal\" \"--icon={icon}\"", unit);
        Assert.Contains("\"Plankora\" \"Time To Relax - Play Plankora !!!\"\n", unit);
        // Here only % is doubled and $ stays single, unlike in the command line above.
        Assert.Contains($"StandardOutput=truncate:{Path.Combine(data, "reminder-shown.id").Replace("%", "%%")}\n", unit);
        // The first four bytes of the PNG signature, showing that a real image was written.
        Assert.True(File.ReadAllBytes(Path.Combine(data, "reminder-icon.png")).AsSpan(0, 4).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }));
        // The order matters: the user manager is probed first, the new unit files are loaded
        // before the timer is enabled, and the restart comes last.
        Assert.Equal(
            ["systemctl --user show-environment", "systemctl --user daemon-reload", "systemctl --user enable --now plankora-reminder.timer", "systemctl --user restart plankora-reminder.timer"],
            runner.runs);

        // The next start finds the schedule where it was left.
        var again = Service(data, runner, env);
        // DateTime equality compares ticks and not the kind, so the expected value needs no
        // DateTimeKind.Local.
        Assert.Equal(new DateTime(2026, 12, 24, 20, 7, 0), again.state.scheduled!.fireTime);
        Assert.Equal(TimeSpan.FromDays(1), again.state.scheduled.repeat);

        // Leaves only the commands of the cancellation in the list.
        runner.runs.Clear();
        again.CancelAllScheduledNotifications();
        Assert.True(again.Drain(TimeSpan.FromSeconds(20)));
        Assert.Equal(["systemctl --user disable --now plankora-reminder.timer", "systemctl --user daemon-reload"], runner.runs);
        Assert.False(File.Exists(again.timer.timerPath));
        Assert.False(File.Exists(again.timer.servicePath));
        // A third service over the same folder finds no schedule, so the cancellation was saved
        // too.
        Assert.Null(Service(data, runner, env).state.scheduled);
    }

    [Fact]
    public void On_a_bare_machine_each_missing_piece_is_logged_once_and_the_schedule_is_still_kept()
    {
        var data = DataDir();
        // Every command answers as if its program were not installed.
        var runner = new ScriptedRunner((_, _) => ProcessResult.NotFound("No such file or directory"));
        var s = Service(data, runner, new Dictionary<string, string?>());
        Schedule(s, _now.Date.AddHours(20));
        // The second call replaces 20:00 with 20:05 and also gives the missing systemctl a second
        // chance to be logged, which the single-entry check below relies on.
        Schedule(s, _now.Date.AddHours(20).AddMinutes(5));
        Assert.False(s.timerArmed);
        Assert.Equal(_now.Date.AddHours(20).AddMinutes(5), s.dueInGame);
        Assert.Equal(_now.Date.AddHours(20).AddMinutes(5), Service(data, runner, new()).state.scheduled!.fireTime);

        // Due while the game runs, but there is no bus to show it on.
        using var world = new World(new HeadlessPlatform(1080, 2340), 1);
        // One minute past the 20:05 reminder. The first tick finds it due; the second must neither
        // repeat it nor log again.
        _now = _now.Date.AddHours(20).AddMinutes(6);
        s.Tick(world);
        s.Tick(world);
        Assert.True(s.Drain(TimeSpan.FromSeconds(20)));
        // _now is still on the 24th, so the next reminder is expected at 20:05 on the 25th, even
        // though this one could not be shown.
        Assert.Equal(_now.Date.AddDays(1).AddHours(20).AddMinutes(5), s.dueInGame);
        lock (_log)
        {
            Assert.Single(_log, l => l.Contains("systemctl is missing"));
            Assert.Single(_log, l => l.Contains("no session bus"));
        }
    }

    [Theory]
    [InlineData(9, 0, "2026-12-24 20:10")]
    [InlineData(21, 0, "2026-12-25 20:10")]
    [InlineData(20, 10, "2026-12-24 20:10")]
    public void A_passed_fire_time_waits_for_its_next_repeat(int hour, int minute, string expected)
    {
        // The reminder is for 20:10 on the 24th. At 9:00 it is still ahead, at 21:00 it moves on a
        // day, and at exactly 20:10 it still counts as the next one.
        var s = new ReminderSchedule("daily_notify", "t", "x", new DateTime(2026, 12, 24, 20, 10, 0), TimeSpan.FromDays(1));
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), s.NextAt(new DateTime(2026, 12, 24, hour, minute, 0)));
        // Without a repeat, a time that has passed has no next occurrence.
        Assert.Null((s with { repeat = null }).NextAt(new DateTime(2026, 12, 25, 0, 0, 0)));
    }

    [Fact]
    public void Words_of_a_command_line_are_quoted_and_cannot_break_the_unit_file()
    {
        // Inner quotes and the backslash each gain a backslash, % and $ are doubled, and the whole
        // word is wrapped in quotes.
        Assert.Equal("\"a \\\"b\\\" 50%% $$X \\\\\"", SystemdUserTimer.Quote("a \"b\" 50% $X \\"));
        // A line break would begin a new directive in the unit file, so it is refused rather than
        // escaped.
        Assert.Throws<ArgumentException>(() => SystemdUserTimer.Quote("one\nExecStart=/bin/evil"));
        Assert.Throws<ArgumentException>(() => SystemdUserTimer.PathValue("/tmp/x\n[Service]"));
    }

    [NeedsFact("dbus-daemon")]
    public void On_a_real_session_bus_a_due_reminder_is_shown_with_the_icon_and_the_next_start_closes_it()
    {
        using var bus = StartBus();
        var data = DataDir();
        // The service that showed the reminder is already disposed when this returns, so the one
        // built next has only the saved id to go by.
        var shown = ShowDueReminder(bus, data);
        using (var s = Service(data, NoTimer, BusEnv(bus)))
        {
            s.CancelAllDisplayedNotifications();
            Assert.True(s.Drain(TimeSpan.FromSeconds(20)));
            Assert.Equal([shown], bus.recorder.closed);
            Assert.Empty(s.state.shown);
        }
        // A complaint about the session bus would mean a call did not get through.
        lock (_log) Assert.DoesNotContain(_log, l => l.Contains("session bus"));
    }

    [NeedsFact("dbus-daemon", "notify-send")]
    public void A_reminder_the_timer_showed_while_the_game_was_closed_is_closed_by_the_next_start_too()
    {
        using var bus = StartBus();
        var data = DataDir();
        var shown = ShowDueReminder(bus, data);

        // While the game was closed the timer's notify-send showed one more; its id was left in the file.
        var sent = NotifySend(bus.address, data);
        // Null means notify-send printed no id, and there would be nothing to compare below.
        Assert.NotNull(sent);
        using (var s = Service(data, NoTimer, BusEnv(bus)))
        {
            s.CancelAllDisplayedNotifications();
            Assert.True(s.Drain(TimeSpan.FromSeconds(20)));
            // Both sides are sorted, so the order in which the two are closed does not matter.
            Assert.Equal(new[] { shown, sent!.Value }.Order(), bus.recorder.closed.Order());
            Assert.Empty(s.state.shown);
            // The id file is used up by the closing, so a later start does not close the same id
            // again.
            Assert.False(File.Exists(s.shownIdPath));
        }
        lock (_log) Assert.DoesNotContain(_log, l => l.Contains("session bus"));
    }

    /// <summary>
    /// Each access makes a new runner whose commands all fail with code 1. With no timer armed, the
    /// running game has to show the reminder itself.
    /// </summary>
    private static ScriptedRunner NoTimer => new((_, _) => new ProcessResult(true, true, 1, "Failed to connect to bus: No medium found"));

    private static PrivateBus StartBus() => PrivateBus.Start() ?? throw new InvalidOperationException("dbus-daemon did not start a bus");

    private static Dictionary<string, string?> BusEnv(PrivateBus bus) => new() { ["DBUS_SESSION_BUS_ADDRESS"] = bus.address };

    // The game, running at the reminder's time, shows it through the bus; its id is kept for the next start.
    private uint ShowDueReminder(PrivateBus bus, string data)
    {
        using var platform = new HeadlessPlatform(1080, 2340);
        using var world = new World(platform, 1);
        using var s = Service(data, NoTimer, BusEnv(bus));
        Schedule(s, _now.Date.AddHours(20));
        // Three seconds past the scheduled time, so the tick finds the reminder due.
        _now = _now.Date.AddHours(20).AddSeconds(3);
        s.Tick(world);
        Assert.True(s.Drain(TimeSpan.FromSeconds(20)));
        platform.BeginFrame(world.input);
        world.Step(platform.FrameTime);
        var shown = Assert.Single(bus.recorder.notified);
        Assert.Equal(("Plankora", Path.Combine(data, "reminder-icon.png"), "Plankora", "Time To Relax - Play Plankora !!!"), (shown.app, shown.icon, shown.summary, shown.body));
        Assert.Equal([shown.id], s.state.shown);
        // The id given by the bus, which callers expect to see among the closed ones.
        return shown.id;
    }

    /// <summary>Runs notify-send as the timer's unit does and keeps its printed id where the unit would.</summary>
    private static uint? NotifySend(string busAddress, string data)
    {
        var psi = new ProcessStartInfo(Needs.OnPath("notify-send") ?? "notify-send") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--print-id", "--app-name=Plankora", "--icon=" + Path.Combine(data, "reminder-icon.png"), "Plankora", "Time To Relax - Play Plankora !!!" })
            psi.ArgumentList.Add(a);
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = busAddress;
        using var p = Process.Start(psi)!;
        // Output is read to its end before waiting, so the child cannot block on a full pipe.
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10_000)) p.Kill();
        // The raw output is stored, line break included, as a redirected standard output would
        // leave it.
        File.WriteAllText(Path.Combine(data, DesktopNotificationService.ShownIdFile), output);
        return uint.TryParse(output.Trim(), out var id) ? id : null;
    }

    [Fact]
    public void The_reminder_file_keeps_its_format_and_reads_back()
    {
        var path = Path.Combine(_root, ReminderState.FileName);
        var state = new ReminderState
        {
            channels = { new NotificationChannel("daily", "Daily", null, NotificationImportance.Low, false, true, false, false, [1, 2], LockScreenVisibility.Secret) },
            scheduled = new ReminderSchedule("daily", "Plankora", "Time To Relax", new DateTime(2026, 12, 24, 20, 0, 0), TimeSpan.FromDays(1)),
            shown = { 7u },
        };
        state.Save(path, _log.Add);
        var text = File.ReadAllText(path);
        // Enums by name, indented: as earlier versions wrote it.
        Assert.Contains("\"importance\": \"Low\"", text);
        Assert.Contains("\"lockScreenVisibility\": \"Secret\"", text);
        // Line endings are normalised first, so the check of nesting and indentation holds on each
        // platform.
        Assert.Contains("\n  \"scheduled\": {\n    \"channel\": \"daily\"", text.ReplaceLineEndings("\n"));
        // One day in the constant TimeSpan format, d.hh:mm:ss.
        Assert.Contains("\"repeat\": \"1.00:00:00\"", text);
        var back = ReminderState.Load(path, _log.Add);
        Assert.Equal(state.scheduled, back.scheduled);
        Assert.Equal(state.shown, back.shown);
        Assert.Equal("Low", back.channels.Single().importance.ToString());
        // Save and Load report problems through the log callback, so an empty log means both went
        // through.
        Assert.Empty(_log);
    }
}
