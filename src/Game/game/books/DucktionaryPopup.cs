using System.Collections;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The parts collection on its own: the same sections by rarity as the book's parts tab, with its
/// tabs in the order bodies, wings, heads. Every opening counts as a view of the collection. The
/// pictures are made over two frames whenever a tab is chosen; a tab chosen meanwhile replaces them.
/// </summary>
public sealed partial class DucktionaryPopup : UIPopup
{
    public const string ViewName = "DucktionaryPopup";
    public const string SceneName = "DucktionaryPopup";
    public const string OpenTrigger = "GoToDucktionary";

    /// <summary>The tab shown last, reopened on the next visit (kept for the process).</summary>
    internal static int s_lastTab;


    public static int LastTab => s_lastTab;

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public RectTransform?[] RarityContainers => Parts.RarityContainers;

    /// <summary>The tab buttons: bodies, wings, heads.</summary>
    public TavButton[] Tabs => Parts.Tabs;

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
            PartPictures.ClearContainers(Parts.RarityContainers);
            PartPictures.ShowSections(Parts.RarityContainers, null);
        }
        else if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(Populate(pool));
        }
        for (int i = 0; i < Parts.Tabs.Length; i++)
        {
            Parts.Tabs[i].Interactable = i != partType;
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
        PartPictures.ClearContainers(Parts.RarityContainers);
        var collection = GameContext.Instance?.CollectionManager;
        var noted = PartPictures.Fill(Parts.PartPicture, Parts.RarityContainers, pool,
            id => collection != null && collection.PartsUnlocked.TryGetValue(id, out int count) && count > 0);
        PartPictures.ShowSections(Parts.RarityContainers, noted);
        var canvas = SceneObject.GetComponentInChildren<Canvas>();
        LayoutRebuilder.ForceRebuildLayoutImmediate(canvas != null ? RectTransform.Ensure(canvas.SceneObject) : RectTransform.Ensure(SceneObject));
        yield return null;

        PartPictures.FitSections(Parts.RarityContainers);
        PartPictures.Relayout(SceneObject.GetComponentInChildren<VerticalLayoutGroup>());
    }
}
