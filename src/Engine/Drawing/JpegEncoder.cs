/*
 * Hands a copy of the image's pixels to SkiaSharp and returns the encoded file as a managed array,
 * which outlives the native objects released on return.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

/// <summary>Writes images as baseline JPEG through the font rasteriser's graphics library; transparency is lost.</summary>
public static class JpegEncoder
{
    public const int DefaultQuality = 90;

    public static byte[] Encode(Image image, int quality = DefaultQuality)
    {
        ArgumentNullException.ThrowIfNull(image);
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Reinterprets the pixels as raw bytes, so Color32 must stay four bytes in R, G, B, A
        // order to match Rgba8888.
        var pixels = MemoryMarshal.AsBytes(image.Pixels.AsSpan()).ToArray();
        using var data = SKData.CreateCopy(pixels);
        using var picture = SKImage.FromPixels(info, data, info.RowBytes);
        using var encoded = picture.Encode(SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));
        return encoded.ToArray();
    }
}
