using System.Text.Json.Serialization;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Core.Platform;
using Engine;

namespace Tav;

/// <summary>
/// The page behind the settings popup's featured link, a deployment setting in the configuration
/// registry; without an entry the default applies. Only an https address is used. The web site and
/// support pages are the consent popups' settings (<see cref="ConsentConfig"/>).
/// </summary>
public sealed class SettingsLinksConfig : DataAsset
{
    public const string DefaultFeaturedPage = "https://www.corvel.example/games/";

    private static readonly SettingsLinksConfig s_defaults = new();

    [JsonInclude] internal string m_featuredPage = DefaultFeaturedPage;

    public static SettingsLinksConfig Current => ConfigManager.Instance.GetConfig<SettingsLinksConfig>() ?? s_defaults;

    /// <summary>The maker's terms of use, on the web site the consent popups link to.</summary>
    public static string TermsOfUse => ConsentConfig.Current.WebSiteAddress.TrimEnd('/') + "/terms-of-use/";

    public string FeaturedPage => Secure(m_featuredPage, DefaultFeaturedPage);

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
        if (AppInfo.OpenUrl(url!))
        {
            return true;
        }
        // Pressing a link must never look like nothing happened.
        new AlertView(null).Show(
            Text(PageNotOpenedTitleKey, PageNotOpenedTitle),
            Text(PageNotOpenedMessageKey, PageNotOpenedMessage),
            Text(PageNotOpenedButtonKey, PageNotOpenedButton));
        return false;
    }

    public const string PageNotOpenedTitleKey = "alert.page_not_opened_title";
    public const string PageNotOpenedMessageKey = "alert.page_not_opened_message";
    public const string PageNotOpenedButtonKey = "alert.page_not_opened_button";

    /// <summary>The English words, for a game whose string tables are not loaded.</summary>
    public const string PageNotOpenedTitle = "Page not opened";
    public const string PageNotOpenedMessage = "The page could not be opened on this computer.";
    public const string PageNotOpenedButton = "OK";

    private static string Text(string key, string english)
        => World.Current != null && Corvel.Localisation.LocalisationManager.Instance.TryTranslate(key, out var text) && !string.IsNullOrEmpty(text) ? text! : english;
}
