/*
 * Renders one line per script into a white image, one row of 60 pixels each, and checks the result
 * by counting dark pixels. For each run the glyphs are requested from the font, DrawLine copies
 * them out of the atlas and returns where the pen stopped, and CountInk then looks inside and to
 * the right of the line.
 */
namespace Engine.Tests.Text;

/// <summary>
/// Draws lines of text from the atlas into an image the way the canvas will (one quad per glyph
/// at the pen, UVs into the atlas), so the pixels a player would see can be checked headless.
/// </summary>
public sealed class AtlasTextRenderTests
{
    public static readonly TheoryData<string, string, bool> Runs = new()
    {
        { "latin", "Ducks 01/45 Stored 00/25", false },
        { "arabic", TextSamples.ArabicShaped + " \uFEFB", true },
        { "thai", "ภาษาไทย " + TextSamples.ThaiReformatted, false },
        { "chinese", "简体中文 繁體中文", false },
        { "korean", "한국어 오전", false },
    };

    [Theory]
    [InlineData(FontStyle.Normal)]
    [InlineData(FontStyle.Bold)]
    [InlineData(FontStyle.Italic)]
    [InlineData(FontStyle.BoldAndItalic)]
    public void ALineOfEachScriptLeavesInkWhereItWasDrawn(FontStyle style)
    {
        const int size = 28;
        var font = ShippedFonts.Create("Sample", ShippedFonts.DejaVuSans, atlasSize: 1024);
        var image = new Image(520, 60 * Runs.Count);
        image.Fill(new Color32(255, 255, 255, 255));
        int row = 0;
        foreach (var run in Runs)
        {
            string name = (string)run[0];
            string text = (string)run[1];
            bool rightToLeft = (bool)run[2];
            font.RequestCharactersInTexture(text, size, style);
            int top = row * 60;
            // Drawn before the next run is requested, since a request may rebuild the atlas and
            // move glyphs. The baseline lies 40 pixels into the row, leaving 20 below it for
            // descenders.
            int end = DrawLine(image, font, text, size, style, 10, top + 40, rightToLeft);
            Assert.True(end > 60, $"{name}: the pen moved to {end}");
            int ink = CountInk(image, 10, top, end, top + 60);
            // The bound grows with the text: the 24 characters of the latin run need more than 192
            // dark pixels, so a line with many blank glyphs fails.
            Assert.True(ink > text.Length * 8, $"{name}: {ink} ink pixels");
            // Nothing was drawn past the pen's end.
            Assert.Equal(0, CountInk(image, end + 4, top, image.Width, top + 60));
            row++;
        }
        // Reached only when every row has passed; it leaves one picture per style in the test's
        // output folder to look at.
        image.SavePng(Path.Combine(AppContext.BaseDirectory, $"font-sample-{style}.png"));
    }

    /// <summary>Draws the glyphs in display order; returns the x the pen ends at.</summary>
    private static int DrawLine(Image target, Font font, string text, int size, FontStyle style, int x, int baseline, bool rightToLeft)
    {
        var atlas = font.AtlasTexture.Image!;
        int pen = x;
        for (int k = 0; k < text.Length; k++)
        {
            // The pen always moves to the right, so right-to-left text is read from its last
            // character back. The loop takes one UTF-16 unit at a time, so the text must not hold
            // surrogate pairs.
            char ch = text[rightToLeft ? text.Length - 1 - k : k];
            Assert.True(font.GetCharacterInfo(ch, out var info, size, style), $"U+{(int)ch:X4}");
            int sx = (int)MathF.Round(info.UVBottomLeft.X * atlas.Width);
            // Image rows count downwards, so the top edge of the glyph has the smaller Y and is
            // the row to start copying from.
            int sy = (int)MathF.Round(info.UVTopRight.Y * atlas.Height);
            for (int j = 0; j < info.GlyphHeight; j++)
            {
                for (int i = 0; i < info.GlyphWidth; i++)
                {
                    byte a = atlas.GetPixel(sx + i, sy + j).A;
                    // MaxY is measured up from the baseline, so the top row lands at baseline -
                    // MaxY: with a baseline of 40 and a MaxY of 15, the ink begins at row 25.
                    target.BlendPixel(pen + info.MinX + i, baseline - info.MaxY + j, new Color32(20, 20, 20, a));
                }
            }
            pen += info.Advance;
        }
        return pen;
    }

    /// <summary>
    /// Counts dark pixels in a box whose right and bottom edges are excluded and clipped to the
    /// image. The left and top are not clipped and must not be negative. A box that starts beyond
    /// the right edge gives 0.
    /// </summary>
    private static int CountInk(Image image, int x0, int y0, int x1, int y1)
    {
        int ink = 0;
        for (int y = y0; y < Math.Min(y1, image.Height); y++)
        {
            for (int x = x0; x < Math.Min(x1, image.Width); x++)
            {
                ink += image.GetPixel(x, y).R < 128 ? 1 : 0;
            }
        }
        return ink;
    }
}
