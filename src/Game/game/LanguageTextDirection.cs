using Corvel.Localisation;
using Corvel.UI;
using Engine;

namespace Tav;

/// <summary>
/// Keeps the process-wide text direction in step with the language: right to left for a language the
/// languages table marks so, detected from the text otherwise. Applied at once and on every language change.
/// </summary>
public sealed class LanguageTextDirection : Component
{
    private Action? m_apply;

    public static BidiMode ModeFor(string? language) => Languages.IsRightToLeft(language) ? BidiMode.RightToLeft : BidiMode.DetectFromText;

    protected override void OnEnabled()
    {
        m_apply ??= Apply;
        LocalisationManager.OnLanguageChangedEvent -= m_apply;
        LocalisationManager.OnLanguageChangedEvent += m_apply;
        Apply();
    }

    protected override void OnDisabled()
    {
        if (m_apply != null)
        {
            LocalisationManager.OnLanguageChangedEvent -= m_apply;
        }
    }

    private void Apply() => SmartText.SetGlobalBidiMode(ModeFor(LocalisationManager.Instance.CurrentLanguage));
}
