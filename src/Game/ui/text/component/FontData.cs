/*
 * Holds a text's font, size, layout and spacing settings as plain values, each property reading
 * and writing the public field of the same name; only OnAfterDeserialize changes values by itself,
 * to bring the sizes into range.
 */
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>The font settings of a <see cref="SmartText"/>. Sizes are kept within 0..300 when loaded.</summary>
public sealed class FontData
{
    /// <summary>
    /// Null in a new record, so code that reads it must cope with having no font.
    /// </summary>
    public Font? m_Font;
    /// <summary>
    /// The initial values here and below are what defaultFontData returns; changing one changes
    /// every record created afterwards.
    /// </summary>
    public int m_FontSize = 14;
    public UIFontStyle m_FontStyle = UIFontStyle.Normal;
    public bool m_BestFit;
    public int m_MinSize = 10;
    public int m_MaxSize = 40;
    public bool m_AlignByGeometry;
    public TextAnchor m_Alignment = TextAnchor.UpperLeft;
    public bool m_RichText = true;
    public HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    public float m_LineSpacing = 1f;
    public float m_CharacterSpacing;

    /// <summary>A new record with the defaults each time.</summary>
    public static FontData defaultFontData => new();

    /// <summary>
    /// The setters store what they are given, with no range check and no notice of the change: a
    /// fontSize of 500 stays 500 until OnAfterDeserialize runs.
    /// </summary>
    public Font? font { get => m_Font; set => m_Font = value; }
    public int fontSize { get => m_FontSize; set => m_FontSize = value; }
    public UIFontStyle fontStyle { get => m_FontStyle; set => m_FontStyle = value; }
    public bool bestFit { get => m_BestFit; set => m_BestFit = value; }
    public int minSize { get => m_MinSize; set => m_MinSize = value; }
    public int maxSize { get => m_MaxSize; set => m_MaxSize = value; }
    public bool alignByGeometry { get => m_AlignByGeometry; set => m_AlignByGeometry = value; }
    public TextAnchor alignment { get => m_Alignment; set => m_Alignment = value; }
    public bool richText { get => m_RichText; set => m_RichText = value; }
    public HorizontalWrapMode horizontalOverflow { get => m_HorizontalOverflow; set => m_HorizontalOverflow = value; }
    public VerticalWrapMode verticalOverflow { get => m_VerticalOverflow; set => m_VerticalOverflow = value; }
    public float lineSpacing { get => m_LineSpacing; set => m_LineSpacing = value; }
    public float characterSpacing { get => m_CharacterSpacing; set => m_CharacterSpacing = value; }

    /// <summary>Called after the record was read from stored data.</summary>
    public void OnAfterDeserialize()
    {
        // A stored -5 becomes 0 and 500 becomes 300, while values already in range stay as they
        // are, so calling this again changes nothing.
        m_FontSize = Math.Clamp(m_FontSize, 0, 300);
        m_MinSize = Math.Clamp(m_MinSize, 0, 300);
        m_MaxSize = Math.Clamp(m_MaxSize, 0, 300);
    }
}
