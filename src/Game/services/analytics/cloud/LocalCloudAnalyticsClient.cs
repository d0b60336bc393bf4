/*
 * Keeps analytics on the local disk, in two files per application id. The constructor takes the
 * client id from the session file, or makes one, and writes the file straight away so that a later
 * client finds the same id. The session file is replaced whole on each write, while the events
 * file only grows. Pausing changes just the stored flag: RecordEvent does not look at it, so
 * events recorded during a pause are written too. IO and access errors end in a logged warning;
 * exceptions of other types reach the caller.
 */
using System.Globalization;
using Corvel.Core;
using Corvel.Core.Logging;

namespace Corvel.Analytics.Cloud;

/// <summary>
/// A client that appends every recorded event as one JSON line (time, session, name, metrics, text
/// attributes) to "&lt;application id&gt;_events.jsonl" in the data folder, and keeps its session and its
/// client id in the session file beside it. A file that cannot be written is logged; the game goes on.
/// </summary>
public sealed class LocalCloudAnalyticsClient : ICloudAnalyticsClient
{
    private readonly string m_eventsPath;
    private readonly string m_sessionPath;
    private readonly string m_clientId;
    /// <summary>
    /// New for each instance and fixed for its life, so a pause and resume stay in the same
    /// session; contrast the client id, which outlives the process through the session file.
    /// </summary>
    private readonly string m_sessionId;
    private bool m_paused;

    public LocalCloudAnalyticsClient(string applicationId)
    {
        m_eventsPath = CloudAnalyticsFiles.EventsFilePath(applicationId);
        m_sessionPath = CloudAnalyticsFiles.SessionFilePath(applicationId);
        // Needs the session path set above, and must come before WriteSession, which overwrites
        // the file the old id is read from. When no usable id is found, a new GUID takes its
        // place.
        m_clientId = ReadClientId() ?? Guid.NewGuid().ToString("D");
        m_sessionId = NewSessionId();
        WriteSession();
    }

    public string EventsPath => m_eventsPath;

    public string SessionPath => m_sessionPath;

    public string ClientContextJson => JSON.Serialise(new Dictionary<string, object>(StringComparer.Ordinal)
    {
        ["client"] = new Dictionary<string, object>(StringComparer.Ordinal) { ["client_id"] = m_clientId },
    });

    public void ResumeSession()
    {
        // The constructor has already written the unpaused state, so a resume without a pause
        // before it leaves the file untouched.
        if (!m_paused)
        {
            return;
        }
        m_paused = false;
        WriteSession();
    }

    public void PauseSession()
    {
        // Not guarded as resume is: a second pause rewrites the file with a newer "_updated" time.
        m_paused = true;
        WriteSession();
    }

    public void RecordEvent(CloudCustomEvent customEvent)
    {
        var metrics = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, value) in customEvent.Metrics)
        {
            metrics[name] = value;
        }
        var attributes = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, value) in customEvent.Attributes)
        {
            attributes[name] = value;
        }
        var line = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["time"] = AnalyticsClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            ["session"] = m_sessionId,
            ["name"] = customEvent.Name,
            ["metrics"] = metrics,
            ["attributes"] = attributes,
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_eventsPath)!);
            // The file is opened and closed for each event, so nothing waits in memory. The
            // explicit newline ends each record the same way on every platform.
            File.AppendAllText(m_eventsPath, JSON.Serialise(line) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.ANALYTICS, "Could not write the analytics event {0} to {1}: {2}", customEvent.Name, m_eventsPath, e.Message);
        }
    }

    private static string NewSessionId() => Guid.NewGuid().ToString("D");

    private string? ReadClientId()
    {
        try
        {
            // The id counts only if it parses as a GUID, and is returned as the stored text, not
            // reformatted. A missing file, another JSON shape or a non-string id falls through to
            // null without a warning.
            if (File.Exists(m_sessionPath) && JSON.Deserialise(File.ReadAllText(m_sessionPath)) is Dictionary<string, object> map
                && map.TryGetValue("_clientId", out object? id) && id is string text && Guid.TryParse(text, out _))
            {
                return text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.ANALYTICS, "Could not read the analytics session file {0}: {1}", m_sessionPath, e.Message);
        }
        return null;
    }

    private void WriteSession()
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["_sessionId"] = m_sessionId,
            ["_clientId"] = m_clientId,
            ["_paused"] = m_paused,
            ["_updated"] = AnalyticsClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_sessionPath)!);
            File.WriteAllText(m_sessionPath, JSON.Serialise(map));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.ANALYTICS, "Could not write the analytics session file {0}: {1}", m_sessionPath, e.Message);
        }
    }
}
