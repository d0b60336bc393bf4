using Engine;

namespace Tav.Utils;

/// <summary>Tints its object's renderer one colour in normal mode and another in dark mode.</summary>
public sealed class DarkModeSpriteColorSwapper : DarkModeSwapper
{
    private const float DarkGrey = 74f / 255f;

    private Color m_normalColor = Color.White;
    private Color m_darkColor = new(DarkGrey, DarkGrey, DarkGrey, 1f);
    private SpriteRenderer? m_renderer;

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

    protected override void OnWake() => m_renderer = GetComponent<SpriteRenderer>();

    protected override void Apply(bool isDarkMode)
    {
        if (m_renderer != null)
        {
            m_renderer.Color = isDarkMode ? m_darkColor : m_normalColor;
        }
    }
}
