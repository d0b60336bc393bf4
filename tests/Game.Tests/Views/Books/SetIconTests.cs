/*
 * Tests the two icons of the sets page without opening the book: a set's icon with its count,
 * mascot and badge, and the icon of one duck with its tint. For the first, Set puts a one-set
 * database into the collection, Collect records some of its ducks, and the icon is then built and
 * initialised from that state. For the second, the collected flag and the share seen are passed in
 * directly, so the collection plays no part.
 */
using System.Numerics;
using Engine;
using Game.Tests.Colony;
using Tav;

namespace Game.Tests.Views.Books;

/// <summary>A set's icon and a set duck's tint over the small pools, with a set authored by the case.</summary>
public sealed class SetIconTests : IDisposable
{
    private sealed class Holder : Component
    {
    }

    /// <summary>
    /// The order matters: a mascot index points into it, so 3 means hR1 and 0 means hC1, and
    /// Collect takes heads from its start.
    /// </summary>
    private static readonly string[] s_heads = { "hC1", "hC2", "hC3", "hR1", "hE1" };
    private readonly ColonyTestWorld m_world = new(strictRandom: false);
    private readonly Holder m_root;

    public SetIconTests()
    {
        m_world.Host.World.Screen.SetSize(540, 960);
        m_root = ViewKit.Root<Holder>("Book", ViewKit.PopupSortingOrder);
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>Five ducks, head i with body and wing bC1/wC1, the mascot at <paramref name="mascotIndex"/>.</summary>
    private DuckSetDatabase.DuckSet Set(int mascotIndex)
    {
        var set = new DuckSetDatabase.DuckSet { Id = "five", SetName = "duckset.pond", MascotIndex = mascotIndex };
        foreach (var head in s_heads)
        {
            set.DuckCombinations.Add(new DuckSetDatabase.FullDuckDefinition { Id = "d_" + head, Name = "duckset.duck_mallard", HeadPartId = head, BodyPartId = "bC1", WingPartId = "wC1" });
        }
        // The collection receives a database with this one set. The tests call Set before Collect,
        // so the ducks are checked against it.
        var database = new DuckSetDatabase();
        database.m_sets.Add(set);
        m_world.Collection.SetContent(database);
        return set;
    }

    /// <summary>
    /// Records a genome for each of the first count heads. With the shared body and wing each is
    /// exactly one of the set's ducks, so count is also the number collected.
    /// </summary>
    private void Collect(int count)
    {
        foreach (var head in s_heads.Take(count))
        {
            m_world.Collection.CheckDuckDna(TestContent.Genome(m_world.Toys, head, "bC1", "wC1"));
        }
    }

    public static TheoryData<int, string, bool> Counts => new()
    {
        { 0, "0/5", false },
        { 3, "3/5", false },
        { 5, "5/5", true },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void TheIconCountsTheCollectedDucksAndIsCompletedOnlyWithAll(int collected, string text, bool completed)
    {
        var set = Set(mascotIndex: 3);
        Collect(collected);
        var icon = SetIcon.Build(ViewKit.Fill(m_root.SceneObject, "Grid"));
        icon.Initialize(set);

        Assert.Equal(text, icon.CompletionCount!.text);
        Assert.Equal(completed, icon.CompletedParent!.ActiveSelf);
        Assert.Equal(!completed, icon.InProgressParent!.ActiveSelf);
        Assert.Equal("hR1", icon.MascotImage!.Sprite!.Name);
        // Initialising hides the badge; refreshing it shows it for newly collected ducks.
        Assert.False(icon.BadgeParent!.ActiveSelf);
        icon.RefreshBadge();
        // With 0 ducks there is nothing new, so refreshing leaves the badge off; 3 and 5 both turn
        // it on, whether or not the set is complete.
        Assert.Equal(collected > 0, icon.BadgeParent.ActiveSelf);
    }

    [Fact]
    public void AMascotThatIsNoneOfTheSetsDucksFallsBackToTheFirstDuckWithAWarning()
    {
        // The five ducks have the indexes 0 to 4, so 9 points at none of them.
        var set = Set(mascotIndex: 9);
        var icon = SetIcon.Build(ViewKit.Fill(m_root.SceneObject, "Grid"));
        icon.Initialize(set);

        Assert.Equal("hC1", icon.MascotImage!.Sprite!.Name);
        Assert.Equal("0/5", icon.CompletionCount!.text);
        Assert.Contains(m_world.Host.Log!.Lines, l => l.Severity == LogSeverity.Warning && l.Message.Contains("first duck stands in", StringComparison.Ordinal));

        // The same icon is initialised a second time, so the hC1 picture from before has to be
        // cleared: an empty set has no first duck to fall back on.
        var empty = new DuckSetDatabase.DuckSet { Id = "empty", SetName = "duckset.pond" };
        icon.Initialize(empty);
        Assert.Null(icon.MascotImage.Sprite);
        Assert.Equal("0/0", icon.CompletionCount.text);
    }

    /// <summary>
    /// A collected duck is white whatever share is passed, which the 100 shows. Otherwise the grey
    /// is half the share, so 1/3 gives 1/6, and a duck with all its parts seen but not collected
    /// stops at 0.5, still distinct from a collected one.
    /// </summary>
    public static TheoryData<bool, float, Color> Tints => new()
    {
        { true, 100f, Color.White },
        { false, 1f / 3f, new Color(1f / 6f, 1f / 6f, 1f / 6f, 1f) },
        { false, 2f / 3f, new Color(1f / 3f, 1f / 3f, 1f / 3f, 1f) },
        { false, 1f, new Color(0.5f, 0.5f, 0.5f, 1f) },
        { false, 0f, new Color(0f, 0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void ASetDuckIsTintedByWhetherItWasCollectedAndHowMuchOfItWasSeen(bool collected, float seen, Color tint)
    {
        var icon = SetDuckIcon.Build(ViewKit.Fill(m_root.SceneObject, "Grid"));
        icon.Initialize(new DuckSetDatabase.FullDuckDefinition { Id = "d", Name = "duckset.duck_mallard", HeadPartId = "hR1", BodyPartId = "bC1", WingPartId = "wE1" }, collected, seen);

        var picture = icon.DuckImage!;
        Assert.Equal(tint, picture.Parts.Head.Color);
        Assert.Equal(tint, picture.Parts.Wing.Color);
        Assert.Equal(collected, picture.Parts.Animator!.Enabled);
        // Parts given by id show the duck, not the placeholder of a duck without a genome.
        Assert.False(picture.Parts.Unknown.ActiveSelf);
        Assert.Equal("hR1", picture.Parts.Head.Sprite!.Name);
    }
}
