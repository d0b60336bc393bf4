using System.Text;
using Engine;

namespace Corvel.Analytics.Cloud;

/// <summary>Where the service client keeps its files: in the data folder, named after the application id.</summary>
public static class CloudAnalyticsFiles
{
    public const string SessionFileSuffix = "_session_storage.json";
    public const string EventsFileSuffix = "_events.jsonl";

    public static string SessionFilePath(string applicationId) => Path.Combine(AppInfo.PersistentDataPath, SafeName(applicationId) + SessionFileSuffix);

    public static string EventsFilePath(string applicationId) => Path.Combine(AppInfo.PersistentDataPath, SafeName(applicationId) + EventsFileSuffix);

    /// <summary>The id as a file-name part: ASCII letters, digits, '-' and '_' kept, anything else (separators, dots) as '_'.</summary>
    public static string SafeName(string applicationId)
    {
        var name = new StringBuilder(applicationId.Length);
        foreach (char c in applicationId)
        {
            name.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_');
        }
        return name.ToString();
    }
}
