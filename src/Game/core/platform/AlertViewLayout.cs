using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// Where the parts of a desktop dialog go on a canvas of a given size, in canvas units with the
/// origin at the bottom-left: a centred panel with the wrapped title, the wrapped message and a row of
/// buttons at its bottom. Text width is estimated, as the drawing back end cannot measure it.
/// The canvas is one unit per screen pixel up to the default window and grows with larger windows
/// (<see cref="ScaleFor"/>), so the dialog keeps its size beside the game's screens.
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

    // The default window, which the sizes above are in pixels of.
    private const float DesignWidth = 540f;
    private const float DesignHeight = 960f;

    private readonly Rect[] m_buttons;
    private readonly int[] m_buttonIndices;

    private AlertViewLayout(Rect panel, System.Numerics.Vector2 title, string[] titleLines, string[] lines, float firstLineTop, Rect[] buttons, int[] indices, int captionSize)
    {
        CaptionSize = captionSize;
        Panel = panel;
        TitlePosition = title;
        TitleLines = titleLines;
        MessageLines = lines;
        MessageTop = firstLineTop;
        m_buttons = buttons;
        m_buttonIndices = indices;
    }

    public Rect Panel { get; }

    /// <summary>Top-left corner of the title.</summary>
    public System.Numerics.Vector2 TitlePosition { get; }

    /// <summary>The title in lines that fit the panel (one unless it is long for a narrow window).</summary>
    public IReadOnlyList<string> TitleLines { get; }

    /// <summary>Room given to each title line, from the title's top.</summary>
    public static float TitleLineHeight => TitleSize * 1.25f;

    public IReadOnlyList<string> MessageLines { get; }

    /// <summary>Top edge of the first message line; each further line sits <see cref="LineHeight"/> lower.</summary>
    public float MessageTop { get; }

    public static float LineHeight => MessageSize + LineGap;

    public int ButtonCount => m_buttons.Length;

    public Rect ButtonRect(int slot) => m_buttons[slot];

    /// <summary>The buttons' text size: <see cref="ButtonTextSize"/>, or as much smaller as keeps every caption inside its button.</summary>
    public int CaptionSize { get; }

    /// <summary>The dialog's button index (0 to 2) shown in a slot.</summary>
    public int ButtonIndex(int slot) => m_buttonIndices[slot];

    /// <summary>
    /// Screen pixels per canvas unit for panels drawn over the game (dialogs, toasts) on a screen of this
    /// size: 1 up to the default window, so small windows keep the pixel layout that fits them, and above
    /// it as much as keeps the whole default layout in view, as the game's screens grow.
    /// </summary>
    public static float ScaleFor(int screenWidth, int screenHeight)
        => Math.Max(1f, Math.Min(screenWidth / DesignWidth, screenHeight / DesignHeight));

    /// <summary>The layout on a canvas of <paramref name="screenWidth"/> x <paramref name="screenHeight"/> units.</summary>
    public static AlertViewLayout Compute(float screenWidth, float screenHeight, DesktopAlertViews.Modal modal)
    {
        float width = Math.Min(screenWidth - (2 * Margin), MaxPanelWidth);
        string[] lines = Wrap(modal.Message, width - (2 * Padding), MessageSize);
        // A title longer than the panel is wide goes on over more lines rather than past the panel's edge.
        string[] titleLines = Wrap(modal.Title, width - (2 * Padding), TitleSize);
        float titleBlock = TitleSize + ((titleLines.Length - 1) * TitleLineHeight);

        var indices = new List<int>(3);
        for (int i = 0; i < modal.Buttons.Count; i++)
        {
            if (modal.Buttons[i] != null)
            {
                indices.Add(i);
            }
        }

        float height = Padding + titleBlock + Padding + (lines.Length * LineHeight) + Padding + ButtonHeight + Padding;
        var panel = new Rect((screenWidth - width) / 2f, (screenHeight - height) / 2f, width, height);
        float top = panel.YMax;
        var title = new System.Numerics.Vector2(panel.X + Padding, top - Padding);
        float messageTop = top - Padding - titleBlock - Padding;

        var buttons = new Rect[indices.Count];
        float captionSize = ButtonTextSize;
        if (indices.Count > 0)
        {
            float buttonWidth = (width - (2 * Padding) - ((indices.Count - 1) * ButtonGap)) / indices.Count;
            for (int slot = 0; slot < indices.Count; slot++)
            {
                buttons[slot] = new Rect(panel.X + Padding + (slot * (buttonWidth + ButtonGap)), panel.Y + Padding, buttonWidth, ButtonHeight);
                // A caption keeps inside its button: in a narrow window three buttons are too small for the full size.
                float em = Math.Max(CharWidthPerSize, EstimateWidth(modal.Buttons[indices[slot]]!, 1f));
                captionSize = Math.Min(captionSize, MathF.Floor(buttonWidth * 0.9f / em));
            }
        }
        return new AlertViewLayout(panel, title, titleLines, lines, messageTop, buttons, indices.ToArray(), (int)Math.Max(10f, captionSize));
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
