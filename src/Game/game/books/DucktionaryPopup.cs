using System.Collections;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The parts collection on its own: the same sections by rarity as the book's parts tab, with its
/// tabs in the order bodies, wings, heads. Every opening counts as a view of the collection. The
/// pictures are made over two frames whenever a tab is chosen; a tab chosen meanwhile replaces them.
/// </summary>
public sealed class DucktionaryPopup : UIPopup
{
    public const string ViewName = "DucktionaryPopup";
    public const string SceneName = "DucktionaryPopup";
    public const string OpenTrigger = "GoToDucktionary";

    /// <summary>The tab shown last, reopened on the next visit (kept for the process).</summary>
    internal static int s_lastTab;

    internal Func<RectTransform, Engine.UI.Image>? m_templatePrefab;
    internal RectTransform?[] m_rarityContainers = Array.Empty<RectTransform?>();
    internal TavButton?[] m_tabs = Array.Empty<TavButton?>();

    public static int LastTab => s_lastTab;

    public Func<RectTransform, Engine.UI.Image>? TemplatePrefab { get => m_templatePrefab; set => m_templatePrefab = value; }

    public RectTransform?[] RarityContainers { get => m_rarityContainers; set => m_rarityContainers = value ?? Array.Empty<RectTransform?>(); }

    /// <summary>The tab buttons: bodies, wings, heads.</summary>
    public TavButton?[] Tabs { get => m_tabs; set => m_tabs = value ?? Array.Empty<TavButton?>(); }

    public static void Register() => Scenes.Register(SceneName, DucktionaryPopupLayout.Build);

    internal static void ResetForTests() => s_lastTab = 0;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        OnTabSelected(s_lastTab);
        CollectionBookViews.Count();
    }

    /// <summary>A tab button: 0 bodies, 1 wings, 2 heads; any other value shows no parts.</summary>
    public void OnTabSelected(int partType)
    {
        // A populate still running would add its pictures to the new tab's.
        StopAllRoutines();
        var pool = PoolFor(partType);
        if (pool == null)
        {
            // Not a part type: no parts, rather than the last tab's under this one's name.
            PartPictures.ClearContainers(m_rarityContainers);
            PartPictures.ShowSections(m_rarityContainers, null);
        }
        else if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(Populate(pool));
        }
        for (int i = 0; i < m_tabs.Length; i++)
        {
            if (m_tabs[i] != null)
            {
                m_tabs[i]!.Interactable = i != partType;
            }
        }
        s_lastTab = partType;
    }

    /// <summary>The close button.</summary>
    public void Close() => ClosePopup();

    private static VisualTraitPool? PoolFor(int partType)
    {
        var toys = GameContext.Instance?.ToyManager;
        return partType switch
        {
            0 => toys?.BodyPool,
            1 => toys?.WingPool,
            2 => toys?.HeadPool,
            _ => null,
        };
    }

    private IEnumerator Populate(VisualTraitPool pool)
    {
        PartPictures.ClearContainers(m_rarityContainers);
        var collection = GameContext.Instance?.CollectionManager;
        var noted = PartPictures.Fill(m_templatePrefab, m_rarityContainers, pool,
            id => collection != null && collection.PartsUnlocked.TryGetValue(id, out int count) && count > 0);
        PartPictures.ShowSections(m_rarityContainers, noted);
        var canvas = SceneObject.GetComponentInChildren<Canvas>();
        LayoutRebuilder.ForceRebuildLayoutImmediate(canvas != null ? RectTransform.Ensure(canvas.SceneObject) : RectTransform.Ensure(SceneObject));
        yield return null;

        PartPictures.FitSections(m_rarityContainers);
        PartPictures.Relayout(SceneObject.GetComponentInChildren<VerticalLayoutGroup>());
    }
}
