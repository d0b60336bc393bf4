using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Corvel.Core;
using Corvel.Vantor.Services;

namespace Corvel.Vantor;

/// <summary>
/// Adds who the signed-in backend user is to the customer-support address: "currentid" (the
/// backend id), "type" (the primary sign-in kind) and "hashedid" (the SHA-256 of the sign-in token
/// in uppercase hexadecimal), so support staff can find the account without ever seeing the token.
/// </summary>
public sealed class VantorSupportInfoProvider : ISupportInfoProvider
{
    private readonly UserService? m_userService;

    public VantorSupportInfoProvider(UserService? userService)
    {
        m_userService = userService;
    }

    public void AppendSupportArgs(IDictionary<string, string> argsDictionary)
    {
        var user = m_userService?.CurrentUser;
        if (user == null)
        {
            return;
        }
        argsDictionary["currentid"] = user.VantorID.ToString(CultureInfo.InvariantCulture);
        var primary = user.PrimaryAuthService;
        if (primary == null)
        {
            return;
        }
        if (primary.Type != null)
        {
            argsDictionary["type"] = primary.Type;
        }
        // A method without a token has nothing to identify it by.
        if (!string.IsNullOrEmpty(primary.Token))
        {
            argsDictionary["hashedid"] = HashToken(primary.Token);
        }
    }

    public static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
