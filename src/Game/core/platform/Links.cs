using System.Web;
using Corvel.Core.Platform;

namespace Corvel.Core;

/// <summary>
/// The outbound web addresses the game opens in the system browser: rating, more games and
/// customer support. The support address carries a query of facts from the registered
/// providers: the default one first, then those the backend client adds once it has started.
/// Hosts are deployment settings (<see cref="PlatformConfig"/>). Main thread only.
/// </summary>
public static class Links
{
    private static readonly List<ISupportInfoProvider> s_supportInfoProviders = new() { new DefaultSupportInfoProvider() };
    private static readonly OrderedDictionary<string, string> s_cachedSupportDictionary = new(StringComparer.Ordinal);

    public static string RateGame()
        => PlatformConfig.Current.BackendWebAddress + "/services/links/play/" + ProjectConfig.Instance.AppShortName.ToLowerInvariant();

    public static string MoreGames()
        => PlatformConfig.Current.BackendWebAddress + "/services/xpromo/moregames/play?games=" + Parameters.AppShortName.ToLowerInvariant();

    /// <summary>The support site with the providers' facts as its query.</summary>
    public static string CustomerSupport()
    {
        var args = s_cachedSupportDictionary;
        args.Clear();
        foreach (var provider in s_supportInfoProviders)
        {
            provider.AppendSupportArgs(args);
        }
        var pieces = ListPool<string>.Get();
        try
        {
            foreach (var pair in args)
            {
                pieces.Add(pair.Key + "=" + HttpUtility.UrlEncode(pair.Value));
            }
            return PlatformConfig.Current.CustomerSupportAddress + "?" + string.Join("&", pieces);
        }
        finally
        {
            ListPool<string>.Release(pieces);
        }
    }

    /// <summary>Appends a provider; no duplicate check, no removal.</summary>
    public static void RegisterSupportInfoProvider(ISupportInfoProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        s_supportInfoProviders.Add(provider);
    }

    /// <summary>Back to the default provider alone (tests).</summary>
    internal static void ResetForTests()
    {
        s_supportInfoProviders.Clear();
        s_supportInfoProviders.Add(new DefaultSupportInfoProvider());
        s_cachedSupportDictionary.Clear();
    }
}
