/*
 * Holds a fixed-size pixel array and the drawing operations that work on it. Shapes, lines and
 * blits all end in BlendPixel, which clips to the image and composites with straight (not
 * premultiplied) alpha, so callers may draw partly or wholly outside. SetPixel and Fill overwrite
 * instead of blending. Lines are built from circles and circles from ellipses, so a change to the
 * ellipse's edge shows in all three.
 */
namespace Engine;

/// <summary>
/// Pixels that code draws into (RGBA, row 0 at the top). Textures made from images are how the
/// game makes its own pictures; the PNG encoder writes them for screenshots and contact sheets.
/// </summary>
public sealed class Image
{
    public Image(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        }
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major, top row first.</summary>
    public Color32[] Pixels { get; }

    /// <summary>
    /// The caller must keep x and y in range, since only the array's own bounds are checked: on an
    /// image 10 wide, (10, 0) reads the first pixel of row 1.
    /// </summary>
    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void SetPixel(int x, int y, Color32 color)
    {
        // The cast turns a negative number into a huge one, so one comparison per axis covers both
        // ends.
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            Pixels[(y * Width) + x] = color;
        }
    }

    /// <summary>Draws <paramref name="color"/> over the pixel with alpha blending.</summary>
    public void BlendPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || color.A == 0)
        {
            return;
        }
        ref var dst = ref Pixels[(y * Width) + x];
        // An opaque colour hides what is below, and a fully transparent pixel adds nothing, so
        // both cases are a plain copy.
        if (color.A == 255 || dst.A == 0)
        {
            dst = color;
            return;
        }
        float a = color.A / 255f;
        float da = dst.A / 255f;
        float outA = a + (da * (1 - a));
        // Weighs each colour by its share of the resulting alpha, then divides by that alpha to
        // keep it straight. For example, 200 at alpha 128 over 100 at alpha 128 gives outA 0.752,
        // a channel of 167 and a stored alpha of 192.
        byte Mix(byte s, byte d) => (byte)Math.Clamp((int)MathF.Round(((s * a) + (d * da * (1 - a))) / outA), 0, 255);
        dst = new Color32(Mix(color.R, dst.R), Mix(color.G, dst.G), Mix(color.B, dst.B), (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255));
    }

    public void Fill(Color32 color) => Array.Fill(Pixels, color);

    public void FillRect(int x, int y, int width, int height, Color32 color)
    {
        // The bounds are clipped before looping: x = -3 with width 5 visits only columns 0 and 1.
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + height); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + width); i++)
            {
                BlendPixel(i, j, color);
            }
        }
    }

    /// <summary>Filled ellipse with a soft one-pixel edge.</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Color32 color)
    {
        if (rx <= 0 || ry <= 0)
        {
            return;
        }
        int x0 = (int)MathF.Floor(cx - rx - 1), x1 = (int)MathF.Ceiling(cx + rx + 1);
        int y0 = (int)MathF.Floor(cy - ry - 1), y1 = (int)MathF.Ceiling(cy + ry + 1);
        // One pixel along the shorter radius, in units where the ellipse's rim lies at distance 1.
        float edge = 1f / Math.Min(rx, ry);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx;
                float dy = (y + 0.5f - cy) / ry;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Half covered on the rim, fading over one edge width. With radius 10 the edge is
                // 0.1, so d = 0.95 gives 1, d = 1 gives 0.5 and d = 1.05 gives 0. Along the longer
                // axis of a stretched ellipse the fade spans more pixels.
                float coverage = Math.Clamp((1f - d) / edge + 0.5f, 0f, 1f);
                if (coverage > 0)
                {
                    BlendPixel(x, y, color with { A = (byte)(color.A * coverage) });
                }
            }
        }
    }

    public void FillCircle(float cx, float cy, float r, Color32 color) => FillEllipse(cx, cy, r, r, color);

    /// <summary>Filled convex or concave polygon (even-odd rule).</summary>
    public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color32 color)
    {
        if (points.Length < 3)
        {
            return;
        }
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
        }
        // An edge crosses a row at most once, so one slot per point is enough. It lives on the
        // stack, so the point count must stay modest.
        Span<float> xs = stackalloc float[points.Length];
        for (int y = Math.Max(0, (int)MathF.Floor(minY)); y <= Math.Min(Height - 1, (int)MathF.Ceiling(maxY)); y++)
        {
            float sy = y + 0.5f;
            int count = 0;
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                // Each edge includes its lower Y and excludes its higher one, so a corner lying
                // exactly on the sample row is not counted twice where the outline passes through.
                // Horizontal edges never match, which also keeps the division below from dividing
                // by zero.
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                {
                    xs[count++] = a.X + ((sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
            }
            xs[..count].Sort();
            // Sorted crossings pair up as entry and exit; the gaps between pairs are outside,
            // which is how holes and notches stay empty.
            for (int k = 0; k + 1 < count; k += 2)
            {
                // Rounding picks pixels by their centres: crossings at 2.4 and 5.6 fill columns 2
                // to 5. The right end is exclusive, so polygons sharing an edge do not both draw
                // its pixels.
                for (int x = Math.Max(0, (int)MathF.Round(xs[k])); x < Math.Min(Width, (int)MathF.Round(xs[k + 1])); x++)
                {
                    BlendPixel(x, y, color);
                }
            }
        }
    }

    /// <summary>Line of a given thickness, drawn as round dabs.</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, float thickness, Color32 color)
    {
        float length = MathF.Sqrt(((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0)));
        // Keeps dabs at most half a pixel apart: length 10 gives 20 steps and 21 dabs. The minimum
        // of one avoids dividing by zero when both ends coincide.
        int steps = Math.Max(1, (int)MathF.Ceiling(length * 2));
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            FillCircle(x0 + ((x1 - x0) * t), y0 + ((y1 - y0) * t), thickness / 2f, color);
        }
    }

    /// <summary>Copies <paramref name="source"/> onto this image with its top-left at (x, y), blending.</summary>
    public void Blit(Image source, int x, int y)
    {
        for (int j = 0; j < source.Height; j++)
        {
            for (int i = 0; i < source.Width; i++)
            {
                BlendPixel(x + i, y + j, source.GetPixel(i, j));
            }
        }
    }

    public byte[] EncodePng() => PngEncoder.Encode(this);

    public byte[] EncodeJpeg(int quality = JpegEncoder.DefaultQuality) => JpegEncoder.Encode(this, quality);

    public void SavePng(string path) => File.WriteAllBytes(path, EncodePng());

    /// <summary>How many distinct colours the image has, up to <paramref name="limit"/>.</summary>
    public int CountColours(int limit = int.MaxValue)
    {
        var seen = new HashSet<Color32>();
        foreach (var p in Pixels)
        {
            // The limit is tested after adding, so an image always counts at least one colour,
            // even with a limit of 0.
            if (seen.Add(p) && seen.Count >= limit)
            {
                break;
            }
        }
        return seen.Count;
    }

    /// <summary>How many pixels are not fully opaque (alpha below 255).</summary>
    public int CountTranslucentPixels()
    {
        int count = 0;
        foreach (var p in Pixels)
        {
            if (p.A < 255)
            {
                count++;
            }
        }
        return count;
    }
}
