/*
 * Checks the panel that lists a duck's head, wing and body with their rarities, opening at once or
 * row by row. Each test creates its own world, builds the panel in a box, populates it from a bare
 * duck that carries just a genome, and reads the rows back. The animated tests move the host's
 * clock in quarter-second steps, so what they expect depends on how many steps have run.
 */
using System.Numerics;
using Engine;
using Tav;
using Xunit;

namespace Game.Tests.Views.Duck;

public sealed class DuckTraitsUITests
{
    private static DuckV2 Duck(DuckDNA dna)
    {
        var duck = new SceneObject("Duck").AddComponent<DuckV2>();
        duck.DNA = dna;
        return duck;
    }

    /// <summary>Steps a quarter second at a time (long frames are cut short by the clock).</summary>
    private static void Seconds(DuckPictureWorld w, float seconds)
    {
        // A quarter is exact in binary, so the sum does not drift: 3 seconds give 12 steps. A
        // length that is no multiple is rounded up, so 0.3 gives two steps, and zero gives none.
        for (float t = 0f; t < seconds; t += 0.25f)
        {
            w.Host.Step(0.25f);
        }
    }

    private static DuckTraitsUI Build(DuckPictureWorld w, bool animateOpen)
        => DuckTraitsUI.Build(w.Box("Traits", new Vector2(0.5f, 0.5f), new Vector2(600f, 360f)), animateOpen);

    [Fact]
    public void RowsRunHeadWingBodyWithTheirRarityNamesAndColours()
    {
        using var w = new DuckPictureWorld();
        var traits = Build(w, animateOpen: false);
        // Head Epic, body Common, wing Rare.
        traits.Populate(Duck(w.Genome("hE1", "bC2", "wR1")), showMutation: true, showButton: true);

        // Genome takes head, body, wing, while the rows run head, wing, body, so the last two ids
        // swap places here.
        Assert.Equal(new[] { "hE1", "wR1", "bC2" }, traits.Parts.Rows.Select(r => r.Icon.Sprite!.Name));
        Assert.Equal(
            new[] { "general.duck_rarity_epic", "general.duck_rarity_rare", "general.duck_rarity_common" },
            traits.Parts.Rows.Select(r => r.Rarity.Key));
        var colours = w.Toys.Parameters;
        Assert.Equal(
            new[] { colours.ColorForRarity(DuckRarity.Epic), colours.ColorForRarity(DuckRarity.Rare), colours.ColorForRarity(DuckRarity.Common) },
            traits.Parts.Rows.Select(r => r.Frame.Color));
        // Compared as 32-bit colours, so a difference too small to change a channel's byte does
        // not count.
        Assert.Equal(colours.ColorForRarity(DuckRarity.Epic).ToColor32(), traits.Parts.Rows[0].Rarity.TextComponent!.Color.ToColor32());
        // Without the opening animation nothing is badged and the rows stand open.
        Assert.All(traits.Parts.Rows, r => Assert.False(r.Mutation.ActiveSelf));
        Assert.All(traits.Parts.Rows, r => Assert.Equal(Vector3.One, r.Frame.RectTransform.LocalScale));
        Assert.False(traits.IsAnimating);
    }

    [Fact]
    public void AForcedColourOverridesTheRarityColourOfTheText()
    {
        using var w = new DuckPictureWorld();
        var traits = Build(w, animateOpen: false);
        // Forced before Populate, so this checks that filling the rows does not put the rarity
        // colour back on the text. The frame keeps its rarity colour.
        traits.ForceTextColour(Color.White);
        traits.Populate(Duck(w.Genome("hE1")), false, false);
        Assert.All(traits.Parts.Rows, r => Assert.Equal(Color.White, r.Rarity.TextComponent!.Color));
        Assert.Equal(w.Toys.Parameters.ColorForRarity(DuckRarity.Epic), traits.Parts.Rows[0].Frame.Color);
    }

    [Fact]
    public void OpeningTakesOneOpenTimePerRowWithAPopEachAndTheButtonLast()
    {
        using var w = new DuckPictureWorld();
        var traits = Build(w, animateOpen: true);
        var button = new SceneObject("Next");
        traits.ParentButton = button;
        traits.OpenTime = 0.5f;
        // A straight line makes a row's height equal to the share of its open time that has
        // passed, which gives the exact values checked below.
        traits.OpenCurve = Curve.Line(0f, 0f, 1f, 1f);
        traits.Populate(Duck(w.Genome()), showMutation: false, showButton: true);

        Assert.True(traits.IsAnimating);
        Assert.False(button.ActiveSelf);
        Assert.All(traits.Parts.Rows, r => Assert.False(r.Rarity.SceneObject.ActiveSelf));
        // A closed row is flattened in height only; its width and depth stay at full scale.
        Assert.All(traits.Parts.Rows, r => Assert.Equal(new Vector3(1f, 0f, 1f), r.Frame.RectTransform.LocalScale));

        // 0.25 s of the 0.5 s open time is half way, so the first row stands at 0.5 while the
        // second has not started.
        w.Host.Step(0.25f);
        Assert.Equal(0.5f, traits.Parts.Rows[0].Frame.RectTransform.LocalScale.Y, 3);
        Assert.Equal(0f, traits.Parts.Rows[1].Frame.RectTransform.LocalScale.Y);
        Assert.Equal(1, traits.PopsPlayed);

        // At 0.5 s the first row is done: its rarity text appears and the second row, index 1,
        // becomes the opening one.
        w.Host.Step(0.25f);
        Assert.True(traits.Parts.Rows[0].Rarity.SceneObject.ActiveSelf);
        Assert.False(traits.Parts.Rows[1].Rarity.SceneObject.ActiveSelf);
        Assert.Equal(1, traits.OpeningRow);

        // Four more steps bring the total to 1.5 s, which is three rows of 0.5 s each.
        for (int i = 0; i < 4; i++)
        {
            w.Host.Step(0.25f);
        }
        Assert.False(traits.IsAnimating);
        Assert.All(traits.Parts.Rows, r => Assert.True(r.Rarity.SceneObject.ActiveSelf));
        Assert.All(traits.Parts.Rows, r => Assert.Equal(Vector3.One, r.Frame.RectTransform.LocalScale));
        // One pop as each of the three rows started.
        Assert.Equal(3, traits.PopsPlayed);
        Assert.True(button.ActiveSelf);
    }

    /// <summary>
    /// The expected index is the row's place on the panel: head 0, wing 1, body 2.
    /// </summary>
    public static TheoryData<PartType, int> MutatedRows() => new()
    {
        { PartType.Head, 0 },
        { PartType.Wing, 1 },
        { PartType.Body, 2 },
    };

    [Theory]
    [MemberData(nameof(MutatedRows))]
    public void TheMutationBadgeLandsOnTheRowOfTheMutatedPart(PartType mutated, int row)
    {
        using var w = new DuckPictureWorld();
        var traits = Build(w, animateOpen: true);
        var dna = w.Genome();
        dna.HasMutated = true;
        dna.Mutation = mutated;
        traits.Populate(Duck(dna), showMutation: true, showButton: false);
        // Long enough for the three rows to finish opening, as the IsAnimating check confirms
        // before the badges are read.
        Seconds(w, 3f);

        Assert.False(traits.IsAnimating);
        for (int i = 0; i < DuckTraitsUI.RowCount; i++)
        {
            // Checks both ways: the mutated part's row has the badge and the other rows do not.
            Assert.Equal(i == row, traits.Parts.Rows[i].Mutation.ActiveSelf);
        }

        // Shown again without asking for mutations: no badge.
        traits.Populate(traits.Duck, showMutation: false, showButton: false);
        Seconds(w, 3f);
        Assert.All(traits.Parts.Rows, r => Assert.False(r.Mutation.ActiveSelf));
    }
}
