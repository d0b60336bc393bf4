using System.Text.Json.Serialization;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// Deployment settings of the platform bridges: the backend's web address and the support site
/// used by the outbound links, and the hosts the web view may open. Registered in the
/// configuration registry; without an entry the defaults below apply. Addresses must use https.
/// </summary>
public sealed class PlatformConfig : DataAsset
{
    public const string DefaultBackendWebAddress = "https://services.corvel.example";
    public const string DefaultCustomerSupportAddress = "https://support.corvel.example/contact";

    private static readonly PlatformConfig s_defaults = new();

    [JsonInclude]
    private string m_backendWebAddress = DefaultBackendWebAddress;

    [JsonInclude]
    private string m_customerSupportAddress = DefaultCustomerSupportAddress;

    [JsonInclude]
    private List<string> m_webViewAllowedHosts = new() { "services.corvel.example" };

    /// <summary>The registered settings, or the defaults.</summary>
    public static PlatformConfig Current => ConfigManager.Instance.GetConfig<PlatformConfig>() ?? s_defaults;

    /// <summary>Base of the rate and more-games links, without a trailing '/'.</summary>
    public string BackendWebAddress => SecureAddress(m_backendWebAddress, DefaultBackendWebAddress, "backend web address");

    /// <summary>The support site, to which the support query is appended.</summary>
    public string CustomerSupportAddress => SecureAddress(m_customerSupportAddress, DefaultCustomerSupportAddress, "customer support address");

    public IReadOnlyList<string> WebViewAllowedHosts => m_webViewAllowedHosts;

    /// <summary>Settings made in code (tests, tools).</summary>
    public static PlatformConfig Create(string backendWebAddress, string customerSupportAddress, IEnumerable<string> webViewAllowedHosts)
    {
        var config = new PlatformConfig
        {
            m_backendWebAddress = backendWebAddress,
            m_customerSupportAddress = customerSupportAddress,
        };
        config.m_webViewAllowedHosts = new List<string>(webViewAllowedHosts);
        return config;
    }

    private static string SecureAddress(string configured, string fallback, string what)
    {
        if (Uri.TryCreate(configured, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            return configured.TrimEnd('/');
        }
        Log.Error(LogID.PLATFORM, "The " + what + " '{0}' is not an https address; using '{1}'.", configured, fallback);
        return fallback;
    }
}
