namespace Plankora;

/// <summary>One notification's content and timing.</summary>
public sealed class ContentNotification
{
    public string id = "";
    public string title = "";
    public string? subtitle;
    public string content = "";
    public bool isRepeat;
    public int time_hours;
    public int time_minutes;
    public int time_seconds;
    /// <summary>Upper bound (exclusive) of the random delay added to the fire time, in minutes.</summary>
    public int rd_minutes;
    /// <summary>The day the manager was made, at the hours, minutes and seconds above (local time).</summary>
    public DateTime timePushAndroid;
    public TimeSpan intervalTime;
}
