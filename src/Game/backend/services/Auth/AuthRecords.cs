/*
 * Carries the inputs and results of the account calls as plain data. AuthService takes the two
 * parameter types and fills AuthResult and AttachResult from the answers, while AccountReader
 * builds Account and its AuthMethod entries. Only GenericAuthParams filters a value when it is
 * set; the other types hold whatever they are given. The text forms leave out tokens, salts,
 * signatures and session ids, so a new secret field must be kept out of them as well.
 */
using System.Globalization;

namespace Corvel.Vantor.Services.Auth;

/// <summary>Token sign-in parameters; the type accepts only "guid", "facebook" and "google_sign_in".</summary>
public sealed class GenericAuthParams
{
    private string? m_authType;

    public GenericAuthParams(string authType, string authToken, string platform)
    {
        AuthType = authType;
        AuthToken = authToken;
        Platform = platform;
    }

    /// <summary>
    /// An unsupported value is ignored without an exception, so the previous type stays. After
    /// construction with an unsupported type this is null, which AuthService.Login turns into empty
    /// text and then refuses.
    /// </summary>
    public string? AuthType
    {
        get => m_authType;
        set
        {
            if (AuthService.IsTokenSignInType(value))
            {
                m_authType = value;
            }
        }
    }

    public string AuthToken { get; set; }

    public string Platform { get; set; }

    public override string ToString() => $"[GenericAuthParams: AuthType={AuthType}, Platform={Platform}]";
}

/// <summary>The signed identity record of the platform game service.</summary>
public sealed record AppleGameCentreParams(string PublicKeyUrl, string AppBundleId, string PlayerId, ulong Timestamp, string Salt, string Signature, string Platform)
{
    /// <summary>
    /// Replaces the text a record generates by itself, which would print Salt and Signature along
    /// with the other properties.
    /// </summary>
    public override string ToString() => $"[AppleGameCentreParams: PublicKeyUrl={PublicKeyUrl}, AppBundleId={AppBundleId}, PlayerId={PlayerId}, Timestamp={Timestamp}, Platform={Platform}]";
}

/// <summary>One sign-in method of an account.</summary>
public sealed class AuthMethod
{
    public string Id = string.Empty;
    public string AuthType = string.Empty;
    public string Token = string.Empty;
    public bool IsPrimaryMethod;

    public override string ToString() => $"[AuthMethod: Id={Id}, AuthType={AuthType}, IsPrimaryMethod={IsPrimaryMethod}]";
}

/// <summary>An account as the versioned account interface describes it. Ids are 64-bit, as everywhere.</summary>
public sealed class Account
{
    public long? Id;
    public string Name = string.Empty;
    public string Alias = string.Empty;
    public bool? HasApp;
    public AuthMethod? PrimaryAuthMethod;
    public List<AuthMethod> AuthMethods = new();

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[Account: Id={0}, Name={1}, Alias={2}, HasApp={3}, PrimaryAuthMethod={4}, AuthMethods={5}]", Id, Name, Alias, HasApp, PrimaryAuthMethod, AuthMethods.Count);
}

public sealed class AuthResult
{
    public Account Account = new();
    public User User = new();
    public string SessionId = string.Empty;
    public DateTime? LastSeen;
    public DateTime? FirstSeen;
    public int? SessionCount;

    /// <summary>
    /// Derived from SessionId on each read, so a fresh instance, whose id is empty, reports false.
    /// </summary>
    public bool IsAuthenticated => !string.IsNullOrEmpty(SessionId);

    /// <summary>
    /// IsAuthenticated stands in for the session id here, showing whether there is one without
    /// printing it.
    /// </summary>
    public override string ToString() => $"[AuthResult: Account={Account}, LastSeen={LastSeen}, FirstSeen={FirstSeen}, SessionCount={SessionCount}, IsAuthenticated={IsAuthenticated}]";
}

public sealed class AttachResult
{
    public Account Account = new();
    public string AuthType = string.Empty;
    public string ServiceId = string.Empty;
    public string SessionId = string.Empty;

    /// <summary>
    /// SessionId is left out on purpose of keeping it from logs; the nested Account prints only the
    /// number of its methods.
    /// </summary>
    public override string ToString() => $"[AttachResult: Account={Account}, AuthType={AuthType}, ServiceId={ServiceId}]";
}
