/*
 * Checks the parts list by building the book's parts page straight onto a root, without opening
 * the book through the view flow. The constructor makes pools with known rarities, activates the
 * page and lets it fill; the tests then select tabs on the list, call Settle and read the
 * sections, pictures or scroll position. Tab 0 is heads, 1 is bodies and 2 is wings. Filling is
 * spread over frames, so results are read after settling, and the last tab is static, so it is
 * reset before and after each test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Colony;
using Tav;

namespace Game.Tests.Views.Books;

/// <summary>The book's parts page on its own, over small pools: sections by rarity, silhouettes, tabs and scroll memory.</summary>
public sealed class PartsListTests : IDisposable
{
    private sealed class Holder : Component
    {
    }

    private readonly ColonyTestWorld m_world;
    private readonly DucktionaryPartsList m_list;

    public PartsListTests()
    {
        // Has to come before the page is built and activated, or the list could open on a tab that
        // an earlier test left behind.
        DucktionaryPartsList.ResetForTests();
        var small = TestContent.Small();
        // Heads of three rarities only, many commons so the list scrolls; wings of every rarity.
        var heads = Enumerable.Range(1, 40).Select(i => ("hC" + i, DuckRarity.Common))
            .Append(("hR1", DuckRarity.Rare)).Append(("hK1", DuckRarity.Cursed)).ToArray();
        var wings = Enum.GetValues<DuckRarity>().Select(r => ("w" + r, r)).ToArray();
        // The head and wing pools are replaced, while the bodies and the quack genes come from the
        // small content. The sections expected for the body tab therefore depend on that content,
        // not on this constructor.
        var content = new ColonyContent
        {
            Parameters = small.Parameters,
            HeadPool = TestContent.Pool("Heads", heads),
            BodyPool = small.BodyPool,
            WingPool = TestContent.Pool("Wings", wings),
            QuackTypeGene = small.QuackTypeGene,
            QuackPitchGene = small.QuackPitchGene,
        };
        m_world = new ColonyTestWorld(content, strictRandom: false);
        m_world.Host.World.Screen.SetSize(540, 960);
        var root = ViewKit.Root<Holder>("Book", ViewKit.PopupSortingOrder);
        var pages = ViewKit.Box(root.SceneObject, "Pages", new Vector2(0.5f, 0.5f), new Vector2(1000f, 1400f));
        var page = GrimoirePopup.PartsPage(pages);
        m_list = page.SceneObject.GetComponent<DucktionaryPartsList>()!;
        // Activating the page starts its first filling, with the heads, which the wait after it
        // lets finish.
        page.SceneObject.SetActive(true);
        Settle();
    }

    public void Dispose()
    {
        DucktionaryPartsList.ResetForTests();
        m_world.Dispose();
    }

    /// <summary>
    /// Runs one frame more than the three that a parts list takes to fill.
    /// </summary>
    private void Settle() => m_world.Host.StepFrames(4);

    /// <summary>
    /// A rarity's number is the index of its container, and the section is the container's parent,
    /// so it is the parent's active flag that tells whether a rarity is shown.
    /// </summary>
    private DuckRarity[] SectionsShown() => Enum.GetValues<DuckRarity>()
        .Where(r => m_list.RarityContainers[(int)r]!.SceneObject.Parent!.ActiveSelf).ToArray();

    private Engine.UI.Image[] Pictures(DuckRarity rarity) => m_list.RarityContainers[(int)rarity]!.SceneObject.Children
        .Where(c => !c.IsDestroyed).Select(c => c.GetComponent<Engine.UI.Image>()!).ToArray();

    public static TheoryData<int, DuckRarity[]> Sections => new()
    {
        { 0, new[] { DuckRarity.Common, DuckRarity.Rare, DuckRarity.Cursed } },
        { 1, new[] { DuckRarity.Common, DuckRarity.Rare, DuckRarity.Epic } },
        { 2, Enum.GetValues<DuckRarity>() },
        // Not a part type: nothing shows.
        { 3, Array.Empty<DuckRarity>() },
    };

    [Theory]
    [MemberData(nameof(Sections))]
    public void ATabShowsExactlyTheSectionsOfTheRaritiesItsPoolHolds(int tab, DuckRarity[] shown)
    {
        // Starts from a different tab so that the selection under test is a real change: 0 is
        // reached from 2, and the others from 0. For tab 3 this means that head sections are on
        // show first and have to disappear.
        m_list.OnTabSelected(tab == 0 ? 2 : 0);
        Settle();
        m_list.OnTabSelected(tab);
        Settle();

        Assert.Equal(shown, SectionsShown());
        Assert.Equal(tab, DucktionaryPartsList.LastTab);
        for (int i = 0; i < m_list.Tabs.Length; i++)
        {
            // The chosen tab is the one disabled. A number past the end of the array matches no
            // index, so it must leave all the tabs pressable.
            Assert.Equal(i != tab, m_list.Tabs[i]!.Interactable);
        }
    }

    [Fact]
    public void SeenPartsAreWhiteAndTheOthersSilhouettesAndEachPartHasOnePictureAfterQuickSwitches()
    {
        // The constructor has already filled the page by now, so the colours checked below come
        // from the refills that the tab switches cause.
        m_world.Collection.CheckDuckDna(new DuckDNA
        {
            HeadTrait = m_world.Toys.GetTrait(PartType.Head, "hC2"),
            BodyTrait = m_world.Toys.GetTrait(PartType.Body, "bC1"),
            WingTrait = m_world.Toys.GetTrait(PartType.Wing, "wC1"),
        });
        // Switching before a populate ends must not leave its pictures behind.
        m_list.OnTabSelected(2);
        m_world.Host.Step();
        m_list.OnTabSelected(0);
        m_world.Host.Step();
        m_list.OnTabSelected(0);
        Settle();

        var commons = Pictures(DuckRarity.Common);
        // Heads are selected twice, a frame apart, and each filling would draw the same forty
        // commons; if both survived there would be up to 80.
        Assert.Equal(40, commons.Length);
        Assert.Single(Pictures(DuckRarity.Rare));
        Assert.Equal("hC1", commons[0].Sprite!.Name);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), commons.Single(p => p.Sprite!.Name == "hC2").Color);
        Assert.All(commons.Where(p => p.Sprite!.Name != "hC2"), p => Assert.Equal(new Color(0f, 0f, 0f, 0.6f), p.Color));
        // A section is as tall as its heading and pictures, with room below.
        var container = m_list.RarityContainers[(int)DuckRarity.Common]!;
        var section = container.SceneObject.Parent!.GetComponent<RectTransform>()!;
        Assert.Equal(BookLayout.HeadingHeight + container.Rect.Height + PartPictures.SectionFooter, section.Rect.Height, 1);
        Assert.True(container.Rect.Height > 1000f);
    }

    [Fact]
    public void EachPartTypeKeepsItsScrollPositionAndReopeningStartsAtTheTop()
    {
        var scroller = m_list.Scroller!;
        Assert.Equal(1f, scroller.VerticalNormalizedPosition, 3);
        // 1 is the top of the list. The heads are moved to 0.3, so the wings, not scrolled yet,
        // must open at 1 while the heads come back at 0.3.
        scroller.VerticalNormalizedPosition = 0.3f;
        m_world.Host.Step();

        m_list.OnTabSelected(2);
        Settle();
        Assert.Equal(1f, scroller.VerticalNormalizedPosition, 3);
        m_list.OnTabSelected(0);
        Settle();
        Assert.Equal(0.3f, scroller.VerticalNormalizedPosition, 2);
        Assert.Equal(1f, m_list.LastScrollPositions[2].Y, 3);

        // Hiding the page keeps the last tab but not the place in it: the heads are still
        // selected, yet they start at 1 instead of the 0.3 they had.
        m_list.SceneObject.SetActive(false);
        m_world.Host.Step();
        m_list.SceneObject.SetActive(true);
        Settle();
        Assert.Equal(0, DucktionaryPartsList.LastTab);
        Assert.Equal(1f, scroller.VerticalNormalizedPosition, 3);
    }
}
