using Corvel.Localisation;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// A count over its limit, two digits each ("07/45"), after its translated caption, shown on a dark
/// translucent box of the colony's canvas as a rich-text label: the count in the "counter" style, or
/// "counterFull" once the limit is reached, in the language's own face. It remembers the pair and writes it again when the language
/// changes: the caption is translated anew. The box sizes itself to the
/// text (a layout group with padding and a content size fitter); its top centre sits at the anchor
/// it was built with, in fractions of the canvas. Where a long caption would make the box run past its
/// parent's edges, past a widest share, or into the counter beside it (<see cref="SideBySide"/>), the text
/// shrinks, down to <see cref="ViewKit.SmallestCaptionShare"/> of its size; two counters share their row,
/// a short one leaving the room it does not need to the other.
/// </summary>
public sealed partial class DuckLimitUI : Component
{
    /// <summary>The box's colour behind the text.</summary>
    public static readonly Color BoxColor = Palette.CountBox;

    private string m_captionKey = string.Empty;
    /// <summary>The widest the box may grow, as a share of its parent's width; 0 for no limit beyond the parent's edges.</summary>
    private float m_maxWidthShare;
    /// <summary>The label's size when the text fits without shrinking.</summary>
    private int m_fontSize;
    /// <summary>The counter beside this one in the same row, sharing the room between them; none when alone.</summary>
    internal DuckLimitUI? m_neighbour;
    /// <summary>The box's width with the label at its own size, as last fitted.</summary>
    private float m_naturalWidth;

    private const float BoxPadding = 28f;
    /// <summary>Room kept between a box and its parent's edge, and between two boxes side by side.</summary>
    private const float Margin = 8f;
    private float m_fittedCanvasWidth = -1f;
    private float m_fittedNeighbourWidth = -1f;

    private int m_duckCount;
    private int m_duckLimit;
    private bool m_hasValue;
    private Action? m_languageChanged;

    /// <summary>The text shown, "" before the first update.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>The label's markup: the caption, then the count in its style.</summary>
    public string Markup { get; private set; } = string.Empty;

    /// <summary>The counter's box and label; none on a counter made without them, which only keeps its text.</summary>
    public ViewParts? Parts { get; private set; }

    /// <summary>Translation key of the caption before the count; none when empty. A change shows at the next refresh.</summary>
    public string CaptionKey
    {
        get => m_captionKey;
        set => m_captionKey = value ?? string.Empty;
    }

    /// <summary>The box's width with the label at its own size, as last fitted.</summary>
    public float NaturalWidth => m_naturalWidth;

    // The label's own size is the one it was built with; the box may grow to the share given.
    private void Bind(ViewParts parts, string captionKey, float maxWidthShare)
    {
        Parts = parts;
        CaptionKey = captionKey;
        m_fontSize = parts.Label.fontSize;
        m_maxWidthShare = maxWidthShare;
    }

    public void UpdateText(int duckCount, int duckLimit)
    {
        if (m_hasValue && duckCount == m_duckCount && duckLimit == m_duckLimit)
        {
            return;
        }
        m_duckCount = duckCount;
        m_duckLimit = duckLimit;
        m_hasValue = true;
        Refresh();
    }

    /// <summary>Shows the remembered pair again, in the language now in use.</summary>
    public void LanguageChanged() => Refresh();

    protected override void OnEnabled()
    {
        m_languageChanged ??= LanguageChanged;
        LocalisationManager.OnLanguageChangedEvent += m_languageChanged;
        // A language chosen while the counter was hidden went unheard, and an unchanged pair is not
        // written again: the remembered pair is shown in the language now in use.
        if (m_hasValue)
        {
            Refresh();
        }
    }

    protected override void OnDisabled()
    {
        LocalisationManager.OnLanguageChangedEvent -= m_languageChanged;
    }

    protected override void OnUpdate()
    {
        // The canvas follows the window's size, and the counter beside this one may have changed its text.
        if (m_hasValue && (CanvasWidth() != m_fittedCanvasWidth || NeighbourWidth() != m_fittedNeighbourWidth))
        {
            FitWidth();
        }
    }

    /// <summary>Makes <paramref name="left"/> and <paramref name="right"/>, two counters in one row of the same parent, share the row.</summary>
    public static void SideBySide(DuckLimitUI left, DuckLimitUI right)
    {
        left.m_neighbour = right;
        right.m_neighbour = left;
    }

    private float CanvasWidth() => GetComponent<RectTransform>()?.ParentRect?.Rect.Width ?? 0f;

    private float AnchorX() => GetComponent<RectTransform>()?.AnchorMin.X ?? 0.5f;

    private float NeighbourWidth() => m_neighbour is { m_hasValue: true } neighbour ? neighbour.m_naturalWidth : 0f;

    /// <summary>The widest the box may be without crossing its parent's edges (it is centred on its anchor).</summary>
    private float WidestInParent(float parentWidth)
    {
        float anchor = AnchorX();
        float widest = (2f * MathF.Min(anchor, 1f - anchor) * parentWidth) - (2f * Margin);
        return m_maxWidthShare > 0f ? MathF.Min(widest, m_maxWidthShare * parentWidth) : widest;
    }

    /// <summary>
    /// The widest the box may be: inside its parent and, beside a neighbour, within the room the two share
    /// (half each, or what the other's own width leaves when that is more).
    /// </summary>
    private float WidestBox(float parentWidth, float neighbourWidth)
    {
        float widest = WidestInParent(parentWidth);
        if (m_neighbour != null)
        {
            float shared = 2f * ((MathF.Abs(m_neighbour.AnchorX() - AnchorX()) * parentWidth) - Margin);
            float other = MathF.Min(neighbourWidth, m_neighbour.WidestInParent(parentWidth));
            widest = MathF.Min(widest, MathF.Max(shared / 2f, shared - other));
        }
        return widest;
    }

    /// <summary>Brings the label back to its own size, then shrinks it until the box fits the room it has.</summary>
    private void FitWidth()
    {
        var label = Parts?.Label;
        if (label == null || label.IsDestroyed)
        {
            return;
        }
        float parentWidth = CanvasWidth();
        float neighbourWidth = NeighbourWidth();
        m_fittedCanvasWidth = parentWidth;
        m_fittedNeighbourWidth = neighbourWidth;
        label.fontSize = m_fontSize;
        float width = label.PreferredWidth;
        m_naturalWidth = width + BoxPadding;
        float room = WidestBox(parentWidth, neighbourWidth) - BoxPadding;
        if (parentWidth <= 0f || room <= 0f || width <= room)
        {
            return;
        }
        int smallest = Math.Max(1, (int)(m_fontSize * ViewKit.SmallestCaptionShare));
        // Glyph widths do not scale exactly with the size, so the estimate is stepped down until it fits.
        int size = Math.Max(smallest, (int)MathF.Floor(m_fontSize * room / width));
        label.fontSize = size;
        while (size > smallest && label.PreferredWidth > room)
        {
            label.fontSize = --size;
        }
    }

    private void Refresh()
    {
        if (m_hasValue)
        {
            string count = LocalisationUtils.OutOfPadded(m_duckCount, m_duckLimit);
            string caption = m_captionKey.Length > 0 ? LocalisationManager.Instance.Translate(m_captionKey) : string.Empty;
            Text = caption.Length > 0 ? caption + " " + count : count;
            // The caption is our own translation, so its markup (if any) is meant; the count is digits.
            string style = m_duckCount >= m_duckLimit ? "counterFull" : "counter";
            Markup = (caption.Length > 0 ? caption + " " : string.Empty) + "<cs=" + style + ">" + count + "</cs>";
        }
        var parts = Parts;
        if (parts != null && !parts.Label.IsDestroyed)
        {
            parts.Label.text = Markup;
            FitWidth();
            parts.Box.Enabled = Text.Length > 0;
        }
    }
}
