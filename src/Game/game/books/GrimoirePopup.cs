using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The collection book: pages (parts, sets, achievements, statistics) behind tabs. Choosing a tab
/// moves the tab marker and plays the page-turn; the page itself changes when the turn says so
/// (<see cref="OnAnimationSet"/>). The last tab is reopened on the next visit, and every opening
/// counts as a view of the collection.
/// </summary>
public sealed partial class GrimoirePopup : UIPopup
{
    public const string ViewName = "GrimoirePopup";
    public const string SceneName = "GrimoirePopup";
    public const string OpenTrigger = "GoToGrimoire";
    public const string TransitionTrigger = "Transition";

    /// <summary>The tab shown last, reopened on the next visit (kept for the process).</summary>
    internal static int s_lastTab;


    public static int LastTab => s_lastTab;

    public RectTransform[] TabContent => Parts.Pages;

    public TavButton[] Tabs => Parts.Tabs;

    /// <summary>The tab animator's trigger for each tab.</summary>
    public string[] AnimTriggers => TabTriggers;

    public SpriteAnimator TabAnimator => Parts.TabAnimator;

    public SpriteAnimator TransitionAnimation => Parts.PageTurn;

    /// <summary>The book's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    internal static void ResetForTests() => s_lastTab = 0;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        foreach (var content in Parts.Pages)
        {
            content.SceneObject.SetActive(false);
        }
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        OnTabSelected(s_lastTab);
        CollectionBookViews.Count();
    }

    /// <summary>A tab button: the index of its page.</summary>
    public void OnTabSelected(int tabIndex)
    {
        for (int i = 0; i < Parts.Tabs.Length; i++)
        {
            Parts.Tabs[i].Interactable = i != tabIndex;
        }
        s_lastTab = tabIndex;
        if (tabIndex >= 0 && tabIndex < TabTriggers.Length)
        {
            Parts.TabAnimator.FireTrigger(TabTriggers[tabIndex]);
        }
        Parts.PageTurn.FireTrigger(TransitionTrigger);
    }

    /// <summary>Called by the page-turn when the page may change: only the chosen tab's page shows.</summary>
    public void OnAnimationSet()
    {
        for (int i = 0; i < Parts.Pages.Length; i++)
        {
            Parts.Pages[i].SceneObject.SetActive(i == s_lastTab);
        }
    }

    /// <summary>The close button.</summary>
    public void Close() => ClosePopup();
}
