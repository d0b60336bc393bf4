using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class GrimoirePopup
{
    /// <summary>
    /// The book's named parts: its pages and their tabs in the same order, the marker's animator under the
    /// tabs, the page-turn's animator and the close button.
    /// </summary>
    public sealed record ViewParts(RectTransform[] Pages, TavButton[] Tabs, SpriteAnimator TabAnimator, SpriteAnimator PageTurn, TavButton Close);

    public static readonly string[] TabKeys = { "book.tab_parts", "book.tab_sets", "book.tab_achievements", "book.tab_stats" };
    public static readonly string[] TabTriggers = { "ShowParts", "ShowSets", "ShowAchievements", "ShowStats" };

    /// <summary>Where the panel and its pieces stand (fractions of the screen and of the panel).</summary>
    public static readonly Vector2 PanelMin = new(0.03f, 0.04f);
    public static readonly Vector2 PanelMax = new(0.97f, 0.96f);
    public static readonly Vector2 TabsMin = new(0.03f, 0.85f);
    public static readonly Vector2 TabsMax = new(0.97f, 0.91f);
    public static readonly Vector2 PagesMin = new(0.03f, 0.1f);
    public static readonly Vector2 PagesMax = new(0.97f, 0.835f);

    /// <summary>Seconds of a page turn; the page changes halfway.</summary>
    public const float TurnSeconds = 0.3f;

    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>
    /// The collection book's scene: a title, four tabs (parts, sets, achievements, statistics) with a
    /// marker that slides under the chosen one, the pages, and a close button. A tab press turns the
    /// pages (a squeeze to the spine and back) and the page changes at the spine.
    /// </summary>
    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<GrimoirePopup>(ViewName, ViewKit.PopupSortingOrder);
        popup.Parts = Lay(popup);
    }

    private static ViewParts Lay(GrimoirePopup popup)
    {
        var root = popup.SceneObject;
        var panel = ViewKit.PopupFrame(popup, PanelMin, PanelMax);
        ViewKit.Localised(ViewKit.Area(panel.SceneObject, "Title", new Vector2(0.05f, 0.92f), new Vector2(0.95f, 0.99f)), "book.title", 64, Palette.Text);

        var bar = ViewKit.Area(panel.SceneObject, "Tabs", TabsMin, TabsMax);
        var tabs = BookLayout.Tabs(bar, TabKeys, popup.OnTabSelected);
        // The sliding bar fills a holder under the first tab, so its resting place is its holder's centre
        // whenever the animator takes it, laid out yet or not.
        var marker = ViewKit.Area(bar.SceneObject, "Marker", new Vector2(0.005f, 0f), new Vector2(0.245f, 0.12f));
        ViewKit.Panel(ViewKit.Fill(marker.SceneObject, "Bar"), Palette.Marker);
        float barWidth = (PanelMax.X - PanelMin.X) * (TabsMax.X - TabsMin.X) * ViewKit.ReferenceResolution.X;
        var tabAnimator = bar.SceneObject.AddComponent<SpriteAnimator>();
        tabAnimator.Graph = TabGraph(barWidth / TabKeys.Length);

        var pages = ViewKit.Area(panel.SceneObject, "Pages", PagesMin, PagesMax);
        ViewKit.Panel(pages, Palette.Page);
        var content = new[]
        {
            PartsPage(pages),
            SetsPage(pages),
            AchievementsPage(pages),
            StatsPage(pages),
        };

        var close = ViewKit.Button(ViewKit.Box(panel.SceneObject, "CloseButton", new Vector2(0.5f, 0.045f), new Vector2(360f, 110f)), "book.close", Palette.Button, popup.Close);

        var turn = root.AddComponent<SpriteAnimator>();
        turn.Graph = TurnGraph();

        return new ViewParts(content, tabs!, tabAnimator, turn, close);
    }

    /// <summary>A page, built while inactive so its components wake once they are set up (when first shown).</summary>
    private static RectTransform Page(RectTransform pages, string name)
    {
        var page = ViewKit.Fill(pages.SceneObject, name);
        page.SceneObject.SetActive(false);
        return page;
    }

    internal static RectTransform PartsPage(RectTransform pages)
    {
        var page = Page(pages, "PartsPage");
        DucktionaryPartsList.Build(page);
        return page;
    }

    internal static RectTransform SetsPage(RectTransform pages)
    {
        var page = Page(pages, "SetsPage");
        GrimoireSetsUI.Build(page);
        return page;
    }

    internal static RectTransform AchievementsPage(RectTransform pages)
    {
        var page = Page(pages, "AchievementsPage");
        AchievementsListUI.Build(page);
        return page;
    }

    internal static RectTransform StatsPage(RectTransform pages)
    {
        var page = Page(pages, "StatsPage");
        Tav.StatsPage.Build(page);
        return page;
    }

    /// <summary>The marker under the tabs: one resting place per tab, reached by that tab's trigger.</summary>
    private static AnimationGraph TabGraph(float tabWidth)
    {
        var graph = new AnimationGraph("BookTabs");
        GraphState? first = null;
        for (int i = 0; i < TabTriggers.Length; i++)
        {
            graph.Trigger(TabTriggers[i]);
        }
        for (int i = 0; i < TabTriggers.Length; i++)
        {
            float x = i * tabWidth;
            var state = graph.AddState(TabTriggers[i], new AnimClip("book_tab_" + i, 0.12f)
                .Animate("Marker/Bar", ClipChannel.OffsetX, (0f, x), (0.12f, x)));
            first ??= state;
            // Choosing the tab already marked restarts its state, so its trigger never waits to undo a later choice.
            graph.BaseLayer.AddTransitionFromAnyState(state).WhenTriggered(TabTriggers[i]).AllowRestart();
        }
        graph.BaseLayer.EntryState = first;
        return graph;
    }

    /// <summary>The page turn: the pages squeeze to the spine and open again, changing at the spine.</summary>
    private static AnimationGraph TurnGraph()
    {
        const string pages = ViewKit.PanelPath + "/Pages";
        float half = TurnSeconds / 2f;
        var graph = new AnimationGraph("BookTurn").Trigger(GrimoirePopup.TransitionTrigger);
        var idle = graph.AddState("Idle", null);
        var turn = graph.AddState("Turn", new AnimClip("book_turn", TurnSeconds)
            .Animate(pages, ClipChannel.ScaleX, (0f, 1f), (half, 0.02f), (TurnSeconds, 1f))
            .AddEvent(half, nameof(GrimoirePopup.OnAnimationSet)));
        graph.BaseLayer.EntryState = idle;
        graph.BaseLayer.AddTransitionFromAnyState(turn).WhenTriggered(GrimoirePopup.TransitionTrigger).AllowRestart();
        turn.AddTransition(idle).AtClipEnd();
        return graph;
    }
}
