using System.Diagnostics;

namespace Engine;

/// <summary>
/// Seconds since the process was launched, for the start-up's milestones in the log (the first frame,
/// the first sight of the game), which the start-up timing script reads. Counted from the process's own
/// start time, so the runtime's start counts too.
/// </summary>
public static class LaunchClock
{
    private static readonly DateTime s_launched = ReadStartTime();

    public static double SecondsSinceLaunch => (DateTime.Now - s_launched).TotalSeconds;

    /// <summary>Logs a start-up milestone as "<paramref name="what"/> after N.NN s".</summary>
    public static void LogMilestone(string what) =>
        EngineLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what} after {SecondsSinceLaunch:F2} s"));

    private static DateTime ReadStartTime()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return process.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.Now; // no start time to read: count from the first use
        }
    }
}
