namespace Corvel.Vantor;

/// <summary>
/// Which server addresses the client sends to. Requests carry session ids and tokens, so an address
/// must be absolute, https, without user information, query or fragment, on the configured server's
/// host or an allow-listed one; plain http is accepted only for the loopback interface (local test
/// servers). The same rule applies to the configured address and to the one a handshake returns.
/// </summary>
public static class BackendAddressPolicy
{
    /// <summary>
    /// The longest base address used. Request paths are appended to it; a real server's base is a
    /// host and perhaps a short path, so anything longer is a broken or hostile answer.
    /// </summary>
    public const int MaxAddressLength = 1024;

    /// <summary>True when the address may be used; <paramref name="normalised"/> is it without a trailing '/'.</summary>
    public static bool IsAllowed(string? address, string? configuredAddress, IReadOnlyList<string> allowedHosts, out string normalised, out string refusal)
    {
        normalised = string.Empty;
        if (address != null && address.Length > MaxAddressLength)
        {
            refusal = "an address longer than " + MaxAddressLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters";
            return false;
        }
        if (address != null && address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            refusal = "an address with control or space characters";
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            refusal = "not an absolute http or https address";
            return false;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            refusal = "an address with user information, a query or a fragment";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            refusal = "plain http is only used for the loopback interface";
            return false;
        }
        bool hostAllowed = uri.IsLoopback && IsLoopbackAddress(configuredAddress);
        if (!hostAllowed && Uri.TryCreate(configuredAddress, UriKind.Absolute, out var configured))
        {
            hostAllowed = string.Equals(configured.IdnHost, uri.IdnHost, StringComparison.OrdinalIgnoreCase);
        }
        for (int i = 0; !hostAllowed && i < allowedHosts.Count; i++)
        {
            hostAllowed = string.Equals(allowedHosts[i], uri.IdnHost, StringComparison.OrdinalIgnoreCase);
        }
        if (!hostAllowed)
        {
            refusal = "the host '" + uri.IdnHost + "' is not allowed";
            return false;
        }
        normalised = address!.TrimEnd('/');
        refusal = string.Empty;
        return true;
    }

    private static bool IsLoopbackAddress(string? address) => Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsLoopback;
}
