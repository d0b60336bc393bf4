namespace Profile;

/// <summary>
/// The platform's protected place for the backend sign-in token. The token never goes into the
/// key-value store, a log, an analytics event or a web address.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The kept token; false when none is kept or it cannot be read.</summary>
    bool TryGetToken(out string token);

    /// <summary>Keeps the token, replacing the previous one; false when it could not be kept.</summary>
    bool SetToken(string token);
}
