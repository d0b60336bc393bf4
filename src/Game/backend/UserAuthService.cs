namespace Corvel.Vantor;

/// <summary>One sign-in method of an account.</summary>
public sealed class UserAuthService
{
    public UserAuthService(string? type, string? id, string? token)
    {
        Type = type;
        ID = id;
        Token = token;
    }

    /// <summary>The sign-in kind, such as "guid" for an anonymous device account.</summary>
    public string? Type { get; }

    public string? ID { get; }

    /// <summary>The credential of this method. Never log it.</summary>
    public string? Token { get; }

    // The token stays out of every text form.
    public override string ToString() => $"[UserAuthService: Type={Type}, ID={ID}]";
}
