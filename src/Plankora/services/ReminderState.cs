using System.Text.Json;

namespace Plankora;

/// <summary>
/// What the desktop notification service keeps in the data folder between runs: the channels, the one scheduled
/// reminder (fire time and repeat) and the ids of reminders on screen, so the next start can take them away.
/// </summary>
public sealed class ReminderState
{
    public const string FileName = "reminder.json";

    public List<NotificationChannel> channels { get; set; } = new();
    public ReminderSchedule? scheduled { get; set; }
    public List<uint> shown { get; set; } = new();

    /// <summary>The stored state, or a fresh one when the file is missing or unreadable (a broken file is not kept).</summary>
    public static ReminderState Load(string path, Action<string> log)
    {
        try
        {
            if (!File.Exists(path)) return new ReminderState();
            return ReminderJson.Read(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log($"reminder: {path} could not be read ({e.Message}); starting with no schedule");
            return new ReminderState();
        }
    }

    public void Save(string path, Action<string> log)
    {
        try
        {
            FileUltil.WriteFile(path, ReminderJson.Write(this), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log($"reminder: could not write {path} ({e.Message})");
        }
    }
}
