namespace Plankora;

/// <summary>
/// Analytics hooks of the two services the game reports to. The desktop build has neither, so each event
/// becomes a line in the debug log.
/// </summary>
public static class AnalyticsLogMgr
{
    public static void VeltisCustomEvent(string eventName) => Mylog.Log($"analytics: veltis custom event '{eventName}'");

    public static void PyrelLogEvent(string eventName) => Mylog.Log($"analytics: pyrel log event '{eventName}'");

    /// <summary>One event to both services, in their fixed order.</summary>
    public static void LogEvent(string eventName)
    {
        VeltisCustomEvent(eventName);
        PyrelLogEvent(eventName);
    }
}
