using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Lays out a marked-up text for <see cref="SmartText"/>: four vertices per glyph (top-left, top-right,
/// bottom-right, bottom-left, in visual order line by line), one <see cref="ImageRect"/> per inline image,
/// and the measurements for layout. Every character's logical index goes to uv1.x for the text effects.
/// Lifecycle: one drawing and one measuring generator per label, kept as long as it. Both caches
/// (geometry and size) are kept while text, settings and image set stay the same; <see cref="Invalidate"/>
/// forgets them. The traversal state is static and shared: main thread only, and never start a layout
/// from inside a line handler.
/// </summary>
public partial class SmartTextGenerator
{
    public const int BIDI_CONTEXT_DEFAULT_CAPACITY = 128;
    public const int DEFAULT_UIVERTEX_CAPACITY = 64;

    private readonly List<SmartTextParser.Tag> m_tagList = new();
    private InlineImageSet? m_imageSet;
    private SmartTextGenerationSettings m_settings;
    private string? m_text;
    private bool m_sizeIsCached;
    private float m_cachedWidth;
    private float m_cachedHeight;
    private bool m_geometryIsCached;
    private readonly SimpleDynamicArray<UIVertex> m_verts;
    private readonly List<ImageRect> m_images = new();
    private int m_charCount;
    private BidiContext? m_bidiContext;

    // Populate's line handler state, kept in fields so that the handler is one cached delegate.
    private float m_totalHeight;
    private int m_lineCount;
    private Vector2 m_offset;
    private float m_xStart;
    private float m_xAlign;
    private float m_measuredWidth;
    private float m_measuredHeight;
    private readonly ProcessLineDelegate m_populateLine;
    private readonly ProcessLineDelegate m_measureLine;
    private readonly ProcessLineDelegate m_measureHeightLine;

    public SmartTextGenerator()
        : this(DEFAULT_UIVERTEX_CAPACITY)
    {
    }

    public SmartTextGenerator(int capacity)
    {
        m_verts = new SimpleDynamicArray<UIVertex>(Math.Max(capacity, 0));
        m_populateLine = PopulateLine;
        m_measureLine = MeasureLine;
        m_measureHeightLine = MeasureHeightLine;
    }

    public SimpleDynamicArray<UIVertex> Verts => m_verts;

    public IReadOnlyList<ImageRect> Images => m_images;

    public int CharacterCount => m_charCount;

    /// <summary>How many layouts actually ran (tests and benchmarks check that unchanged texts are skipped).</summary>
    public int PopulateCount { get; private set; }

    /// <summary>The size the last populated text was laid out at: its best fit when asked for, else its own size.</summary>
    public int FontSizeUsed { get; private set; }

    public void Invalidate()
    {
        m_sizeIsCached = false;
        m_geometryIsCached = false;
    }

    private Font? CurrentFont => m_settings.font;

    private string TextOrEmpty => m_text ?? string.Empty;

    /// <summary>Takes a new text, settings or image set: shapes, resolves directions and finds the tags.</summary>
    private bool HandleTextAndSettingsChanged(string? text, in SmartTextGenerationSettings settings, InlineImageSet? imageSet)
    {
        text ??= string.Empty;
        if (m_text != null && string.Equals(text, m_text, StringComparison.Ordinal) && settings.Equals(m_settings) && ReferenceEquals(imageSet, m_imageSet))
        {
            return false;
        }
        if (m_bidiContext == null || m_bidiContext.Capacity < text.Length)
        {
            m_bidiContext = new BidiContext(Math.Max((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(text.Length, 1)), BIDI_CONTEXT_DEFAULT_CAPACITY));
        }
        m_text = text;
        m_settings = settings;
        m_imageSet = imageSet;
        if (settings.richText)
        {
            SmartTextParser.Parse(text, m_tagList);
        }
        else
        {
            m_tagList.Clear();
        }
        // Tags are found first so that shaping and direction pass over them: a colour inside a word keeps its joining.
        BidiEmbedding.ProcessRTL(text, settings.bidiMode, settings.bidiMode != BidiMode.Off, m_bidiContext, m_tagList);
        return true;
    }

    public void Populate(string? text, SmartTextGenerationSettings settings, InlineImageSet? imageSet)
    {
        if (!HandleTextAndSettingsChanged(text, settings, imageSet) && m_geometryIsCached)
        {
            return;
        }
        PopulateCount++;
        m_verts.Clear();
        m_images.Clear();
        m_charCount = 0;
        Font? font = CurrentFont;
        if (font == null)
        {
            m_geometryIsCached = true;
            return;
        }
        int baseSize = m_settings.resizeTextForBestFit ? CalculateBestFitFontSize() : m_settings.fontSize;
        FontSizeUsed = baseSize;
        m_totalHeight = 0;
        m_lineCount = 0;
        Vector2 extents = m_settings.generationExtents;
        Vector2 pivot = m_settings.pivot;
        float ownSize = font.FontSize > 0 ? font.FontSize : 1;
        float sizeForAscent = baseSize > 0 ? baseSize : ownSize;
        m_offset = new Vector2(0, (sizeForAscent / ownSize) * -font.Ascent + extents.Y * (1 - pivot.Y));
        m_xStart = -(extents.X * pivot.X);
        int anchor = (int)m_settings.textAnchor;
        if (anchor < 0 || anchor > 8)
        {
            anchor = 0;
        }
        m_xAlign = (anchor % 3) * 0.5f;

        if (m_settings.horizontalOverflow == HorizontalWrapMode.Wrap)
        {
            TextWalkerWordWrap(baseSize, true, m_populateLine);
        }
        else
        {
            TextWalker(baseSize, true, m_populateLine);
        }

        float yAlign = (anchor / 3) * 0.5f;
        if (yAlign > 0)
        {
            float shift = MathF.Floor(yAlign * (extents.Y - m_totalHeight));
            UIVertex[] verts = m_verts.Items;
            for (int i = 0; i < m_verts.Length; i++)
            {
                verts[i].Position.Y -= shift;
            }
            for (int i = 0; i < m_images.Count; i++)
            {
                ImageRect rect = m_images[i];
                rect.MeshInfo.Offset.Y -= shift;
                m_images[i] = rect;
            }
        }
        m_geometryIsCached = true;
    }

    private bool PopulateLine(float w, float h)
    {
        float spacing = m_settings.lineSpacing;
        Vector2 extents = m_settings.generationExtents;
        if (m_settings.verticalOverflow == VerticalWrapMode.Truncate && extents.Y < m_totalHeight + spacing * h)
        {
            return false;
        }
        m_lineCount++;
        if (m_lineCount == 1)
        {
            m_totalHeight = h;
        }
        else
        {
            m_totalHeight += spacing * h;
            m_offset.Y -= spacing * h;
        }
        int n = s_lineCharInfoCache.Length;
        if (n == 0)
        {
            return true;
        }
        float x;
        if (m_settings.alignByGeometry)
        {
            CharData[] line = s_lineCharInfoCache.Items;
            ref CharData first = ref line[0];
            ref CharData last = ref line[n - 1];
            float left = first.IsImage ? ImageEdge(first, true) : first.MinX;
            float right = last.IsImage ? ImageEdge(last, false) : last.MaxX;
            float inkWidth = (w - left) - (last.Advance - right);
            x = -left + m_xStart + MathF.Floor((extents.X - inkWidth) * m_xAlign);
        }
        else
        {
            x = m_xStart + MathF.Floor((extents.X - w) * m_xAlign);
        }
        m_offset.X = x;
        // Each line on whole pixels from the rectangle's top-left corner (which the label puts on a whole
        // screen pixel): a thin stroke drawn for its size stays on its pixels.
        float top = extents.Y * (1 - m_settings.pivot.Y);
        DrawLine(x, top + MathF.Round(m_offset.Y - top));
        return true;
    }

    private float ImageEdge(in CharData c, bool left)
    {
        if (m_imageSet == null || -c.Index >= m_imageSet.Count)
        {
            return 0;
        }
        InlineImageSet.InlineImageInfo info = m_imageSet[-c.Index];
        var mesh = default(InlineImageSet.SpriteMeshInfo);
        Vector2 size = info.GetSpriteMeshInfo(c.Size, ref mesh);
        return left ? mesh.Offset.X - info.Pivot.X * size.X : mesh.Offset.X + size.X * (1 - info.Pivot.X);
    }

    public float GetPreferredWidth(string? text, SmartTextGenerationSettings settings, InlineImageSet? imageSet)
    {
        if (HandleTextAndSettingsChanged(text, settings, imageSet) || !m_sizeIsCached)
        {
            CalculateDimension();
        }
        return m_cachedWidth;
    }

    public float GetPreferredHeight(string? text, SmartTextGenerationSettings settings, InlineImageSet? imageSet)
    {
        if (HandleTextAndSettingsChanged(text, settings, imageSet) || !m_sizeIsCached)
        {
            CalculateDimension();
        }
        return m_cachedHeight;
    }

    private void CalculateDimension()
    {
        m_measuredWidth = 0;
        m_measuredHeight = 0;
        m_lineCount = 0;
        TextWalker(m_settings.fontSize, false, m_measureLine);
        if (m_settings.horizontalOverflow == HorizontalWrapMode.Wrap)
        {
            m_lineCount = 0;
            m_measuredHeight = 0;
            TextWalkerWordWrap(m_settings.fontSize, true, m_measureHeightLine);
        }
        m_cachedWidth = m_measuredWidth;
        m_cachedHeight = m_measuredHeight;
        m_sizeIsCached = true;
    }

    private bool MeasureLine(float w, float h)
    {
        m_measuredWidth = Math.Max(m_measuredWidth, w);
        return MeasureHeightLine(w, h);
    }

    private bool MeasureHeightLine(float w, float h)
    {
        // A word that can never fit reports an infinite height, whatever the line spacing.
        m_measuredHeight = float.IsPositiveInfinity(h) ? float.PositiveInfinity : m_measuredHeight + (m_lineCount == 0 ? h : m_settings.lineSpacing * h);
        m_lineCount++;
        return true;
    }
}
