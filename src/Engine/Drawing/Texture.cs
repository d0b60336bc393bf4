namespace Engine;

/// <summary>
/// A picture the host can draw: either pixels that code made (<see cref="Image"/>) or a PNG file.
/// The host uploads it to the GPU on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static int s_nextId;

    private Texture(string name, int width, int height, Image? image, string? filePath)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Width = width;
        Height = height;
        Image = image;
        FilePath = filePath;
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, for textures made by code.</summary>
    public Image? Image { get; }

    /// <summary>The PNG file, for textures loaded from disk.</summary>
    public string? FilePath { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> after the image was drawn into again.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) or crisp (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;

    private static Texture? s_white;

    /// <summary>A small plain white texture (what untextured canvas graphics sample).</summary>
    public static Texture White
    {
        get
        {
            if (s_white == null)
            {
                var image = new Image(4, 4);
                Array.Fill(image.Pixels, new Color32(255, 255, 255, 255));
                s_white = FromImage("White", image);
            }
            return s_white;
        }
    }

    public static Texture FromImage(string name, Image image) => new(name, image.Width, image.Height, image, null);

    public static Texture FromFile(string name, string pngPath)
    {
        var (width, height) = ReadPngSize(pngPath);
        return new Texture(name, width, height, null, pngPath);
    }

    public void MarkChanged() => Version++;

    /// <summary>
    /// The colour at (u, v), (0, 0) the bottom-left and (1, 1) the top-right, blended from the four
    /// nearest pixels (clamped at the edges). Only textures made from pixels can be read.
    /// </summary>
    /// <exception cref="InvalidOperationException">The texture has no pixels on the CPU (a PNG file).</exception>
    public Color GetPixelBilinear(float u, float v)
    {
        var image = Image ?? throw new InvalidOperationException($"Texture '{Name}' is not readable: its pixels are not kept in memory.");
        float x = (u * Width) - 0.5f;
        float y = ((1f - v) * Height) - 0.5f;
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        var c00 = Sample(image, x0, y0);
        var c10 = Sample(image, x0 + 1, y0);
        var c01 = Sample(image, x0, y0 + 1);
        var c11 = Sample(image, x0 + 1, y0 + 1);
        var top = System.Numerics.Vector4.Lerp(c00, c10, fx);
        var bottom = System.Numerics.Vector4.Lerp(c01, c11, fx);
        var c = System.Numerics.Vector4.Lerp(top, bottom, fy) / 255f;
        return new Color(c.X, c.Y, c.Z, c.W);
    }

    private static System.Numerics.Vector4 Sample(Image image, int x, int y)
    {
        var p = image.GetPixel(Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
        return new System.Numerics.Vector4(p.R, p.G, p.B, p.A);
    }

    private static (int, int) ReadPngSize(string path)
    {
        try
        {
            return PngDecoder.ReadSize(path);
        }
        catch (InvalidDataException e)
        {
            throw new IOException($"'{path}' is not a PNG file: {e.Message}", e);
        }
    }
}

/// <summary>A rectangle of a texture with a pivot and a size in world units.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect pixelRect, System.Numerics.Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        PixelRect = pixelRect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
    }

    /// <summary>Game code identifies sprites by name (a trait's sprite is named by the trait id).</summary>
    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Source rectangle in texture pixels, origin top-left.</summary>
    public Rect PixelRect { get; }

    /// <summary>Pivot as a fraction of the rectangle, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public System.Numerics.Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public System.Numerics.Vector2 WorldSize => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>Nine-slice border lines in sprite pixels: (left, bottom, right, top).</summary>
    public System.Numerics.Vector4 Border { get; init; }

    /// <summary>Transparent margins trimmed off the picture, in sprite pixels: (left, bottom, right, top).</summary>
    public System.Numerics.Vector4 Padding { get; init; }

    /// <summary>The sum of the two borders on each axis (the smallest size a nine-slice can take).</summary>
    public System.Numerics.Vector2 MinSize => new(Border.X + Border.Z, Border.Y + Border.W);

    /// <summary>The part of the texture the picture uses, origin bottom-left (like UVs), in texture pixels.</summary>
    public Rect TextureRect => new(PixelRect.X, Texture.Height - PixelRect.YMax, PixelRect.Width, PixelRect.Height);

    /// <summary>The sprite's UV rectangle (uMin, vMin, uMax, vMax), (0, 0) at the texture's bottom-left.</summary>
    public System.Numerics.Vector4 OuterUV
    {
        get
        {
            if (Texture.Width <= 0 || Texture.Height <= 0)
            {
                return new System.Numerics.Vector4(0, 0, 1, 1);
            }
            var r = TextureRect;
            return new System.Numerics.Vector4(r.X / Texture.Width, r.Y / Texture.Height, r.XMax / Texture.Width, r.YMax / Texture.Height);
        }
    }

    /// <summary>The UVs of the border lines (uMin, vMin, uMax, vMax).</summary>
    public System.Numerics.Vector4 InnerUV
    {
        get
        {
            if (Texture.Width <= 0 || Texture.Height <= 0)
            {
                return new System.Numerics.Vector4(0, 0, 1, 1);
            }
            var r = TextureRect;
            var b = Border;
            return new System.Numerics.Vector4((r.X + b.X) / Texture.Width, (r.Y + b.Y) / Texture.Height, (r.XMax - b.Z) / Texture.Width, (r.YMax - b.W) / Texture.Height);
        }
    }

    // There are no atlases here: a sprite is never packed tightly and never has a split alpha texture.

    /// <summary>Always false: sprites here are never packed into an atlas.</summary>
    public bool Packed => false;

    /// <summary>Always false: no tight (outline-following) packing here.</summary>
    public bool PackedTight => false;

    /// <summary>Always null: no split alpha textures here.</summary>
    public Texture? AssociatedAlphaSplitTexture => null;

    /// <summary>
    /// True once the sprite's texture can be drawn. Always true for sprites made from pictures; false
    /// only for a sprite marked as waiting for its atlas (<see cref="SpriteAtlasManager"/>).
    /// </summary>
    public bool HasTexture { get; set; } = true;

    /// <summary>A sprite covering a whole image, pivot in the centre.</summary>
    public static Sprite FromImage(string name, Image image, float pixelsPerUnit = 100f)
        => new(name, Texture.FromImage(name, image), new Rect(0, 0, image.Width, image.Height), new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit);
}
