/*
 * Drives the collection book in a living colony: ducks are added, views are opened by trigger, and
 * tabs, icons and popups are pressed or called directly. BookWorld does the stepping: Open waits
 * for a view to settle, and Turn gives a page turn and list filling time to end, so a page's new
 * state is read after one of them. xUnit builds a new instance of the class, and so a new
 * BookWorld, for each test. The tabs the books remember are static and would outlive a test if
 * BookWorld did not reset them on creation and disposal.
 */
using Corvel.Localisation;
using Engine;
using Engine.UI;
using Tav;
using Tav.Achievements;

namespace Game.Tests.Views.Books;

/// <summary>The collection book in the running colony: its tabs and page turn, the sets and their popup, the view counter and the statistics.</summary>
public sealed class BookTests : IDisposable
{
    private readonly BookWorld m_world = new();

    /// <summary>
    /// Has no behaviour; it gives ViewKit.Root a component type for the root that the badge test
    /// builds.
    /// </summary>
    private sealed class Holder : Component
    {
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Returns the names of the active pages, so comparing with a one-name array proves both which
    /// page is shown and that the others are hidden.
    /// </summary>
    private static string[] PagesShown(GrimoirePopup book)
        => book.TabContent.Where(p => p!.SceneObject.ActiveSelf).Select(p => p!.SceneObject.Name).ToArray();

    /// <summary>
    /// The remembered tab has been reset, so the first opening lands on tab 0, and the second must
    /// land on tab 1, the one chosen before closing. The stored count goes from 1 to 2 because it
    /// follows openings, not tab changes.
    /// </summary>
    [Fact]
    public void TheBookOpensOnItsLastTabTurnsToAChosenTabAndCountsEveryOpening()
    {
        var book = m_world.Open<GrimoirePopup>(GrimoirePopup.OpenTrigger);

        Assert.Equal(new[] { "PartsPage" }, PagesShown(book));
        // The tab in use is the one that can't be pressed, so the position of the single false is
        // the selected index.
        Assert.Equal(new[] { false, true, true, true }, book.Tabs.Select(t => t!.Interactable));
        Assert.Equal(1, CollectionBookViews.Stored);
        var marker = book.SceneObject.Find(ViewKit.PanelPath + "/Tabs/Marker/Bar")!.GetComponent<RectTransform>()!;
        Assert.Equal(0f, marker.LocalPosition.X, 1);

        m_world.Tap(book.Tabs[1]!);
        // The page changes at the middle of the turn, not at the press.
        Assert.Equal(new[] { "PartsPage" }, PagesShown(book));
        m_world.Turn();
        Assert.Equal(new[] { "SetsPage" }, PagesShown(book));
        Assert.Equal(new[] { true, false, true, true }, book.Tabs.Select(t => t!.Interactable));
        Assert.Equal("ShowSets", book.TabAnimator!.CurrentStateName);
        // The marker slides one tab along, under the sets tab.
        Assert.Equal(book.Tabs[1]!.GetComponent<RectTransform>()!.LocalPosition.X - book.Tabs[0]!.GetComponent<RectTransform>()!.LocalPosition.X, marker.LocalPosition.X, 1);

        m_world.Tap(book.SceneObject.Find(ViewKit.PanelPath + "/CloseButton")!.GetComponent<RectTransform>()!);
        Assert.True(m_world.Host.StepUntil(BookWorld.Settled<MainScreen>, 60));
        book = m_world.Open<GrimoirePopup>(GrimoirePopup.OpenTrigger);
        Assert.Equal(new[] { "SetsPage" }, PagesShown(book));
        Assert.Equal(2, CollectionBookViews.Stored);
        Assert.Empty(m_world.Living.Problems());
    }

    [Fact]
    public void ASetShowsItsCountOpensOnAPressAndLookingAtItClearsItsBadges()
    {
        m_world.Duck("head_c1", "body_c1", "wing_c1"); // mallard, the pond's mascot
        m_world.Duck("head_c2", "body_c2", "wing_c2"); // puddle
        m_world.Duck("head_c3", "body_c1", "wing_c3"); // no set duck: reed's head and wing seen
        var book = m_world.Open<GrimoirePopup>(GrimoirePopup.OpenTrigger);
        book.OnTabSelected(1);
        m_world.Turn();

        var sets = book.TabContent[1]!.SceneObject.GetComponent<GrimoireSetsUI>()!;
        // Icons follow the order of the set database, which is what lets the test take index 0 as
        // the pond set and index 1 as a different one.
        Assert.Equal(m_world.Collection.SetDatabase.Sets.Select(s => s.Id), sets.Icons.Select(i => i.Set!.Id));
        var pond = sets.Icons[0];
        // Two of the four pond ducks were spawned whole. The third spawn matches no combination,
        // so it adds seen parts but nothing to the count.
        Assert.Equal("2/4", pond.CompletionCount!.text);
        Assert.Equal(LocalisationManager.Instance.Translate("duckset.pond"), pond.NameText!.text);
        Assert.Equal((false, true, true), (pond.CompletedParent!.ActiveSelf, pond.InProgressParent!.ActiveSelf, pond.BadgeParent!.ActiveSelf));
        Assert.Equal("head_c1", pond.MascotImage!.Sprite!.Name);
        Assert.False(sets.Icons[1].BadgeParent!.ActiveSelf);

        m_world.Tap(pond);
        Assert.Contains(SetIcon.OpenTrigger, m_world.Living.Triggers);
        Assert.True(m_world.Host.StepUntil(BookWorld.Settled<SetInfoPopup>, 60));
        var info = (SetInfoPopup)FlowManager.Instance!.CurrentView!;
        Assert.Equal("2/4", info.CompletionText.text);
        Assert.Equal((false, true), (info.CompletedParent.ActiveSelf, info.InProgressParent.ActiveSelf));
        // A duck not yet collected is tinted with half the share of its parts that were seen: reed
        // has two of three, and 2/3 × 1/2 = 1/3. The fourth duck has no seen part and stays black.
        var third = 1f / 3f;
        Assert.Equal(
            new[] { Color.White, Color.White, new Color(third, third, third, 1f), new Color(0f, 0f, 0f, 1f) },
            info.Icons.Select(i => i.DuckImage!.Parts.Head.Color));
        Assert.Equal(new[] { true, true, false, false }, info.Icons.Select(i => i.DuckImage!.Parts.Animator!.Enabled));
        Assert.Equal(LocalisationManager.Instance.Translate("duckset.duck_mallard"), info.Icons[0].NameText!.text);
        // Looking at the set has already cleared the badge in the collection, while the icon
        // beneath the popup still shows it. The two disagree until the book is on top again.
        Assert.False(m_world.Collection.IsSetBadged(pond.Set!));
        // The badge goes when the book has the focus again.
        Assert.True(pond.BadgeParent.ActiveSelf);
        info.Close();
        Assert.True(m_world.Host.StepUntil(BookWorld.Settled<GrimoirePopup>, 60));
        Assert.False(pond.BadgeParent.ActiveSelf);

        // Opened again for another set, the popup shows only that set's ducks.
        m_world.Open<SetInfoPopup>(SetIcon.OpenTrigger, new SetInfoPopup.EnterParams { Set = sets.Icons[1].Set });
        m_world.Host.Step();
        // The count is read through the reference taken at the first opening, so it relies on the
        // popup being the same object when reopened. Ducks left over from the pond set would push
        // the number above the second set's own.
        Assert.Equal(sets.Icons[1].Set!.DuckCombinations.Count, info.Parts.Ducks.Content!.SceneObject.Children.Count(c => !c.IsDestroyed));
        Assert.Empty(m_world.Living.Problems());
    }

    [Fact]
    public void TheStatisticsShowSixCountersWithPartsOfEveryRarity()
    {
        // The ids carry three different rarity letters, and each part should still add 1 to its
        // row. A counter limited to one rarity would leave some of these rows at 0.
        m_world.Duck("head_r1", "body_e1", "wing_c1");
        TavAchievementManager.Instance.IncrementProgressForType(AchievementRequirements.HatchEggs, 7);
        var book = m_world.Open<GrimoirePopup>(GrimoirePopup.OpenTrigger);
        book.OnTabSelected(3);
        m_world.Turn();

        var stats = book.TabContent[3]!.SceneObject.GetComponent<StatsPage>()!;
        Assert.Equal(
            new[] { ("Sets Completed:", "0"), ("Heads Seen:", "1"), ("Bodies Seen:", "1"), ("Wings Seen:", "1"), ("Eggs Hatched:", "7"), ("Cursed Eggs Hatched:", "0") },
            stats.Rows.Select(r => (r.NameText!.Text, r.ValueText!.Text)));

        // More hatched while the book is closed: the page shows today's figure when shown again.
        book.ClosePopup();
        Assert.True(m_world.Host.StepUntil(() => !FlowManager.Instance!.IsTransitioning, 120));
        TavAchievementManager.Instance.IncrementProgressForType(AchievementRequirements.HatchEggs, 21);
        book = m_world.Open<GrimoirePopup>(GrimoirePopup.OpenTrigger);
        book.OnTabSelected(3);
        m_world.Turn();
        // The page object survives closing and reopening, so its rows have to be refreshed in
        // place: still six of them, not twelve, with the eggs at 7 + 21 = 28.
        Assert.Same(stats, book.TabContent[3]!.SceneObject.GetComponent<StatsPage>());
        Assert.Equal(6, stats.Rows.Count);
        Assert.Equal(("Eggs Hatched:", "28"), (stats.Rows[4].NameText!.Text, stats.Rows[4].ValueText!.Text));
    }

    [Fact]
    public void TheAchievementsPageHasARowPerKindInTheKindsOrder()
    {
        var book = m_world.Open<GrimoirePopup>(GrimoirePopup.OpenTrigger);
        book.OnTabSelected(2);
        m_world.Turn();

        var list = book.TabContent[2]!.SceneObject.GetComponent<AchievementsListUI>()!;
        // The expected count comes from the enum itself, so a kind added without a row of its own
        // fails here.
        Assert.Equal(Enum.GetValues<AchievementRequirements>().Length, list.Rows.Count);
        Assert.Equal(LocalisationManager.Instance.Translate("achievements.hatch_eggs.name"), list.Rows[0].NameText!.text);
        Assert.All(list.Rows, r => Assert.DoesNotContain("#", r.DescriptionText!.text));
    }

    [Fact]
    public void ThePartsPopupRunsBodiesWingsHeadsAndQuickSwitchesLeaveOnePicturePerPart()
    {
        var popup = m_world.Open<DucktionaryPopup>(DucktionaryPopup.OpenTrigger);
        Assert.Equal(1, CollectionBookViews.Stored);

        // Counts the pictures in the containers of all rarities. Objects waiting to be destroyed
        // are left out as well, so a picture given up in the current frame isn't mistaken for a
        // duplicate.
        int Pictures() => popup.RarityContainers.Sum(c => c!.SceneObject.Children.Count(p => !p.IsDestroyed && !p.IsDestroyPending));
        // Tab 0 of this popup holds the bodies and tab 1 the wings, so the two expected counts
        // come from different pools.
        Assert.Equal(m_world.Toys.BodyPool.Traits.Length, Pictures());
        // Heads get one frame to begin filling, then wings are chosen twice with no frame between.
        // A filling that was not abandoned would leave heads, or a second set of wings, in the
        // total.
        popup.OnTabSelected(2);
        m_world.Host.Step();
        popup.OnTabSelected(1);
        popup.OnTabSelected(1);
        m_world.Turn();
        Assert.Equal(m_world.Toys.WingPool.Traits.Length, Pictures());
        Assert.Equal(new[] { true, false, true }, popup.Tabs.Select(t => t!.Interactable));
        Assert.Equal(1, DucktionaryPopup.LastTab);
    }

    [Fact]
    public void TheBookBadgeFollowsTheCollectionOnSpawnsAndWhenTheFocusReturns()
    {
        var button = ViewKit.Box(ViewKit.Root<Holder>("Screen", ViewKit.ScreenSortingOrder).SceneObject, "BookButton", new System.Numerics.Vector2(0.1f, 0.1f), new System.Numerics.Vector2(200f, 200f));
        var badge = GrimoireBadge.Build(button);
        var holder = badge.SceneObject;
        var mark = badge.Badge!;
        m_world.Host.Step();
        Assert.False(mark.ActiveSelf);

        m_world.Duck("head_r1", "body_r1", "wing_r1"); // the sailor of the seaside set
        Assert.True(mark.ActiveSelf);

        // Clearing the badge in the collection does not switch the mark off by itself. It stays on
        // while the book is open and goes once the main screen is on top again.
        m_world.Collection.ClearBadgeForSetDuck("sailor");
        var book = m_world.Open<GrimoirePopup>(GrimoirePopup.OpenTrigger);
        Assert.True(mark.ActiveSelf);
        book.Close();
        Assert.True(m_world.Host.StepUntil(BookWorld.Settled<MainScreen>, 60));
        Assert.False(mark.ActiveSelf);
        Assert.Equal(999, badge.ExecutionOrder);

        // After the badge is destroyed, another spawn must not disturb it: a handler still
        // listening to the collection could touch the dead object and turn up among the problems.
        EngineObject.Destroy(holder);
        m_world.Host.Step();
        m_world.Duck("head_r2", "body_r2", "wing_r2");
        Assert.Empty(m_world.Living.Problems());
    }
}
