namespace Corvel.UI;

/// <summary>Font style bit flags: bold 1, italic 2.</summary>
[Flags]
public enum UIFontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
