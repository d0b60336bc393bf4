using Corvel.Localisation;
using Corvel.UI;
using Engine.UI;

namespace Tav;

/// <summary>
/// The language list: a row for every language the string tables support, in their order, with the
/// current language's name above them. Lifecycle: its parts are set before it wakes (<see cref="Build()"/>);
/// the rows are made once, when it wakes; while enabled the current name follows language changes.
/// </summary>
public sealed partial class LanguageSelectPopup : UIPopup
{
    public const string ViewName = "LanguageSelectPopup";
    public const string SceneName = "LanguageSelectPopup";

    /// <summary>Rows of the list, in columns of this many.</summary>
    public const int Columns = 2;

    private Action? m_showCurrent;
    private readonly List<LanguageListItem> m_rows = new();

    public IReadOnlyList<LanguageListItem> Rows => m_rows;

    /// <summary>The popup's named parts, set before it wakes.</summary>
    public ViewParts Parts { get; private set; } = null!;

    protected override void OnCreated()
    {
        base.OnCreated();
        var languages = LocalisationManager.Instance.SupportedLanguages;
        var cells = LanguageCells(Parts.Languages, languages);
        for (int i = 0; i < languages.Count; i++)
        {
            var row = Parts.Row(cells[i]);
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
        if (LocalisationManager.Exists)
        {
            Parts.Current.text = SmartTextParser.EscapeMarkup(LocalisationManager.Instance.CurrentLanguageDetails.Title);
        }
    }
}
