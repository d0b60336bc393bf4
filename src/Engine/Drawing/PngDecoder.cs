using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

/// <summary>Reads PNG files into an <see cref="Image"/> through the font rasteriser's graphics library.</summary>
public static class PngDecoder
{
    private static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    // A larger picture than any screen or share of ours is refused rather than allocated.
    private const long MaxPixels = 1L << 26;

    /// <exception cref="InvalidDataException">The bytes are not a PNG file the library can read.</exception>
    public static Image Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var codec = OpenCodec(data);
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || (long)size.Width * size.Height > MaxPixels)
        {
            throw new InvalidDataException($"PNG size {size.Width}x{size.Height} is missing or too large.");
        }
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var image = new Image(size.Width, size.Height);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            if (result != SKCodecResult.Success)
            {
                throw new InvalidDataException($"PNG pixel data could not be read ({result}).");
            }
        }
        finally
        {
            handle.Free();
        }
        return image;
    }

    /// <summary>The width and height of the PNG file at <paramref name="path"/>, from its header.</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG file.</exception>
    public static (int Width, int Height) ReadSize(string path)
    {
        using var stream = File.OpenRead(path);
        Span<byte> head = stackalloc byte[8];
        if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head.SequenceEqual(s_signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }
        stream.Position = 0;
        using var codec = OpenCodec(new SKManagedStream(stream));
        return (codec.Info.Width, codec.Info.Height);
    }

    private static SKCodec OpenCodec(byte[] data)
    {
        if (!data.AsSpan().StartsWith(s_signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }
        return OpenCodec(new SKMemoryStream(data));
    }

    private static SKCodec OpenCodec(SKStream stream)
    {
        var codec = SKCodec.Create(stream, out var result);
        if (codec == null || codec.EncodedFormat != SKEncodedImageFormat.Png)
        {
            codec?.Dispose();
            throw new InvalidDataException($"PNG file could not be read ({result}).");
        }
        return codec;
    }
}
