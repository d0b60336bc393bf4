using Engine;

namespace Corvel.Sharing;

/// <summary>
/// How one platform offers a text or a picture to the player's other apps. The picture is encoded by
/// <see cref="EncodeTexture"/> in the format its file extension names.
/// </summary>
public abstract class SocialSharing_Platform
{
    /// <summary>Offers <paramref name="twitterMessage"/> followed by <paramref name="appUrl"/>.</summary>
    public abstract void ShareMessage(string genericMessage, string twitterMessage, string appUrl);

    /// <summary>
    /// Offers <paramref name="image"/> as a file named from <paramref name="localStorageName"/> and
    /// <paramref name="fileExtension"/> (with its dot), with <paramref name="twitterShareText"/> and <paramref name="shareLink"/>.
    /// </summary>
    public abstract void ShareImage(Texture image, string facebookShareText, string twitterShareText, string shareLink, string localStorageName, string fileExtension);

    /// <summary>PNG when the extension names it, JPEG for "jpg", else PNG with an error in the log.</summary>
    /// <exception cref="InvalidOperationException">The texture has no pixels on the CPU.</exception>
    public static byte[] EncodeTexture(Texture image, string fileExtension)
    {
        ArgumentNullException.ThrowIfNull(image);
        var pixels = image.Image ?? throw new InvalidOperationException($"The texture '{image.Name}' has no pixels to encode.");
        string extension = (fileExtension ?? string.Empty).ToLowerInvariant();
        if (extension.Contains("png", StringComparison.Ordinal))
        {
            return pixels.EncodePng();
        }
        if (extension.Contains("jpg", StringComparison.Ordinal))
        {
            return pixels.EncodeJpeg();
        }
        EngineLog.LogError("Unknown File Extension for encoding: " + fileExtension);
        return pixels.EncodePng();
    }

    /// <summary>The text offered with a share: the message, then the link after a space when there is one.</summary>
    public static string JoinTextAndLink(string text, string link)
        => string.IsNullOrEmpty(link) ? text ?? string.Empty : (text ?? string.Empty) + " " + link;
}
