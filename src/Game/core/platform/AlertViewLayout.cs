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
        int charsPerLine = Math.Max(8, (int)((width - (2 * Padding)) / (MessageSize * CharWidthPerSize)));
        string[] lines = Wrap(modal.Message, charsPerLine);
        // A title longer than the panel is wide goes on over more lines rather than past the panel's edge.
        string[] titleLines = Wrap(modal.Title, Math.Max(4, (int)((width - (2 * Padding)) / (TitleSize * CharWidthPerSize))));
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
                int chars = Math.Max(1, modal.Buttons[indices[slot]]!.Length);
                captionSize = Math.Min(captionSize, MathF.Floor(buttonWidth * 0.9f / (chars * CharWidthPerSize)));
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

    /// <summary>Estimated width of a text at a size, for centring.</summary>
    public static float EstimateWidth(string text, float size) => text.Length * size * CharWidthPerSize;

    private static string[] Wrap(string message, int charsPerLine)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Replace("\r\n", "\n").Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string rest = word;
                while (rest.Length > charsPerLine)
                {
                    if (line.Length > 0)
                    {
                        lines.Add(line.ToString());
                        line.Clear();
                    }
                    lines.Add(rest[..charsPerLine]);
                    rest = rest[charsPerLine..];
                }
                if (line.Length > 0 && line.Length + 1 + rest.Length > charsPerLine)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0)
                {
                    line.Append(' ');
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines.ToArray();
    }
}
