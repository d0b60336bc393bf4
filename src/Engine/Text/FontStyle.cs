namespace Engine;

/// <summary>The four styles a font draws: bold is flag 1, italic flag 2.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
