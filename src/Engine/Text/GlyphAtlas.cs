namespace Engine;

/// <summary>
/// The texture glyphs are packed into: white pixels whose alpha is the coverage, one pixel of
/// empty space around each glyph. The host uploads the texture again whenever its version moves.
/// </summary>
internal sealed class GlyphAtlas
{
    private const int Padding = 1;

    private readonly ShelfPacker m_packer;
    private readonly Image m_image;

    public GlyphAtlas(string name, int size)
    {
        m_image = new Image(size, size);
        m_packer = new ShelfPacker(size, size, Padding);
        Texture = Texture.FromImage(name, m_image);
    }

    public Texture Texture { get; }

    public int Size => m_image.Width;

    public int UsedHeight => m_packer.UsedHeight;

    /// <summary>Copies the glyph's coverage in; false (and nothing drawn) when there is no room.</summary>
    public bool TryAdd(in RasterGlyph glyph, out int x, out int y)
    {
        if (!m_packer.TryPack(glyph.Width, glyph.Height, out x, out y))
        {
            return false;
        }
        var pixels = m_image.Pixels;
        for (int j = 0; j < glyph.Height; j++)
        {
            int src = j * glyph.Width;
            int dst = ((y + j) * m_image.Width) + x;
            for (int i = 0; i < glyph.Width; i++)
            {
                pixels[dst + i] = new Color32(255, 255, 255, glyph.Alpha[src + i]);
            }
        }
        return true;
    }

    public void Clear()
    {
        m_packer.Clear();
        Array.Clear(m_image.Pixels);
    }
}
