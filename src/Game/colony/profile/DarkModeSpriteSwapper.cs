/*
 * Leaves the timing to the base class, which calls Apply on enabling, on a settings change and,
 * through Refresh, after either sprite is set.
 */
using Engine;

namespace Tav.Utils;

/// <summary>Shows one sprite in normal mode and another in dark mode on its object's renderer.</summary>
public sealed class DarkModeSpriteSwapper : DarkModeSwapper
{
    private Sprite? m_normalSprite;
    private Sprite? m_darkSprite;
    private SpriteRenderer? m_renderer;

    public Sprite? NormalSprite
    {
        get => m_normalSprite;
        set
        {
            m_normalSprite = value;
            // Does nothing while disabled; the stored sprite is then applied on the next enabling.
            Refresh();
        }
    }

    public Sprite? DarkSprite
    {
        get => m_darkSprite;
        set
        {
            m_darkSprite = value;
            Refresh();
        }
    }

    protected override void OnWake() => m_renderer = GetComponent<SpriteRenderer>();

    protected override void Apply(bool isDarkMode)
    {
        if (m_renderer != null)
        {
            // A look left unset assigns null, replacing whatever sprite the renderer had.
            m_renderer.Sprite = isDarkMode ? m_darkSprite : m_normalSprite;
        }
    }
}
