using System.Numerics;
using Engine;

namespace Tav.Art;

/// <summary>A signed distance in pixels: negative inside a shape, positive outside.</summary>
internal delegate float Sdf(float x, float y);

/// <summary>The colour of a point inside a shape; a clear result leaves the pixel alone.</summary>
internal delegate Color Paint(float x, float y);

/// <summary>
/// Shapes drawn with soft edges from signed distances onto an <see cref="Image"/>, and the outline
/// and glow that frame a finished part.
/// </summary>
internal sealed class ArtCanvas
{
    public ArtCanvas(int width, int height)
    {
        Image = new Image(width, height);
    }

    public Image Image { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    public void Fill(Sdf shape, Color color, Sdf? clip = null) => Fill(shape, (_, _) => color, clip);

    /// <summary>Paints the shape (optionally only where <paramref name="clip"/> is inside too).</summary>
    public void Fill(Sdf shape, Paint paint, Sdf? clip = null)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = shape(px, py);
                if (clip != null)
                {
                    d = MathF.Max(d, clip(px, py));
                }
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }
                var c = paint(px, py);
                if (c.A <= 0f)
                {
                    continue;
                }
                Image.BlendPixel(x, y, c.WithAlpha(c.A * coverage).ToColor32());
            }
        }
    }

    /// <summary>
    /// Frames everything drawn so far: an outline of <paramref name="outlineWidth"/> pixels, then a
    /// glow fading out over <paramref name="glowWidth"/> more pixels, coloured by angle if asked.
    /// </summary>
    public void Frame(Color outline, float outlineWidth, Func<float, Color>? glowByAngle, float glowWidth)
    {
        int w = Width, h = Height;
        var dist = DistanceToInk(Image);
        var pixels = Image.Pixels;
        float cx = w / 2f, cy = h / 2f;
        var framed = new Color32[pixels.Length];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w) + x;
                float d = dist[i];
                if (d <= 0f || d > outlineWidth + glowWidth)
                {
                    continue;
                }
                if (d <= outlineWidth)
                {
                    framed[i] = outline.ToColor32();
                }
                else if (glowByAngle != null)
                {
                    float angle = MathF.Atan2(y + 0.5f - cy, x + 0.5f - cx);
                    var g = glowByAngle(angle);
                    float fade = 1f - ((d - outlineWidth) / (glowWidth + 1f));
                    framed[i] = g.WithAlpha(g.A * fade * fade).ToColor32();
                }
            }
        }
        for (int i = 0; i < pixels.Length; i++)
        {
            if (framed[i].A == 0)
            {
                continue;
            }
            // The frame goes behind what was drawn: soft edges blend over it.
            var top = pixels[i];
            pixels[i] = framed[i];
            if (top.A > 0)
            {
                Image.BlendPixel(i % w, i / w, top);
            }
        }
    }

    /// <summary>Four-pointed sparkle.</summary>
    public void Sparkle(float cx, float cy, float size, Color color)
    {
        Fill(Shapes.Polygon(
            new Vector2(cx, cy - size), new Vector2(cx + (size * 0.25f), cy - (size * 0.25f)),
            new Vector2(cx + size, cy), new Vector2(cx + (size * 0.25f), cy + (size * 0.25f)),
            new Vector2(cx, cy + size), new Vector2(cx - (size * 0.25f), cy + (size * 0.25f)),
            new Vector2(cx - size, cy), new Vector2(cx - (size * 0.25f), cy - (size * 0.25f))), color);
    }

    /// <summary>Distance in pixels from each empty pixel to the nearest inked one (0 on ink), by two chamfer passes.</summary>
    private static float[] DistanceToInk(Image image)
    {
        int w = image.Width, h = image.Height;
        var d = new float[w * h];
        const float Far = 1e6f;
        const float Diagonal = 1.4142f;
        for (int i = 0; i < d.Length; i++)
        {
            d[i] = image.Pixels[i].A >= 96 ? 0f : Far;
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w) + x;
                float v = d[i];
                if (x > 0) v = MathF.Min(v, d[i - 1] + 1f);
                if (y > 0) v = MathF.Min(v, d[i - w] + 1f);
                if (x > 0 && y > 0) v = MathF.Min(v, d[i - w - 1] + Diagonal);
                if (x < w - 1 && y > 0) v = MathF.Min(v, d[i - w + 1] + Diagonal);
                d[i] = v;
            }
        }
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                int i = (y * w) + x;
                float v = d[i];
                if (x < w - 1) v = MathF.Min(v, d[i + 1] + 1f);
                if (y < h - 1) v = MathF.Min(v, d[i + w] + 1f);
                if (x < w - 1 && y < h - 1) v = MathF.Min(v, d[i + w + 1] + Diagonal);
                if (x > 0 && y < h - 1) v = MathF.Min(v, d[i + w - 1] + Diagonal);
                d[i] = v;
            }
        }
        return d;
    }
}
