namespace Engine.Desktop;

/// <summary>
/// One line of text drawn from a font's atlas into a picture of its own (white, the coverage as alpha),
/// for what the window shows before any canvas exists (the loading frame).
/// </summary>
internal static class TextPicture
{
    public static Image Render(Font font, string text, int size)
    {
        font.RequestCharactersInTexture(text, size);
        var atlas = font.AtlasTexture.Image;
        int width = 0;
        int top = 0;
        int bottom = 0;
        foreach (char c in text)
        {
            if (font.GetCharacterInfo(c, out var info, size))
            {
                width += info.Advance;
                top = Math.Max(top, info.MaxY);
                bottom = Math.Min(bottom, info.MinY);
            }
        }
        var picture = new Image(Math.Max(1, width), Math.Max(1, top - bottom));
        if (atlas == null)
        {
            return picture;
        }
        int pen = 0;
        foreach (char c in text)
        {
            if (!font.GetCharacterInfo(c, out var info, size))
            {
                continue;
            }
            // Atlas UVs count from its top-left pixel; the picture's rows run from the top too.
            int sx = (int)MathF.Round(info.UVTopLeft.X * atlas.Width);
            int sy = (int)MathF.Round(info.UVTopLeft.Y * atlas.Height);
            for (int j = 0; j < info.GlyphHeight; j++)
            {
                for (int i = 0; i < info.GlyphWidth; i++)
                {
                    int x = pen + info.MinX + i;
                    int y = top - info.MaxY + j;
                    if (x >= 0 && x < picture.Width && y >= 0 && y < picture.Height)
                    {
                        var coverage = atlas.GetPixel(sx + i, sy + j).A;
                        var current = picture.GetPixel(x, y);
                        picture.SetPixel(x, y, new Color32(255, 255, 255, Math.Max(current.A, coverage)));
                    }
                }
            }
            pen += info.Advance;
        }
        return picture;
    }
}
