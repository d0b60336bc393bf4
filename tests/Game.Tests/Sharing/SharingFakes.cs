using Corvel.Sharing;
using Engine;

namespace Game.Tests.Sharing;

/// <summary>The window's side, scripted: each pixel read has red = x and green = y (of the screen, mod 256), so a test sees the crop.</summary>
internal sealed class PatternFrameReader : IFrameReader
{
    public readonly List<(int X, int Y, int W, int H)> Reads = new();

    public static Color32 At(int x, int y) => new((byte)(x % 256), (byte)(y % 256), 7, 0);

    public Image ReadPixels(int x, int y, int width, int height)
    {
        Reads.Add((x, y, width, height));
        var image = new Image(width, height);
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                // The image's rows run top to bottom; screen y grows upwards.
                image.SetPixel(i, j, At(x + i, y + height - 1 - j));
            }
        }
        return image;
    }
}

/// <summary>A share sheet that keeps what it was given.</summary>
internal sealed class RecordingSharingPlatform : SocialSharing_Platform
{
    public readonly List<(Texture Image, string Facebook, string Twitter, string Link, string Name, string Extension)> Images = new();

    public override void ShareMessage(string genericMessage, string twitterMessage, string appUrl)
    {
    }

    public override void ShareImage(Texture image, string facebookShareText, string twitterShareText, string shareLink, string localStorageName, string fileExtension)
        => Images.Add((image, facebookShareText, twitterShareText, shareLink, localStorageName, fileExtension));
}
