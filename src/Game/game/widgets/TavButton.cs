using System.Numerics;
using Engine.UI;

namespace Tav;

/// <summary>
/// The game's button: a sound at the press (after the button's own press handling) and another at the
/// click (before the bound actions run), each only while the button is interactable and its path is set.
/// </summary>
public class TavButton : Button
{
    public const string DefaultPressedSFX = UISounds.ButtonPress;
    public const string DefaultReleasedSFX = UISounds.ButtonRelease;

    internal string m_onPressedSFX = DefaultPressedSFX;
    internal string m_onReleasedSFX = DefaultReleasedSFX;

    /// <summary>The sound event played at a press; empty plays none.</summary>
    public string OnPressedSFX
    {
        get => m_onPressedSFX;
        set => m_onPressedSFX = value ?? string.Empty;
    }

    /// <summary>The sound event played at a click; empty plays none.</summary>
    public string OnReleasedSFX
    {
        get => m_onReleasedSFX;
        set => m_onReleasedSFX = value ?? string.Empty;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (m_onPressedSFX.Length > 0 && IsInteractable())
        {
            ColonySounds.PlayOneShot(m_onPressedSFX, Vector3.Zero);
        }
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (m_onReleasedSFX.Length > 0 && IsInteractable())
        {
            ColonySounds.PlayOneShot(m_onReleasedSFX, Vector3.Zero);
        }
        base.OnPointerClick(eventData);
    }
}
