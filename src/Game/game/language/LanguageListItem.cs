using System.Collections;
using Corvel.Localisation;
using Corvel.UI;
using Engine;
using Tav.Localisation;

namespace Tav;

/// <summary>
/// One row of the language list: the language's name in its own script and font (right to left for
/// Arabic), and a tick shown exactly while it is the game's language. A press switches the game to it
/// and saves the choice. Lifecycle: <see cref="Initialize"/> once after it is made; while enabled it
/// follows language changes.
/// </summary>
public sealed class LanguageListItem : Component
{
    private SmartText? m_languageName;
    private SceneObject? m_checkBox;
    private string m_language = string.Empty;
    private Action? m_onLanguageChanged;

    public SmartText? LanguageName
    {
        get => m_languageName;
        set => m_languageName = value;
    }

    public SceneObject? CheckBox
    {
        get => m_checkBox;
        set => m_checkBox = value;
    }

    public string Language => m_language;

    public void Initialize(string language)
    {
        m_language = language ?? string.Empty;
        OnLanguageChanged();
        if (m_languageName == null)
        {
            return;
        }
        // The details table holds every language's name as its own speakers write it.
        m_languageName.text = SmartTextParser.EscapeMarkup(LocalisationManager.GetLanguageDetails(m_language).Title);
        if (m_languageName.font != null)
        {
            m_languageName.font = FontOverrides.GetOverrideFont(m_language, m_languageName.font);
        }
        m_languageName.bidiSetting = Languages.IsRightToLeft(m_language) ? SmartText.BidiSetting.RightToLeft : SmartText.BidiSetting.DetectFromText;
    }

    protected override void OnEnabled()
    {
        m_onLanguageChanged ??= OnLanguageChanged;
        LocalisationManager.OnLanguageChangedEvent -= m_onLanguageChanged;
        LocalisationManager.OnLanguageChangedEvent += m_onLanguageChanged;
        OnLanguageChanged();
    }

    protected override void OnDisabled()
    {
        if (m_onLanguageChanged != null)
        {
            LocalisationManager.OnLanguageChangedEvent -= m_onLanguageChanged;
        }
    }

    public void OnLanguageChanged()
    {
        if (m_language.Length > 0 && m_checkBox != null && LocalisationManager.Exists)
        {
            m_checkBox.SetActive(LocalisationManager.Instance.CurrentLanguage == m_language);
        }
    }

    /// <summary>
    /// Switches the game to this row's language and then saves the current language (the previous one
    /// when the switch failed). It runs on the localisation manager, so closing the list while the
    /// language loads cannot lose the save.
    /// </summary>
    public void OnLanguageSelected()
    {
        if (m_language.Length == 0)
        {
            return;
        }
        var manager = LocalisationManager.Instance;
        manager.StartRoutine(SelectRoutine(manager, m_language));
    }

    private static IEnumerator SelectRoutine(LocalisationManager manager, string language)
    {
        yield return manager.ChangeLanguage(language);
        manager.SaveLanguageSetting();
    }
}
