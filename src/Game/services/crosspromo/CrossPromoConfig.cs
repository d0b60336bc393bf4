using System.Globalization;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Core.Platform;
using Engine;

namespace Corvel.CrossPromo;

/// <summary>
/// Where the cross-promotion service is asked. The host is a setting with none built in: the address
/// must be https (plain http only on this machine's loopback, for testing). Every value put into the
/// query is escaped.
/// </summary>
public sealed class CrossPromoConfig : DataAsset
{
    public const string DefaultPath = "/services/xpromo/xpromo/?games[]=";

    public string UrlBase = string.Empty;
    public string UrlOptions = "&sessions={0}&last_id={1}&platform={2}&hardware={3}&version={4}&resolution={5}x{6}&seconds_since_last={7}&os_version={8}&locale={9}&xpromo_version=2&language={10}";
    public bool BackButtonCloses = true;
    public string m_currentLanguage = string.Empty;

    public void SetLanguage(string language) => m_currentLanguage = language.ToLowerInvariant();

    /// <summary>Whether <see cref="UrlBase"/> may be asked: https, or http to the loopback.</summary>
    public bool HasUsableBase(out string refusal)
    {
        if (!Uri.TryCreate(UrlBase, UriKind.Absolute, out var uri))
        {
            refusal = "the service address is not set";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        {
            refusal = string.Empty;
            return true;
        }
        refusal = "the service address '" + UrlBase + "' is not https";
        return false;
    }

    public string GetUrl(CrossPromo promo)
    {
        if (m_currentLanguage.Length == 0)
        {
            SetLanguage(SystemLanguageHeaderMappings.GetCodeFromSystemLanguage(AppInfo.SystemLanguage));
        }
        string url = UrlBase + Escape(Parameters.AppShortName) + string.Format(
            CultureInfo.InvariantCulture,
            UrlOptions,
            Parameters.SessionCount,
            promo.PreviousPromo,
            Escape(Parameters.OS),
            Escape(AppInfo.DeviceModel),
            Escape(Parameters.AppVersion),
            Screen.Width,
            Screen.Height,
            promo.DiffTime,
            Escape(Parameters.OsVersion),
            Escape(Parameters.Locale),
            Escape(m_currentLanguage));
        Log.Info(LogID.CROSS_PROMO, "CrossPromo: url={0}", url);
        return url;
    }

    private static string Escape(string? value) => Uri.EscapeDataString(value ?? string.Empty);
}
