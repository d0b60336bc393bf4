using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

/// <summary>Writes RGBA images as PNG through the font rasteriser's graphics library (colour values kept as they are, not premultiplied).</summary>
public static class PngEncoder
{
    public static byte[] Encode(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(MemoryMarshal.AsBytes(image.Pixels.AsSpan()));
        using var picture = SKImage.FromPixels(info, data, info.RowBytes)
            ?? throw new InvalidOperationException($"An image of {image.Width}x{image.Height} could not be prepared for encoding.");
        using var encoded = picture.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"An image of {image.Width}x{image.Height} could not be encoded as PNG.");
        return encoded.ToArray();
    }
}
