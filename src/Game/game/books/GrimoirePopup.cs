using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The collection book: pages (parts, sets, achievements, statistics) behind tabs. Choosing a tab
/// moves the tab marker and plays the page-turn; the page itself changes when the turn says so
/// (<see cref="OnAnimationSet"/>). The last tab is reopened on the next visit, and every opening
/// counts as a view of the collection.
/// </summary>
public sealed class GrimoirePopup : UIPopup
{
    public const string ViewName = "GrimoirePopup";
    public const string SceneName = "GrimoirePopup";
    public const string OpenTrigger = "GoToGrimoire";
    public const string TransitionTrigger = "Transition";

    /// <summary>The tab shown last, reopened on the next visit (kept for the process).</summary>
    internal static int s_lastTab;

    internal RectTransform?[] m_tabContent = Array.Empty<RectTransform?>();
    internal TavButton?[] m_tabs = Array.Empty<TavButton?>();
    internal string[] m_animTriggers = Array.Empty<string>();
    internal SpriteAnimator? m_tabAnimator;
    internal SpriteAnimator? m_transitionAnimation;

    public static int LastTab => s_lastTab;

    public RectTransform?[] TabContent { get => m_tabContent; set => m_tabContent = value ?? Array.Empty<RectTransform?>(); }

    public TavButton?[] Tabs { get => m_tabs; set => m_tabs = value ?? Array.Empty<TavButton?>(); }

    /// <summary>The tab animator's trigger for each tab.</summary>
    public string[] AnimTriggers { get => m_animTriggers; set => m_animTriggers = value ?? Array.Empty<string>(); }

    public SpriteAnimator? TabAnimator { get => m_tabAnimator; set => m_tabAnimator = value; }

    public SpriteAnimator? TransitionAnimation { get => m_transitionAnimation; set => m_transitionAnimation = value; }

    public static void Register() => Scenes.Register(SceneName, GrimoirePopupLayout.Build);

    internal static void ResetForTests() => s_lastTab = 0;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        foreach (var content in m_tabContent)
        {
            content?.SceneObject.SetActive(false);
        }
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        OnTabSelected(s_lastTab);
        CollectionBookViews.Count();
    }

    /// <summary>A tab button: the index of its page.</summary>
    public void OnTabSelected(int tabIndex)
    {
        for (int i = 0; i < m_tabContent.Length; i++)
        {
            if (i < m_tabs.Length && m_tabs[i] != null)
            {
                m_tabs[i]!.Interactable = i != tabIndex;
            }
        }
        s_lastTab = tabIndex;
        if (tabIndex >= 0 && tabIndex < m_animTriggers.Length)
        {
            m_tabAnimator?.FireTrigger(m_animTriggers[tabIndex]);
        }
        m_transitionAnimation?.FireTrigger(TransitionTrigger);
    }

    /// <summary>Called by the page-turn when the page may change: only the chosen tab's page shows.</summary>
    public void OnAnimationSet()
    {
        for (int i = 0; i < m_tabContent.Length; i++)
        {
            m_tabContent[i]?.SceneObject.SetActive(i == s_lastTab);
        }
    }

    /// <summary>The close button.</summary>
    public void Close() => ClosePopup();
}
