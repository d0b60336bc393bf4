using System.Text.Json.Serialization;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Core.Platform;
using Engine;

namespace Tav;

/// <summary>
/// The maker's web pages the settings popup links to: the web site (its terms of use live under
/// "/terms-of-use/") and the featured page. A deployment setting in the configuration registry;
/// without an entry the defaults apply. Only https addresses are used.
/// </summary>
public sealed class SettingsLinksConfig : DataAsset
{
    public const string DefaultWebSiteAddress = "https://www.corvel.example";
    public const string DefaultFeaturedPage = "https://www.corvel.example/games/";

    private static readonly SettingsLinksConfig s_defaults = new();

    [JsonInclude] internal string m_webSiteAddress = DefaultWebSiteAddress;
    [JsonInclude] internal string m_featuredPage = DefaultFeaturedPage;

    public static SettingsLinksConfig Current => ConfigManager.Instance.GetConfig<SettingsLinksConfig>() ?? s_defaults;

    public string TermsOfUse => Secure(m_webSiteAddress, DefaultWebSiteAddress).TrimEnd('/') + "/terms-of-use/";

    public string FeaturedPage => Secure(m_featuredPage, DefaultFeaturedPage);

    /// <summary>
    /// Where the player manages their data consent: the support site's privacy page. The consent gate
    /// owns the full link (with the app's and the player's ids); this is its page without them.
    /// </summary>
    public static string ManageConsent()
    {
        var support = new Uri(PlatformConfig.Current.CustomerSupportAddress);
        return support.GetLeftPart(UriPartial.Authority) + "/privacy";
    }

    private static string Secure(string configured, string fallback)
    {
        if (WebLinks.IsSecure(configured))
        {
            return configured;
        }
        Log.Error(Corvel.Core.Logging.LogID.PLATFORM, "The settings link '{0}' is not an https address; using '{1}'.", configured, fallback);
        return fallback;
    }
}

/// <summary>Opens the game's outbound pages in the system browser, only over https.</summary>
public static class WebLinks
{
    public static bool IsSecure(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    /// <summary>Opens <paramref name="url"/>; anything but an https address is refused and logged.</summary>
    public static bool OpenSecure(string? url)
    {
        if (!IsSecure(url))
        {
            Log.Error(Corvel.Core.Logging.LogID.PLATFORM, "Refused to open '{0}': the game opens only https pages.", url ?? string.Empty);
            return false;
        }
        return AppInfo.OpenUrl(url!);
    }
}
