/*
 * Translates hub events into the service's custom events and passes them to one client, which also
 * receives the pause and resume calls. Those three operations first go through
 * CreateManagerIfNeeded, which needs a reachable analytics hub because the service comes from a
 * plug-in component on the hub's object. The same step fixes the session file path that
 * AddServiceEventData later reads. The settings are read when the client is made, so they must be
 * filled in before the first of these calls.
 */
using System.Globalization;
using Corvel.Core;

namespace Corvel.Analytics.Cloud;

/// <summary>
/// Records the hub's events with the mobile-analytics service, signed in anonymously through its
/// identity pool: numeric attributes become metrics, everything else text attributes (texts of 256
/// characters or more in 255-character pieces named name0, name1, ...). The client is made at the
/// first call of any operation and kept. The account, pool, roles and application id are settings;
/// none is built in.
/// </summary>
public sealed class CloudAnalyticsProvider : AnalyticsProvider
{
    /// <summary>
    /// Longest text stored under its plain name; 255 characters still fit, and 256 are split.
    /// </summary>
    public const int MaxAttributeLength = 255;

    public string AccountIdentifier = string.Empty;
    public string AnalyticsApplicationIdentifier = string.Empty;
    public string IdentityPoolIdentifier = string.Empty;
    public string UnauthenticatedRole = string.Empty;
    public string AuthenticatedRole = string.Empty;
    public string IdentityRegion = "us-east-1";
    public string AnalyticsRegion = "us-east-1";

    /// <summary>The key beside "udid" under which <see cref="AddServiceEventData"/> puts the client id (a setting).</summary>
    public string ClientIdKey = "client_id";

    /// <summary>
    /// Null until GetOrCreateClient has returned. If that call throws, the field stays null and the
    /// next operation tries again.
    /// </summary>
    private ICloudAnalyticsClient? m_manager;
    private string m_sessionFilePath = string.Empty;
    /// <summary>
    /// Empty until AddServiceEventData has found the id in the client's context; kept from then on.
    /// </summary>
    private string m_clientId = string.Empty;
    private CorvelAnalyticsProvider? m_corvelAnalyticsProvider;

    public ICloudAnalyticsClient? Client => m_manager;

    public string SessionFilePath => m_sessionFilePath;

    public override void ResumeSession()
    {
        CreateManagerIfNeeded();
        m_manager?.ResumeSession();
    }

    public override void PauseSession()
    {
        CreateManagerIfNeeded();
        m_manager?.PauseSession();
    }

    public override void Send(AnalyticEvent analyticEvent)
    {
        CreateManagerIfNeeded();
        if (m_manager == null)
        {
            return;
        }
        var customEvent = new CloudCustomEvent(analyticEvent.Name);
        foreach (var (name, value) in analyticEvent.Attributes)
        {
            // Bytes, decimals and booleans are not in the numeric case and go out as text, so true
            // becomes "True". A null converts to an empty text and ends up as " ". Metrics are
            // doubles, so a 64-bit integer beyond 2^53 may be rounded.
            switch (value)
            {
                case short or ushort or int or uint or long or ulong or float or double:
                    customEvent.AddMetric(name, Convert.ToDouble(value, CultureInfo.InvariantCulture));
                    break;
                case string text:
                    AddEventString(customEvent, name, text);
                    break;
                default:
                    AddEventString(customEvent, name, Convert.ToString(value, CultureInfo.InvariantCulture));
                    break;
            }
        }
        m_manager.RecordEvent(customEvent);
    }

    /// <summary>
    /// The hub catches this, logs it and goes on to the next provider; a direct caller has to
    /// handle the exception itself.
    /// </summary>
    public override void SetUserID(string id) => throw new NotImplementedException("The cloud analytics provider does not take a user id.");

    /// <summary>Adds the service's session id ("session") and the client id (under <see cref="ClientIdKey"/> and "udid").</summary>
    public void AddServiceEventData(Dictionary<string, object> data)
    {
        // The file is read again at each call, so a changed session id is picked up. When the file
        // is missing, or holds no such id, "session" is left as the caller had it.
        if (m_sessionFilePath.Length > 0 && File.Exists(m_sessionFilePath)
            && JSON.Deserialise(File.ReadAllText(m_sessionFilePath)) is Dictionary<string, object> session
            && session.TryGetValue("_sessionId", out object? sessionId) && sessionId != null)
        {
            data["session"] = sessionId;
        }
        // The context is parsed only while the id is unknown; before the client exists this is
        // skipped, and a later call tries again.
        if (m_clientId.Length == 0 && m_manager != null
            && JSON.Deserialise(m_manager.ClientContextJson) is Dictionary<string, object> context
            && context.TryGetValue("client", out object? client) && client is Dictionary<string, object> clientMap
            && clientMap.TryGetValue("client_id", out object? id) && id is string text)
        {
            m_clientId = text;
        }
        // Both keys are written even when the id is still unknown, then with an empty text, and
        // they replace values already in the dictionary.
        data[ClientIdKey] = m_clientId;
        data["udid"] = m_clientId;
    }

    /// <summary>A text attribute: empty as " ", under 256 characters as it is, longer in 255-character pieces.</summary>
    public static void AddEventString(CloudCustomEvent? customEvent, string? name, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            value = " ";
        }
        if (customEvent == null || string.IsNullOrEmpty(name))
        {
            return;
        }
        if (value.Length <= MaxAttributeLength)
        {
            customEvent.AddAttribute(name, value);
            return;
        }
        // A text of 600 characters under "info" becomes info0 and info1 with 255 each and info2
        // with the last 90; nothing is stored under plain "info".
        for (int piece = 0, start = 0; start < value.Length; piece++, start += MaxAttributeLength)
        {
            int length = Math.Min(MaxAttributeLength, value.Length - start);
            customEvent.AddAttribute(name + piece.ToString(CultureInfo.InvariantCulture), value.Substring(start, length));
        }
    }

    private void CreateManagerIfNeeded()
    {
        // The plug-in is looked up, and added if absent, at every call, even once the client
        // exists.
        var hub = Analytics.Instance;
        var plugin = hub.GetComponent<CloudAnalyticsPlugin>() ?? hub.AddComponent<CloudAnalyticsPlugin>();
        if (m_manager == null)
        {
            var service = plugin.Service;
            service.UseEngineWebRequests();
            var credentials = new CloudIdentityCredentials(AccountIdentifier, IdentityPoolIdentifier, UnauthenticatedRole, AuthenticatedRole, IdentityRegion);
            var config = new CloudClientConfig { AllowUseDataNetwork = true };
            m_manager = service.GetOrCreateClient(AnalyticsApplicationIdentifier, credentials, AnalyticsRegion, config);
            // Must be built from the same id as the client. SafeName replaces dots, so "a.b" gives
            // "a_b_session_storage.json" in the data folder.
            m_sessionFilePath = CloudAnalyticsFiles.SessionFilePath(AnalyticsApplicationIdentifier);
        }
        if (m_corvelAnalyticsProvider == null)
        {
            // Keeps the first match in list order; while there is none, the list is searched again
            // at each call.
            foreach (var provider in hub.Providers)
            {
                if (provider is CorvelAnalyticsProvider corvel)
                {
                    m_corvelAnalyticsProvider = corvel;
                    break;
                }
            }
        }
    }
}
