/*
 * Turns each sent event into one line of text, built in a reused buffer and logged under the
 * analytics id; session and user id calls write nothing.
 */
using System.Globalization;
using System.Text;
using Corvel.Core.Logging;

namespace Corvel.Analytics;

/// <summary>Writes every event to the log as one line: its name and its attributes in order.</summary>
public sealed class LogAnalyticsProvider : AnalyticsProvider
{
    private readonly StringBuilder m_line = new();

    public override void ResumeSession()
    {
    }

    public override void PauseSession()
    {
    }

    public override void SetUserID(string id)
    {
    }

    public override void Send(AnalyticEvent analyticEvent)
    {
        var line = m_line.Clear().Append("Event \"").Append(analyticEvent.Name).Append('"');
        foreach (var (key, value) in analyticEvent.Attributes)
        {
            line.Append(' ').Append(key).Append('=');
            // Numbers print alike in every locale: 1.5 stays 1.5, never 1,5. Texts and booleans
            // take the other branch.
            if (value is IFormattable f)
            {
                line.Append(f.ToString(null, CultureInfo.InvariantCulture));
            }
            else
            {
                // A null value appends nothing, which leaves a bare "key=".
                line.Append(value?.ToString());
            }
        }
        Log.Info(LogID.ANALYTICS, line.ToString());
    }
}
