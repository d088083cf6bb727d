using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The daily reminder: every start of the game cancels what was scheduled or shown before and schedules the
/// evening reminder again, at 20:00 plus a random 0-29 minutes, repeating every day. The "Daily reminder" setting
/// (or --no-reminder for one run) leaves it cancelled instead.
/// </summary>
public sealed class NotificationMgr
{
    public const string ID_NOTIFICATION_DAILY = "daily_notify";
    public const string IconSmall = "icon_0";
    public const string IconLarge = "icon_1";

    public readonly GameMgr gameMgr;
    public readonly Dictionary<string, ContentNotification> listnotifies = new();
    private readonly INotificationService _service;
    private readonly Func<DateTime> _now;

    public NotificationMgr(GameMgr gameMgr)
        : this(gameMgr, gameMgr.context.notifications ?? new NoNotificationService(), gameMgr.context.localNow)
    {
    }

    public NotificationMgr(GameMgr gameMgr, INotificationService service, Func<DateTime> localNow)
    {
        this.gameMgr = gameMgr;
        _service = service;
        _now = localNow;
        LoadContentNotify();
        InitNotify();
    }

    public INotificationService service => _service;

    /// <summary>The setting and this run's command line agree that the reminder is wanted.</summary>
    public bool isReminderWanted => gameMgr.prefsMgr.DailyReminderOn && !gameMgr.context.noReminder;

    public void LoadContentNotify()
    {
        listnotifies.Clear();
        var today = _now().Date;
        var daily = new ContentNotification
        {
            id = ID_NOTIFICATION_DAILY,
            title = "Plankora",
            content = "Time To Relax - Play Plankora !!!",
            isRepeat = true,
            time_hours = 20,
            time_minutes = 0,
            time_seconds = 0,
            rd_minutes = 30,
            intervalTime = TimeSpan.FromDays(1),
        };
        daily.timePushAndroid = new DateTime(today.Year, today.Month, today.Day, daily.time_hours, daily.time_minutes, daily.time_seconds, DateTimeKind.Local);
        listnotifies[daily.id] = daily;
    }

    public void InitNotify()
    {
        _service.Initialize();
        if (_service is IWorldService ticking) gameMgr.world.AddService(ticking);
    }

    public void SendAllNotification() => SendAndroidNotification(ID_NOTIFICATION_DAILY);

    public void SendNotify(string id) => SendAndroidNotification(id);

    /// <summary>Cancels everything, then schedules <paramref name="id"/> again unless the reminder is switched off.</summary>
    public void SendAndroidNotification(string id)
    {
        _service.CancelAllNotifications();
        _service.CancelAllDisplayedNotifications();
        _service.CancelAllScheduledNotifications();
        if (!isReminderWanted)
        {
            Mylog.Log(gameMgr.context.noReminder ? "reminder: off for this run (--no-reminder)" : "reminder: switched off in the settings");
            return;
        }
        RegisterAndroidNotification(id);
        var content = listnotifies[id];
        var r = gameMgr.world.random.Next(0, content.rd_minutes);
        var fire = content.timePushAndroid.AddMinutes(r);
        _service.SendNotification(new ScheduledNotification(content.title, content.content, IconSmall, IconLarge, fire, content.intervalTime), id);
        Mylog.Log($"reminder: next at {fire:yyyy-MM-dd HH:mm}, then every {content.intervalTime.TotalHours:0} h");
    }

    public void RegisterAndroidNotification(string channelId)
    {
        try
        {
            _service.DeleteNotificationChannel(channelId);
        }
        catch (KeyNotFoundException)
        {
            // A channel that is not there yet is the usual case on a first run.
        }
        catch (Exception e)
        {
            Mylog.Log($"reminder: the old channel '{channelId}' could not be removed ({e.GetType().Name}: {e.Message})");
        }
        _service.RegisterNotificationChannel(DailyChannel(channelId));
    }

    public static NotificationChannel DailyChannel(string channelId) => new(
        channelId, null, null, NotificationImportance.High, canBypassDnd: true, canShowBadge: true,
        enableLights: false, enableVibration: false, vibrationPattern: null, LockScreenVisibility.Public);

    /// <summary>The desktop has one notification service, already handled above; nothing more to do.</summary>
    public void SendIOSNotification(string id)
    {
    }

    /// <summary>The "Daily reminder" switch: stores the choice; off cancels the reminder and its timer, on arms it again.</summary>
    public void SetDailyReminder(bool on)
    {
        gameMgr.prefsMgr.DailyReminderOn = on;
        SendAllNotification();
    }
}
