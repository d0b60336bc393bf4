using System.Globalization;
using System.Text;
using Corvel.Core.Logging;

namespace Corvel.Analytics;

/// <summary>Writes every event to the log as one line: its name and its attributes in order.</summary>
public sealed class LogAnalyticsProvider : AnalyticsProvider
{
    public override void Send(AnalyticEvent analyticEvent)
    {
        var line = new StringBuilder("Event \"").Append(analyticEvent.Name).Append('"');
        foreach (var (key, value) in analyticEvent.Attributes)
        {
            line.Append(' ').Append(key).Append('=');
            line.Append(value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString());
        }
        Log.Info(LogID.ANALYTICS, line.ToString());
    }
}
