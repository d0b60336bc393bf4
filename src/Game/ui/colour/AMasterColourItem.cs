using Engine;

namespace Corvel.UI;

/// <summary>
/// Puts a palette colour on a target component of its object and follows the palette's override set.
/// Lifecycle: enabling applies the colour and subscribes to <see cref="MasterColourList.OverrideSetChanged"/>;
/// disabling unsubscribes. Without a palette (or a target) the target's colour is left as it is.
/// </summary>
public abstract class AMasterColourItem<T> : Component
    where T : class
{
    private T? m_target;
    private string m_masterColour = string.Empty;
    private float m_defaultAlpha = 1f;
    private MasterColourList? m_palette;
    private Action? m_update;

    public T? Target
    {
        get => m_target ??= GetComponent<T>();
        set => m_target = value;
    }

    public string MasterColourKey => m_masterColour;

    public float DefaultAlpha => m_defaultAlpha;

    /// <summary>Stores the key and the alpha used when the entry keeps the target's alpha; shown at the next update.</summary>
    public void SetColour(string masterColourKey, float defaultAlpha)
    {
        m_masterColour = masterColourKey ?? string.Empty;
        m_defaultAlpha = float.IsNaN(defaultAlpha) ? 1f : Math.Clamp(defaultAlpha, 0f, 1f);
    }

    public void UpdateColour()
    {
        MasterColourList? palette = MasterColourList.Instance;
        if (Target == null || palette == null)
        {
            return;
        }
        MasterColourList.MasterColour entry = palette.GetColour(m_masterColour);
        Color c = entry.Colour;
        UpdateColour(new Color(c.R, c.G, c.B, entry.OverrideAlpha ? c.A : m_defaultAlpha));
    }

    /// <summary>Applies one colour to the target.</summary>
    protected abstract void UpdateColour(Color colour);

    protected override void OnEnabled()
    {
        UpdateColour();
        m_palette = MasterColourList.Instance;
        if (m_palette != null)
        {
            m_update ??= UpdateColour;
            m_palette.OverrideSetChanged += m_update;
        }
    }

    protected override void OnDisabled()
    {
        if (m_palette != null && m_update != null)
        {
            m_palette.OverrideSetChanged -= m_update;
        }
        m_palette = null;
    }
}
