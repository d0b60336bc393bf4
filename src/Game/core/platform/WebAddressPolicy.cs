namespace Corvel.Core.Platform;

/// <summary>
/// Which addresses the web view may open. Pages come from backend answers and run with scripts
/// on, so only https addresses whose host is on the configured allow-list pass.
/// </summary>
public static class WebAddressPolicy
{
    /// <summary>True when allowed; otherwise <paramref name="refusal"/> says why.</summary>
    public static bool IsAllowed(string? url, IReadOnlyList<string> allowedHosts, out Uri? uri, out string refusal)
    {
        uri = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.Scheme != Uri.UriSchemeHttps)
        {
            refusal = "Refused to open '" + url + "': only https addresses are opened.";
            return false;
        }
        for (int i = 0; i < allowedHosts.Count; i++)
        {
            if (string.Equals(parsed.IdnHost, allowedHosts[i], StringComparison.OrdinalIgnoreCase))
            {
                uri = parsed;
                refusal = string.Empty;
                return true;
            }
        }
        refusal = "Refused to open '" + url + "': the host '" + parsed.IdnHost + "' is not on the allow-list.";
        return false;
    }
}
