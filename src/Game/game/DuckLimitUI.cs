using System.Numerics;
using Corvel.Localisation;
using Corvel.UI;
using Engine;
using Engine.UI;
using Tav.Localisation;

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
public sealed class DuckLimitUI : Component
{
    /// <summary>The box's colour behind the text.</summary>
    public static readonly Color BoxColor = Palette.CountBox;

    /// <summary>Translation key of the caption before the count; none when empty.</summary>
    internal string m_captionKey = string.Empty;
    /// <summary>The label that shows the text (none: the text is only kept).</summary>
    internal SmartText? m_label;
    /// <summary>The widest the box may grow, as a share of its parent's width; 0 for no limit beyond the parent's edges.</summary>
    internal float m_maxWidthShare;
    /// <summary>The label's size when the text fits without shrinking.</summary>
    internal int m_fontSize;
    /// <summary>The counter beside this one in the same row, sharing the room between them; none when alone.</summary>
    internal DuckLimitUI? m_neighbour;
    /// <summary>The box's width with the label at its own size, as last fitted.</summary>
    internal float m_naturalWidth;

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

    /// <summary>
    /// A counter on <paramref name="canvas"/>: the box (an image sized by its layout) holding a white
    /// label in the shipped font, its top centre at <paramref name="anchor"/>, inside its parent and at
    /// most <paramref name="maxWidthShare"/> of it wide (0: no share).
    /// </summary>
    public static DuckLimitUI Build(SceneObject canvas, string name, string captionKey, Vector2 anchor, float fontSize, float maxWidthShare = 0f)
    {
        var box = new SceneObject(name);
        var rect = box.AddComponent<RectTransform>();
        box.SetParent(canvas);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        var image = box.AddComponent<Engine.UI.Image>();
        image.Color = BoxColor;
        image.RaycastTarget = false;
        var row = box.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset((int)(BoxPadding / 2), (int)(BoxPadding / 2), 8, 8);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var fitter = box.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var text = new SceneObject("Text");
        text.AddComponent<RectTransform>();
        text.SetParent(box);
        text.SetActive(false);
        var label = text.AddComponent<SmartText>();
        label.font = GameFonts.Find(GameFonts.Default) ?? ShippedFonts.Default;
        label.fontSize = (int)MathF.Round(fontSize);
        label.Color = Color.White;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.bidiSetting = SmartText.BidiSetting.UseGlobalFlag;
        label.RaycastTarget = false;
        // The swapper remembers the label's font when it wakes, so it is added once the font is set.
        text.AddComponent<FontSwapperSmartText>();
        text.SetActive(true);

        var counter = box.AddComponent<DuckLimitUI>();
        counter.m_captionKey = captionKey;
        counter.m_label = label;
        counter.m_fontSize = label.fontSize;
        counter.m_maxWidthShare = maxWidthShare;
        // Nothing to show before the first count: the box stays hidden until then.
        image.Enabled = false;
        return counter;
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
        if (m_label == null || m_label.IsDestroyed)
        {
            return;
        }
        float parentWidth = CanvasWidth();
        float neighbourWidth = NeighbourWidth();
        m_fittedCanvasWidth = parentWidth;
        m_fittedNeighbourWidth = neighbourWidth;
        m_label.fontSize = m_fontSize;
        float width = m_label.PreferredWidth;
        m_naturalWidth = width + BoxPadding;
        float room = WidestBox(parentWidth, neighbourWidth) - BoxPadding;
        if (parentWidth <= 0f || room <= 0f || width <= room)
        {
            return;
        }
        int smallest = Math.Max(1, (int)(m_fontSize * ViewKit.SmallestCaptionShare));
        // Glyph widths do not scale exactly with the size, so the estimate is stepped down until it fits.
        int size = Math.Max(smallest, (int)MathF.Floor(m_fontSize * room / width));
        m_label.fontSize = size;
        while (size > smallest && m_label.PreferredWidth > room)
        {
            m_label.fontSize = --size;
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
        if (m_label != null && !m_label.IsDestroyed)
        {
            m_label.text = Markup;
            FitWidth();
            var box = GetComponent<Engine.UI.Image>();
            if (box != null)
            {
                box.Enabled = Text.Length > 0;
            }
        }
    }
}
