using System.Text.Json.Serialization;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Tav;

/// <summary>
/// Where the consent texts point: the support site (whose "/privacy" page manages the player's data
/// consent) and the maker's web site (whose "/privacy-policy/" page is the privacy policy). Registered
/// in the configuration registry; without an entry the defaults apply. Addresses must use https.
/// </summary>
public sealed class ConsentConfig : DataAsset
{
    public const string DefaultSupportSiteAddress = "https://support.corvel.example";
    public const string DefaultWebSiteAddress = "https://www.corvel.example";

    private static readonly ConsentConfig s_defaults = new();

    [JsonInclude]
    private string m_supportSiteAddress = DefaultSupportSiteAddress;

    [JsonInclude]
    private string m_webSiteAddress = DefaultWebSiteAddress;

    /// <summary>The registered settings, or the defaults.</summary>
    public static ConsentConfig Current => ConfigManager.Instance.GetConfig<ConsentConfig>() ?? s_defaults;

    /// <summary>The support site, without a trailing '/'.</summary>
    public string SupportSiteAddress => Secure(m_supportSiteAddress, DefaultSupportSiteAddress, "support site address");

    /// <summary>The maker's web site, without a trailing '/'.</summary>
    public string WebSiteAddress => Secure(m_webSiteAddress, DefaultWebSiteAddress, "web site address");

    /// <summary>Settings made in code (tests, tools).</summary>
    public static ConsentConfig Create(string supportSiteAddress, string webSiteAddress)
        => new() { m_supportSiteAddress = supportSiteAddress, m_webSiteAddress = webSiteAddress };

    private static string Secure(string configured, string fallback, string what)
    {
        if (Uri.TryCreate(configured, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            return configured.TrimEnd('/');
        }
        Log.Error(ConsentLog.CONSENT, "The consent " + what + " '{0}' is not an https address; using '{1}'.", configured, fallback);
        return fallback;
    }
}

/// <summary>The consent gate's log category.</summary>
public static class ConsentLog
{
    public static readonly int CONSENT = ConsoleLog.CreateCategory("Consent");
}

/// <summary>Where the consent gate stands; it only moves forward within one run.</summary>
public enum ConsentRequestState
{
    WaitingForVantorConsentData = 0,
    WaitingForUserConsentAction = 1,
    ConsentGatheringCompleted = 2,
}
