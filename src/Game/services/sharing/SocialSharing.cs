using System.Text;
using Corvel.Core;
using Engine;

namespace Corvel.Sharing;

/// <summary>
/// The sharing service: offers a text or a picture to the player's other apps through the platform's
/// implementation, chosen when the component wakes (<see cref="CreatePlatform"/>). Lives for the process
/// once created. Main thread only.
/// </summary>
public sealed class SocialSharing : Singleton<SocialSharing>
{
    /// <summary>Characters no stored file name may hold.</summary>
    private static readonly char[] s_reservedCharacters = { '<', '>', ':', '"', '/', '\\', '|', '?', '*' };

    private SocialSharing_Platform? m_sharingPlatform;

    /// <summary>Makes the platform's implementation: on the desktop the stub saving into the pictures folder.</summary>
    public static Func<SocialSharing_Platform> CreatePlatform { get; set; } = CreateDefaultPlatform;

    public static ReadOnlySpan<char> ReservedCharacters => s_reservedCharacters;

    public SocialSharing_Platform Platform => m_sharingPlatform ??= CreatePlatform();

    public static SocialSharing_Platform CreateDefaultPlatform() => new SocialSharing_Stub(SocialSharing_Stub.DefaultFolder());

    /// <summary>Back to the build's own platform (tests).</summary>
    internal static void ResetForTests() => CreatePlatform = CreateDefaultPlatform;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_sharingPlatform = CreatePlatform();
    }

    public void ShareMessage(string genericMessage, string twitterMessage, string appUrl)
        => Platform.ShareMessage(genericMessage, twitterMessage, appUrl);

    public void ShareImage(Texture image, string facebookShareText, string twitterShareText, string shareLink, string localStorageName, string fileExtension)
        => Platform.ShareImage(image, facebookShareText, twitterShareText, shareLink, localStorageName, fileExtension);

    /// <summary>
    /// <paramref name="localStorageName"/> without white space and dots, or <paramref name="fallback"/>
    /// when what is left holds a character no file name may hold.
    /// </summary>
    public static string GetValidLocalStorageName(string localStorageName, string fallback)
    {
        var builder = new StringBuilder(localStorageName.Length);
        foreach (char c in localStorageName)
        {
            if (!char.IsWhiteSpace(c) && c != '.')
            {
                builder.Append(c);
            }
        }
        string name = builder.ToString();
        return name.AsSpan().IndexOfAny(s_reservedCharacters) >= 0 ? fallback : name;
    }
}
