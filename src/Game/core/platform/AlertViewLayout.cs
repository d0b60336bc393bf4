using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// Where the parts of a desktop dialog go on a screen of a given size, in screen pixels with the
/// origin at the bottom-left: a centred panel with the title, the wrapped message and a row of
/// buttons at its bottom. Text width is estimated, as the drawing back end cannot measure it.
/// </summary>
public readonly struct AlertViewLayout
{
    public const float TitleSize = 28f;
    public const float MessageSize = 20f;
    public const float ButtonTextSize = 22f;

    private const float Margin = 24f;
    private const float Padding = 20f;
    private const float MaxPanelWidth = 460f;
    private const float LineGap = 6f;
    private const float ButtonHeight = 56f;
    private const float ButtonGap = 12f;
    private const float CharWidthPerSize = 0.6f;

    private readonly Rect[] m_buttons;
    private readonly int[] m_buttonIndices;

    private AlertViewLayout(Rect panel, System.Numerics.Vector2 title, string[] lines, float firstLineTop, Rect[] buttons, int[] indices)
    {
        Panel = panel;
        TitlePosition = title;
        MessageLines = lines;
        MessageTop = firstLineTop;
        m_buttons = buttons;
        m_buttonIndices = indices;
    }

    public Rect Panel { get; }

    /// <summary>Top-left corner of the title.</summary>
    public System.Numerics.Vector2 TitlePosition { get; }

    public IReadOnlyList<string> MessageLines { get; }

    /// <summary>Top edge of the first message line; each further line sits <see cref="LineHeight"/> lower.</summary>
    public float MessageTop { get; }

    public static float LineHeight => MessageSize + LineGap;

    public int ButtonCount => m_buttons.Length;

    public Rect ButtonRect(int slot) => m_buttons[slot];

    /// <summary>The dialog's button index (0 to 2) shown in a slot.</summary>
    public int ButtonIndex(int slot) => m_buttonIndices[slot];

    public static AlertViewLayout Compute(int screenWidth, int screenHeight, DesktopAlertViews.Modal modal)
    {
        float width = Math.Min(screenWidth - (2 * Margin), MaxPanelWidth);
        string[] lines = Wrap(modal.Message, width - (2 * Padding), MessageSize);

        var indices = new List<int>(3);
        for (int i = 0; i < modal.Buttons.Count; i++)
        {
            if (modal.Buttons[i] != null)
            {
                indices.Add(i);
            }
        }

        float height = Padding + TitleSize + Padding + (lines.Length * LineHeight) + Padding + ButtonHeight + Padding;
        var panel = new Rect((screenWidth - width) / 2f, (screenHeight - height) / 2f, width, height);
        float top = panel.YMax;
        var title = new System.Numerics.Vector2(panel.X + Padding, top - Padding);
        float messageTop = top - Padding - TitleSize - Padding;

        var buttons = new Rect[indices.Count];
        if (indices.Count > 0)
        {
            float buttonWidth = (width - (2 * Padding) - ((indices.Count - 1) * ButtonGap)) / indices.Count;
            for (int slot = 0; slot < indices.Count; slot++)
            {
                buttons[slot] = new Rect(panel.X + Padding + (slot * (buttonWidth + ButtonGap)), panel.Y + Padding, buttonWidth, ButtonHeight);
            }
        }
        return new AlertViewLayout(panel, title, lines, messageTop, buttons, indices.ToArray());
    }

    /// <summary>The button index under a point, or -1.</summary>
    public int HitTest(System.Numerics.Vector2 point)
    {
        for (int slot = 0; slot < m_buttons.Length; slot++)
        {
            if (m_buttons[slot].Contains(point))
            {
                return m_buttonIndices[slot];
            }
        }
        return -1;
    }

    /// <summary>Estimated width of a text at a size, for centring and wrapping.</summary>
    public static float EstimateWidth(string text, float size)
    {
        float em = 0f;
        foreach (char c in text)
        {
            em += Advance(c);
        }
        return em * size;
    }

    // Ideographs, kana, hangul and full-width forms take a whole em; marks that sit on the letter before
    // take none; everything else about the average Latin letter.
    private static float Advance(char c)
    {
        if (IsWide(c))
        {
            return 1f;
        }
        return char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.EnclosingMark or System.Globalization.UnicodeCategory.Format
            ? 0f
            : CharWidthPerSize;
    }

    private static bool IsWide(char c) =>
        c is (>= '\u1100' and <= '\u115F') or (>= '\u2E80' and <= '\uA4CF') or (>= '\uAC00' and <= '\uD7A3')
            or (>= '\uF900' and <= '\uFAFF') or (>= '\uFE30' and <= '\uFE4F') or (>= '\uFF00' and <= '\uFF60') or (>= '\uFFE0' and <= '\uFFE6');

    // A line may not start with a mark (it belongs to the letter before) nor with closing punctuation.
    private static bool CanBreakBefore(string text, int index)
    {
        char c = text[index];
        if (Advance(c) == 0f || char.IsLowSurrogate(c))
        {
            return false;
        }
        return "。、，．！？：；）」』】〉》〕ー…・".IndexOf(c) < 0;
    }

    /// <summary>
    /// Lines of at most <paramref name="width"/> at <paramref name="size"/>: broken at spaces, and inside a
    /// word only where it is wider than a line (a script written without spaces between its words).
    /// </summary>
    public static string[] Wrap(string message, float width, float size)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Replace("\r\n", "\n").Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            float lineWidth = 0f;
            float space = EstimateWidth(" ", size);
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string rest = word;
                float restWidth = EstimateWidth(rest, size);
                if (line.Length > 0 && lineWidth + space + restWidth > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    lineWidth = 0f;
                }
                // Here the line is empty or the word fits on it.
                while (restWidth > width)
                {
                    int cut = FitPrefix(rest, width, size);
                    if (cut >= rest.Length)
                    {
                        break;
                    }
                    lines.Add(rest[..cut]);
                    rest = rest[cut..];
                    restWidth = EstimateWidth(rest, size);
                }
                if (line.Length > 0)
                {
                    line.Append(' ');
                    lineWidth += space;
                }
                line.Append(rest);
                lineWidth += restWidth;
            }
            lines.Add(line.ToString());
        }
        return lines.ToArray();
    }

    // The longest start of the text that fits and ends where a line may break; at least one character.
    private static int FitPrefix(string text, float width, float size)
    {
        float em = 0f; // summed as EstimateWidth sums, so a prefix that fits here measures the same there
        int best = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0 && CanBreakBefore(text, i))
            {
                best = i;
            }
            em += Advance(text[i]);
            if (em * size > width)
            {
                return best > 0 ? best : Math.Max(1, i);
            }
        }
        return text.Length;
    }
}
