using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The parts tab of the collection book: every part of one part type (tabs head, body, wing) in
/// sections by rarity, seen parts in white and the others as silhouettes. Each part type keeps its
/// own scroll position while the list stays open; opening the list starts every type at the top.
/// The pictures are made over three frames whenever a tab is chosen.
/// </summary>
public sealed partial class DucktionaryPartsList : Component
{
    private static readonly Vector2 s_top = new(1f, 1f);

    /// <summary>The tab shown last, reopened on the next visit (kept for the process).</summary>
    internal static int s_lastTab;

    private readonly Vector2[] m_lastScrollPositions = { s_top, s_top, s_top };

    // Whether the scroller shows a tab's finished list, so its position is that tab's own: not while
    // the list is being (re)made, when a short or empty content reads as the bottom.
    private bool m_showsTab;

    public static int LastTab => s_lastTab;

    /// <summary>The list's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    /// <summary>Makes one part picture under the container given.</summary>
    public Func<RectTransform, Engine.UI.Image> TemplatePrefab => Parts.TemplatePrefab;

    /// <summary>One container per rarity, indexed by <see cref="DuckRarity"/>; each one's parent is its section, whose first child is the heading.</summary>
    public RectTransform?[] RarityContainers => Parts.RarityContainers;

    /// <summary>The tab buttons, indexed by <see cref="PartType"/>.</summary>
    public TavButton[] Tabs => Parts.Tabs;

    public ScrollRect Scroller => Parts.Scroller;

    public IReadOnlyList<Vector2> LastScrollPositions => m_lastScrollPositions;

    internal static void ResetForTests() => s_lastTab = 0;

    protected override void OnEnabled()
    {
        for (int i = 0; i < m_lastScrollPositions.Length; i++)
        {
            m_lastScrollPositions[i] = s_top;
        }
        // The position left from the last visit is not the reopened tab's own: it starts at the top.
        m_showsTab = false;
        OnTabSelected(s_lastTab);
    }

    /// <summary>A tab button: 0 heads, 1 bodies, 2 wings; any other value shows no parts.</summary>
    public void OnTabSelected(int partType)
    {
        StopAllRoutines();
        if (m_showsTab && s_lastTab >= 0 && s_lastTab < m_lastScrollPositions.Length)
        {
            m_lastScrollPositions[s_lastTab] = Parts.Scroller.NormalizedPosition;
        }
        var pool = PoolFor(partType);
        if (pool == null)
        {
            // Not a part type: no parts, rather than the last tab's under this one's name.
            PartPictures.ClearContainers(Parts.RarityContainers);
            PartPictures.ShowSections(Parts.RarityContainers, null);
        }
        else if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(Populate(pool, partType));
        }
        for (int i = 0; i < Parts.Tabs.Length; i++)
        {
            Parts.Tabs[i].Interactable = i != partType;
        }
        s_lastTab = partType;
    }

    private static VisualTraitPool? PoolFor(int partType)
    {
        var toys = GameContext.Instance?.ToyManager;
        return partType switch
        {
            0 => toys?.HeadPool,
            1 => toys?.BodyPool,
            2 => toys?.WingPool,
            _ => null,
        };
    }

    private IEnumerator Populate(VisualTraitPool pool, int partType)
    {
        m_showsTab = false;
        PartPictures.ClearContainers(Parts.RarityContainers);
        yield return null;

        PartPictures.ShowSections(Parts.RarityContainers, null);
        var collection = GameContext.Instance?.CollectionManager;
        var noted = PartPictures.Fill(Parts.TemplatePrefab, Parts.RarityContainers, pool, id => collection != null && collection.HasObtainedPart(id));
        PartPictures.ShowSections(Parts.RarityContainers, noted);
        var list = ListRoot();
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        yield return null;

        PartPictures.FitSections(Parts.RarityContainers);
        PartPictures.Relayout(list.SceneObject.GetComponentInChildren<VerticalLayoutGroup>(includeInactive: true));
        // The sections' new heights decide how far the content scrolls: lay it out before restoring the position.
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        if (partType >= 0 && partType < m_lastScrollPositions.Length)
        {
            Parts.Scroller.NormalizedPosition = m_lastScrollPositions[partType];
        }
        m_showsTab = true;
    }

    private RectTransform ListRoot() => Parts.Scroller.Content ?? RectTransform.Ensure(SceneObject);
}
