namespace Engine;

/// <summary>
/// The faces of one family by style. A style without its own face is drawn from another face with
/// synthetic bold (a thicker outline) or italic (a sheared outline); a code point that the style's
/// face lacks is looked up in the regular face, drawn with the same synthetic styles (the oblique
/// DejaVu faces have no Arabic, so italic Arabic comes out as the regular face sheared).
/// </summary>
public sealed class FontFaceSet
{
    private readonly FontFace?[] m_faces = new FontFace?[4];

    /// <summary>Loads the faces; a file that cannot be read is logged once and left out.</summary>
    public FontFaceSet(string name, string regularPath, string? boldPath = null, string? italicPath = null, string? boldItalicPath = null)
    {
        Name = name;
        m_faces[(int)FontStyle.Normal] = FontFace.Load(regularPath);
        m_faces[(int)FontStyle.Bold] = boldPath == null ? null : FontFace.Load(boldPath);
        m_faces[(int)FontStyle.Italic] = italicPath == null ? null : FontFace.Load(italicPath);
        m_faces[(int)FontStyle.BoldAndItalic] = boldItalicPath == null ? null : FontFace.Load(boldItalicPath);
    }

    public string Name { get; }

    /// <summary>False when the regular face could not be read; such a set draws nothing.</summary>
    public bool IsLoaded => m_faces[0] != null;

    /// <summary>Whether the set has its own face for the style (no synthetic styling).</summary>
    public bool HasFace(FontStyle style) => m_faces[(int)style & 3] != null;

    internal FontFace? Regular => m_faces[0];

    public bool HasGlyph(int codePoint)
    {
        foreach (var face in m_faces)
        {
            if (face != null && face.HasGlyph(codePoint))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The face that draws the code point in the style, with the synthetic styles it needs.</summary>
    internal bool Resolve(int codePoint, FontStyle style, out FontFace face, out bool fauxBold, out bool fauxItalic)
    {
        bool bold = (style & FontStyle.Bold) != 0;
        bool italic = (style & FontStyle.Italic) != 0;
        if (Try(style, bold, italic, codePoint, out face, out fauxBold, out fauxItalic))
        {
            return true;
        }
        if (bold && italic)
        {
            if (Try(FontStyle.Bold, bold, italic, codePoint, out face, out fauxBold, out fauxItalic)
                || Try(FontStyle.Italic, bold, italic, codePoint, out face, out fauxBold, out fauxItalic))
            {
                return true;
            }
        }
        return Try(FontStyle.Normal, bold, italic, codePoint, out face, out fauxBold, out fauxItalic);
    }

    private bool Try(FontStyle faceStyle, bool bold, bool italic, int codePoint, out FontFace face, out bool fauxBold, out bool fauxItalic)
    {
        var candidate = m_faces[(int)faceStyle];
        if (candidate != null && candidate.HasGlyph(codePoint))
        {
            face = candidate;
            fauxBold = bold && (faceStyle & FontStyle.Bold) == 0;
            fauxItalic = italic && (faceStyle & FontStyle.Italic) == 0;
            return true;
        }
        face = null!;
        fauxBold = fauxItalic = false;
        return false;
    }
}
