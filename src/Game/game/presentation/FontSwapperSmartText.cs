using Corvel.Localisation;
using Corvel.UI;
using Engine;

namespace Tav.Localisation;

/// <summary>
/// Gives the rich-text label beside it the font its language needs (Thai, Chinese, Japanese and Korean
/// faces), from the font and style the label had when this woke. Bold stays bold only where the row allows.
/// Lifecycle: wakes (remembers), enabled (follows language changes and applies at once), disabled (stops).
/// </summary>
public sealed class FontSwapperSmartText : Component
{
    private SmartText? m_smartText;
    private Font? m_originalFont;
    private UIFontStyle m_originalStyle;
    private Action? m_apply;

    protected override void OnWake()
    {
        m_smartText = GetComponent<SmartText>();
        if (m_smartText != null)
        {
            m_originalFont = m_smartText.font;
            m_originalStyle = m_smartText.fontStyle;
        }
    }

    protected override void OnEnabled()
    {
        m_apply ??= ApplyCurrentLanguage;
        LocalisationManager.OnLanguageChangedEvent += m_apply;
        ApplyCurrentLanguage();
    }

    protected override void OnDisabled()
    {
        if (m_apply != null)
        {
            LocalisationManager.OnLanguageChangedEvent -= m_apply;
        }
    }

    private void ApplyCurrentLanguage()
    {
        if (LocalisationManager.Exists)
        {
            Apply(LocalisationManager.Instance.CurrentLanguage);
        }
    }

    /// <summary>Swaps the label's font (and bold) for the language.</summary>
    public void Apply(string language)
    {
        if (m_smartText == null || m_originalFont == null)
        {
            return;
        }
        m_smartText.font = FontOverrides.GetOverrideFont(language, m_originalFont);
        if (m_originalStyle == UIFontStyle.Bold)
        {
            m_smartText.fontStyle = FontOverrides.AllowBold(language, m_originalFont) ? UIFontStyle.Bold : UIFontStyle.Normal;
        }
    }
}
