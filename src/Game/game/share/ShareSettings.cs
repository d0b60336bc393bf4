using System.Text.Json.Serialization;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Tav;

/// <summary>
/// Deployment settings of sharing: the game's share link, offered after the share text. None by
/// default (then the text goes alone); a link that is not an absolute http(s) address is refused.
/// </summary>
public sealed class ShareSettings : DataAsset
{
    private static readonly ShareSettings s_defaults = new();

    [JsonInclude]
    private string m_shareLink = string.Empty;

    /// <summary>The registered settings, or the defaults.</summary>
    public static ShareSettings Current => ConfigManager.Instance.GetConfig<ShareSettings>() ?? s_defaults;

    /// <summary>The link to offer, or "" when none is set or the one set is unusable.</summary>
    public string ShareLink
    {
        get
        {
            string link = (m_shareLink ?? string.Empty).Trim();
            if (link.Length == 0)
            {
                return string.Empty;
            }
            if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            {
                return link;
            }
            Log.Error(Corvel.Sharing.LogID.SHARING, "The share link '{0}' is not a web address; shares go without a link.", link);
            return string.Empty;
        }
    }

    /// <summary>Settings made in code (tests, tools).</summary>
    public static ShareSettings Create(string shareLink) => new() { m_shareLink = shareLink };
}
