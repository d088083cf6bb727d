using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Local notifications on the desktop. Channels and the schedule (fire time, repeat) are kept in the data folder.
/// Where a systemd user instance runs, a user timer shows the reminder at its time every day, also while the game
/// is closed; elsewhere, with a session bus, the game shows it itself when it comes due while running. Reminders on
/// screen are closed through the freedesktop notification service. Programs and bus calls run on one background
/// worker in the order asked, so the frame never waits on them; a missing bus, timer service or program is logged
/// once and the game goes on.
/// </summary>
public sealed class DesktopNotificationService : INotificationService, IWorldService, IDisposable
{
    public const string IconFile = "reminder-icon.png";
    public const string ShownIdFile = "reminder-shown.id";
    private static readonly TimeSpan BusTimeout = TimeSpan.FromSeconds(3);

    private readonly string _dataDir;
    private readonly IProcessRunner _runner;
    private readonly Func<string, string?> _environment;
    private readonly Func<DateTime> _now;
    private readonly Action<string> _log;
    private readonly SystemdUserTimer _timer;
    private readonly HashSet<string> _logged = new();
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private ReminderState _state = new();
    private FreedesktopNotifications? _bus;
    private bool _busTried;
    private DateTime? _dueInGame;
    private int _nextId = 1;

    public DesktopNotificationService(string dataDir, IProcessRunner runner, Func<string, string?> environment, Func<DateTime> localNow, Action<string> log)
    {
        _dataDir = dataDir;
        _runner = runner;
        _environment = environment;
        _now = localNow;
        _log = log;
        _timer = new SystemdUserTimer(runner, environment, LogOnce);
    }

    public string statePath => Path.Combine(_dataDir, ReminderState.FileName);
    public string iconPath => Path.Combine(_dataDir, IconFile);
    public string shownIdPath => Path.Combine(_dataDir, ShownIdFile);
    public ReminderState state => _state;
    public SystemdUserTimer timer => _timer;

    private volatile bool _timerArmed;

    /// <summary>True once the user timer holds the schedule (set by the worker).</summary>
    public bool timerArmed => _timerArmed;

    /// <summary>When the running game will show the reminder itself, if no timer holds it.</summary>
    public DateTime? dueInGame => _dueInGame;

    public void Initialize()
    {
        _state = ReminderState.Load(statePath, LogOnce);
    }

    // The picture is painted and written by the worker, the first time a reminder needs it, not at every start.
    private void EnsureIcon()
    {
        try
        {
            if (!File.Exists(iconPath)) FileUltil.WriteFile(iconPath, ReminderIcon.Png(), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogOnce($"reminder: could not write the icon {iconPath} ({e.Message})");
        }
    }

    public void CancelAllNotifications()
    {
        CancelAllDisplayedNotifications();
        CancelAllScheduledNotifications();
    }

    public void CancelAllDisplayedNotifications()
    {
        var ids = new List<uint>(_state.shown);
        try
        {
            // The timer's notify-send leaves the id it got in this file.
            if (File.Exists(shownIdPath))
            {
                foreach (var line in File.ReadAllLines(shownIdPath))
                    if (uint.TryParse(line.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
                File.Delete(shownIdPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogOnce($"reminder: could not read {shownIdPath} ({e.Message})");
        }
        if (_state.shown.Count > 0)
        {
            _state.shown.Clear();
            Save();
        }
        if (ids.Count == 0) return;
        Enqueue(() =>
        {
            var bus = Bus();
            if (bus is null) return;
            foreach (var id in ids)
            {
                try
                {
                    bus.CloseAsync(id).Wait(BusTimeout);
                }
                catch (Exception e)
                {
                    LogOnce($"reminder: the notification service did not close reminder {id} ({Inner(e).Message})");
                }
            }
        });
    }

    public void CancelAllScheduledNotifications()
    {
        _dueInGame = null;
        if (_state.scheduled is not null)
        {
            _state.scheduled = null;
            Save();
        }
        Enqueue(() =>
        {
            _timer.Disarm();
            _timerArmed = false;
        });
    }

    public void DeleteNotificationChannel(string channelId)
    {
        if (_state.channels.RemoveAll(c => c.id == channelId) == 0)
            throw new KeyNotFoundException($"no notification channel '{channelId}'");
        Save();
    }

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        _state.channels.RemoveAll(c => c.id == channel.id);
        _state.channels.Add(channel);
        Save();
    }

    public int SendNotification(ScheduledNotification n, string channelId)
    {
        if (!_state.channels.Exists(c => c.id == channelId))
            throw new InvalidOperationException($"notification channel '{channelId}' is not registered");
        var schedule = new ReminderSchedule(channelId, n.title, n.text, n.fireTime, n.repeatInterval);
        _state.scheduled = schedule;
        Save();
        // A fire time already past waits for its next repeat (the game was started after it).
        _dueInGame = schedule.NextAt(_now());
        Enqueue(() =>
        {
            if (!_timer.IsAvailable()) return;
            var notifySend = FindProgram("notify-send");
            if (notifySend is null)
            {
                LogOnce("reminder: notify-send is missing (libnotify-bin); the reminder shows only while the game runs");
                return;
            }
            EnsureIcon();
            _timerArmed = _timer.Arm(schedule, notifySend, iconPath, shownIdPath);
        });
        return _nextId++;
    }

    // Between reminders nothing is checked: a resting game loop wakes when the next one falls due.
    public bool IsBusy(World world) => false;

    public double WakeAt(World world) =>
        _dueInGame is { } due && !timerArmed ? world.platform.WallTime + Math.Max(0, (due - _now()).TotalSeconds) : double.PositiveInfinity;

    /// <summary>Shows a due reminder when no timer holds the schedule; checked each frame against the wall clock.</summary>
    public void Tick(World world)
    {
        if (_dueInGame is not { } due || timerArmed) return;
        var now = _now();
        if (now < due) return;
        var s = _state.scheduled;
        _dueInGame = s?.NextAt(now.AddSeconds(1));
        if (s is null) return;
        Enqueue(() =>
        {
            var bus = Bus();
            if (bus is null) return;
            EnsureIcon();
            try
            {
                var id = bus.NotifyAsync("Plankora", iconPath, s.title, s.text, iconPath).WaitAsync(BusTimeout).GetAwaiter().GetResult();
                world.Post(() =>
                {
                    _state.shown.Add(id);
                    Save();
                });
            }
            catch (Exception e)
            {
                LogOnce($"reminder: the notification service did not show the reminder ({Inner(e).Message})");
            }
        });
    }

    /// <summary>Waits for the background work asked so far; false when it did not finish in time.</summary>
    public bool Drain(TimeSpan timeout)
    {
        Task tail;
        lock (_gate) tail = _tail;
        return tail.Wait(timeout);
    }

    public void Dispose()
    {
        Drain(TimeSpan.FromSeconds(5));
        _bus?.Dispose();
        _bus = null;
    }

    private void Enqueue(Action job)
    {
        lock (_gate)
            _tail = _tail.ContinueWith(_ =>
            {
                try
                {
                    job();
                }
                catch (Exception e)
                {
                    LogOnce($"reminder: {e.GetType().Name}: {e.Message}");
                }
            }, TaskScheduler.Default);
    }

    /// <summary>The session bus's notification service, connected on first use (on the worker); null when there is none.</summary>
    private FreedesktopNotifications? Bus()
    {
        if (_bus is not null || _busTried) return _bus;
        _busTried = true;
        var address = _environment("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(address))
        {
            LogOnce("reminder: no session bus (DBUS_SESSION_BUS_ADDRESS is not set); reminders are not shown or closed by the game");
            return null;
        }
        try
        {
            _bus = FreedesktopNotifications.ConnectAsync(address, BusTimeout).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            LogOnce($"reminder: could not reach the session bus ({Inner(e).Message})");
        }
        return _bus;
    }

    private string? FindProgram(string name)
    {
        foreach (var dir in (_environment("PATH") ?? "/usr/local/bin:/usr/bin:/bin").Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private void Save() => _state.Save(statePath, LogOnce);

    private void LogOnce(string line)
    {
        lock (_logged)
            if (!_logged.Add(line.Split('(')[0])) return;
        _log(line);
    }

    private static Exception Inner(Exception e) => e is AggregateException { InnerException: { } i } ? i : e;
}
