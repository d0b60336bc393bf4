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

    private static (int, int) ReadPngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using var stream = File.OpenRead(path);
        if (stream.Read(head) < 24 || head[0] != 137 || head[1] != 80 || head[2] != 78 || head[3] != 71)
        {
            throw new IOException($"'{path}' is not a PNG file.");
        }
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]));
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

    /// <summary>A sprite covering a whole image, pivot in the centre.</summary>
    public static Sprite FromImage(string name, Image image, float pixelsPerUnit = 100f)
        => new(name, Texture.FromImage(name, image), new Rect(0, 0, image.Width, image.Height), new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit);
}
