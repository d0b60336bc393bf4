using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.Text.Layout;

/// <summary>
/// A font whose every glyph is as wide as its size times a ratio and as high as its size, with the character
/// code written into the bottom-left texture coordinate, so that tests can read back what was drawn.
/// </summary>
internal sealed class CodeFont : Font
{
    private readonly float m_ratio;
    private readonly string m_missing;

    public CodeFont(int ownSize = 10, float advanceRatio = 1f, string missing = "")
        : base("Code", ownSize)
    {
        m_ratio = advanceRatio;
        m_missing = missing;
    }

    public int Requests { get; private set; }

    /// <summary>The largest size asked for, before the font's own clamp.</summary>
    public int MaxRequestedSize { get; private set; }

    public override bool Dynamic => true;

    public override float Ascent => FontSize;

    public override float LineHeight => FontSize;

    public override Texture AtlasTexture => Texture.White;

    // Every request stands for an atlas rebuild: glyphs read before it carry an older request count (in v).
    public override void RequestCharactersInTexture(ReadOnlySpan<char> text, int size = 0, FontStyle style = FontStyle.Normal)
    {
        Requests++;
        MaxRequestedSize = Math.Max(MaxRequestedSize, size);
    }

    public override bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        info = default;
        if (m_missing.Contains(ch))
        {
            return false;
        }
        MaxRequestedSize = Math.Max(MaxRequestedSize, size);
        int s = EffectiveSize(size);
        int advance = (int)(s * m_ratio);
        info = new CharacterInfo
        {
            Index = ch,
            Advance = advance,
            MaxX = advance,
            MaxY = s,
            Size = s,
            // Canvas v = 1 - font v: the bottom-left vertex reads (code, 0).
            UVBottomLeft = new Vector2(ch, 1),
            UVTopRight = new Vector2(ch, 1 - Requests),
        };
        return true;
    }

    public override bool HasCharacter(char ch) => !m_missing.Contains(ch);
}

internal static class Layouts
{
    public static SmartTextGenerationSettings Settings(Font font, float width, float height, HorizontalWrapMode mode = HorizontalWrapMode.Wrap, TextAnchor anchor = TextAnchor.UpperLeft) => new()
    {
        font = font,
        fontSize = font.FontSize,
        generationExtents = new Vector2(width, height),
        pivot = new Vector2(0, 1),
        horizontalOverflow = mode,
        verticalOverflow = VerticalWrapMode.Overflow,
        textAnchor = anchor,
        richText = true,
        lineSpacing = 1,
        color = new Color32(255, 255, 255, 255),
        resizeTextMinSize = 10,
        resizeTextMaxSize = 40,
    };

    public static SmartTextGenerator Run(string text, SmartTextGenerationSettings settings, InlineImageSet? images = null)
    {
        var generator = new SmartTextGenerator();
        generator.Populate(text, settings, images);
        return generator;
    }

    /// <summary>The drawn glyphs as text, one string per row from the top, left to right.</summary>
    public static List<string> Lines(SmartTextGenerator generator)
    {
        var quads = Quads(generator);
        return quads.GroupBy(q => q.Bottom).OrderByDescending(g => g.Key)
            .Select(g => new string(g.OrderBy(q => q.Left).Select(q => q.Code).ToArray())).ToList();
    }

    /// <summary>For each drawn glyph, how many requests the font had served when the glyph was read.</summary>
    public static List<float> Generations(SmartTextGenerator generator)
    {
        var result = new List<float>();
        for (int i = 0; i + 3 < generator.Verts.Length; i += 4)
        {
            result.Add(generator.Verts.Items[i + 1].Uv0.Y);
        }
        return result;
    }

    public static List<(char Code, float Left, float Bottom, int Index, float Height)> Quads(SmartTextGenerator generator)
    {
        var result = new List<(char, float, float, int, float)>();
        var verts = generator.Verts.Items;
        for (int i = 0; i + 3 < generator.Verts.Length; i += 4)
        {
            var bottomLeft = verts[i + 3];
            if (verts[i].Position.Y == bottomLeft.Position.Y && verts[i + 1].Position.X == bottomLeft.Position.X)
            {
                continue; // an invisible break
            }
            result.Add(((char)bottomLeft.Uv0.X, bottomLeft.Position.X, bottomLeft.Position.Y, (int)bottomLeft.Uv1.X, verts[i].Position.Y - bottomLeft.Position.Y));
        }
        return result;
    }
}
