using System.Numerics;
using Corvel.Localisation;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The language list: a row for every language the string tables support, in their order, with the
/// current language's name above them. Lifecycle: its parts are set before it wakes (<see cref="Build"/>);
/// the rows are made once, when it wakes; while enabled the current name follows language changes.
/// </summary>
public sealed class LanguageSelectPopup : UIPopup
{
    public const string ViewName = "LanguageSelectPopup";
    public const string SceneName = "LanguageSelectPopup";

    /// <summary>Rows of the list, in columns of this many.</summary>
    public const int Columns = 2;

    private Func<RectTransform, LanguageListItem>? m_prefab;
    private RectTransform? m_languageParent;
    private SmartText? m_currentLanguage;
    private Action? m_showCurrent;
    private readonly List<LanguageListItem> m_rows = new();

    public IReadOnlyList<LanguageListItem> Rows => m_rows;

    /// <summary>Sets the row template (made under the rows' parent), the rows' parent and the current-language label.</summary>
    public void SetParts(Func<RectTransform, LanguageListItem> prefab, RectTransform languageParent, SmartText currentLanguage)
    {
        m_prefab = prefab;
        m_languageParent = languageParent;
        m_currentLanguage = currentLanguage;
    }

    public static void Register() => Scenes.Register(SceneName, Build);

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_prefab == null || m_languageParent == null)
        {
            return;
        }
        var languages = LocalisationManager.Instance.SupportedLanguages;
        int lines = Math.Max(1, (languages.Count + Columns - 1) / Columns);
        for (int i = 0; i < languages.Count; i++)
        {
            int column = i % Columns;
            int line = i / Columns;
            var cell = ViewKit.Area(
                m_languageParent.SceneObject,
                "Row " + languages[i],
                new Vector2((float)column / Columns, 1f - ((float)(line + 1) / lines)),
                new Vector2((float)(column + 1) / Columns, 1f - ((float)line / lines)));
            var row = m_prefab(cell);
            row.Initialize(languages[i]);
            m_rows.Add(row);
        }
    }

    protected override void OnEnabled()
    {
        m_showCurrent ??= ShowCurrent;
        LocalisationManager.OnLanguageChangedEvent -= m_showCurrent;
        LocalisationManager.OnLanguageChangedEvent += m_showCurrent;
        ShowCurrent();
    }

    protected override void OnDisabled()
    {
        if (m_showCurrent != null)
        {
            LocalisationManager.OnLanguageChangedEvent -= m_showCurrent;
        }
    }

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
    }

    private void ShowCurrent()
    {
        if (m_currentLanguage != null && LocalisationManager.Exists)
        {
            m_currentLanguage.text = SmartTextParser.EscapeMarkup(LocalisationManager.Instance.CurrentLanguageDetails.Title);
        }
    }

    public static void Build(Scene scene) => LanguageSelectLayout.Build();
}
