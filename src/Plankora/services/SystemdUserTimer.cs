using System.Globalization;
using System.Text;

namespace Plankora;

/// <summary>
/// A systemd user timer that shows the reminder while the game is closed: a oneshot service running notify-send
/// (its printed id goes to a file, so the next start can close the notification) and a timer at the fire time that
/// repeats daily. Unit files live under $XDG_CONFIG_HOME/systemd/user; systemctl runs by argument vector.
/// </summary>
public sealed class SystemdUserTimer(IProcessRunner runner, Func<string, string?> environment, Action<string> logOnce)
{
    public const string Name = "plankora-reminder";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    public string unitFolder
    {
        get
        {
            var config = environment("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
                config = Path.Combine(environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(config, "systemd", "user");
        }
    }

    public string servicePath => Path.Combine(unitFolder, Name + ".service");
    public string timerPath => Path.Combine(unitFolder, Name + ".timer");

    /// <summary>True when a user service manager answers; said once in the log when it does not.</summary>
    public bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var r = runner.Run("systemctl", ["--user", "show-environment"], Wait);
        if (r.started && r.exited && r.exitCode == 0) return true;
        logOnce(r.started ? $"reminder: no systemd user instance ({Trim(r.error)}); the reminder shows only while the game runs"
                          : "reminder: systemctl is missing; the reminder shows only while the game runs");
        return false;
    }

    /// <summary>Writes the units and starts the timer; false (logged once) when any step fails.</summary>
    public bool Arm(ReminderSchedule schedule, string notifySend, string iconPath, string shownIdFile)
    {
        try
        {
            Directory.CreateDirectory(unitFolder);
            FileUltil.WriteFile(servicePath, Encoding.UTF8.GetBytes(ServiceUnit(notifySend, schedule, iconPath, shownIdFile)), true);
            FileUltil.WriteFile(timerPath, Encoding.UTF8.GetBytes(TimerUnit(schedule)), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            logOnce($"reminder: could not write the timer units in {unitFolder} ({e.Message})");
            return false;
        }
        return Systemctl("daemon-reload") && Systemctl("enable", "--now", Name + ".timer") && Systemctl("restart", Name + ".timer");
    }

    /// <summary>Stops and removes the timer, if this game ever wrote one.</summary>
    public void Disarm()
    {
        if (!File.Exists(timerPath) && !File.Exists(servicePath)) return;
        Systemctl("disable", "--now", Name + ".timer");
        try
        {
            File.Delete(timerPath);
            File.Delete(servicePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logOnce($"reminder: could not remove the timer units ({e.Message})");
        }
        Systemctl("daemon-reload");
    }

    private bool Systemctl(params string[] args)
    {
        var all = new List<string> { "--user" };
        all.AddRange(args);
        var r = runner.Run("systemctl", all, Wait);
        if (r.started && r.exited && r.exitCode == 0) return true;
        logOnce($"reminder: systemctl --user {string.Join(' ', args)} failed ({(r.started ? $"exit {r.exitCode}: {Trim(r.error)}" : r.error)})");
        return false;
    }

    private static string Trim(string s) => s.Length > 200 ? s[..200] : s;

    public static string ServiceUnit(string notifySend, ReminderSchedule s, string iconPath, string shownIdFile)
    {
        var exec = string.Join(' ', new[]
        {
            notifySend, "--print-id", "--app-name=Plankora", "--urgency=normal",
            "--icon=" + iconPath, "--hint=string:image-path:" + iconPath, s.title, s.text,
        }.Select(Quote));
        return $"""
            [Unit]
            Description=Plankora daily reminder

            [Service]
            Type=oneshot
            ExecStart={exec}
            StandardOutput=truncate:{PathValue(shownIdFile)}

            """;
    }

    public static string TimerUnit(ReminderSchedule s)
    {
        var at = s.fireTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        var extra = "";
        string calendar;
        if (s.repeat == TimeSpan.FromDays(1))
        {
            calendar = "*-*-* " + at;
        }
        else
        {
            calendar = s.fireTime.ToString("yyyy-MM-dd ", CultureInfo.InvariantCulture) + at;
            if (s.repeat is { } every && every > TimeSpan.Zero)
                extra = $"OnUnitActiveSec={(long)every.TotalSeconds}s\n";
        }
        return $"""
            [Unit]
            Description=Plankora daily reminder

            [Timer]
            OnCalendar={calendar}
            {extra}AccuracySec=1s
            Unit={Name}.service

            [Install]
            WantedBy=timers.target

            """;
    }

    /// <summary>One word of an ExecStart line: quoted, with what systemd would expand or split escaped.</summary>
    public static string Quote(string word)
    {
        if (word.Contains('\n') || word.Contains('\r')) throw new ArgumentException("a unit file word cannot hold a line break", nameof(word));
        return "\"" + Escape(word).Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
    }

    /// <summary>A file path as a unit value: only % specifiers are expanded there.</summary>
    public static string PathValue(string path)
    {
        if (path.Contains('\n') || path.Contains('\r')) throw new ArgumentException("a unit file path cannot hold a line break", nameof(path));
        return path.Replace("%", "%%");
    }

    /// <summary>Doubles the characters systemd expands in command lines: % specifiers and $ variables.</summary>
    public static string Escape(string value) => value.Replace("%", "%%").Replace("$", "$$");
}
