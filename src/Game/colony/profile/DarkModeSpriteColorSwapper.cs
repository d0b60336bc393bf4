using Engine;
using Engine.UI;

namespace Tav.Utils;

/// <summary>
/// Tints its object's renderer one colour in normal mode and another in dark mode. On an object that
/// draws a canvas graphic instead (a panel, a label), the graphic's colour swaps the same way, keeping
/// the graphic's own alpha (a fade in progress); a graphic its view has recoloured for its own reasons
/// since the last swap (a rarity colour, a disabled tint) keeps that colour.
/// </summary>
public sealed class DarkModeSpriteColorSwapper : DarkModeSwapper
{
    private const float DarkGrey = 74f / 255f;

    private Color m_normalColor = Color.White;
    private Color m_darkColor = new(DarkGrey, DarkGrey, DarkGrey, 1f);
    private SpriteRenderer? m_renderer;
    private Graphic? m_graphic;
    private Color? m_shown;

    public Color NormalColor
    {
        get => m_normalColor;
        set
        {
            m_normalColor = value;
            Refresh();
        }
    }

    public Color DarkColor
    {
        get => m_darkColor;
        set
        {
            m_darkColor = value;
            Refresh();
        }
    }

    /// <summary>Sets both looks at once and shows the one of the current mode, on a recoloured graphic too.</summary>
    public void SetColors(Color normal, Color dark)
    {
        m_normalColor = normal;
        m_darkColor = dark;
        m_shown = null;
        Refresh();
    }

    protected override void OnWake()
    {
        m_renderer = GetComponent<SpriteRenderer>();
        m_graphic = GetComponent<Graphic>();
    }

    protected override void Apply(bool isDarkMode)
    {
        var colour = isDarkMode ? m_darkColor : m_normalColor;
        if (m_renderer != null)
        {
            m_renderer.Color = colour;
        }
        if (m_graphic != null)
        {
            var current = m_graphic.Color;
            if (m_shown is { } shown && !SameHue(current, shown))
            {
                return;
            }
            m_graphic.Color = new Color(colour.R, colour.G, colour.B, current.A);
            m_shown = colour;
        }
    }

    private static bool SameHue(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;
}
