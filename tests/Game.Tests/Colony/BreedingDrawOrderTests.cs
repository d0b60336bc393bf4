/*
 * Pins the order in which DuckDNA.GetDNA asks for random numbers, along with the genome that
 * results. BreedingDrawsInTheStatedOrder looks a case up by name, sets the world up from it,
 * queues its script and breeds once. Each script number answers one draw, so Script and Draws must
 * be changed together. A last test covers the two-argument GetDNA, which only chooses between
 * parents.
 */
using Engine;
using Tav;

namespace Game.Tests.Colony;

/// <summary>
/// Breeding with every draw scripted: each case lists the draws it must make, in order, and the
/// genome it must give. Parents are mother (hC1, bC1, wC1; id 4; quack 1/2) and father (hC2, bC2,
/// wC2; id 7; quack 3/1) unless a case says otherwise.
/// </summary>
public sealed class BreedingDrawOrderTests
{
    /// <summary>
    /// The three draws that end each case. Their scripted answers are 30, 5 and 6, which become the
    /// child's Weight, DescriptionIndex1 and DescriptionIndex2.
    /// </summary>
    private const string Tail = "I[10,50) I[1,337) I[1,329)";

    /// <summary>
    /// In Draws, I[a,b) is a whole number below b, F[a,b] a float that may equal b, and U a draw
    /// noted without a range. A null Mutation means the child must not be marked as mutated. A
    /// QuackType of -1 leaves the quack unchecked. An empty HoleEvent breeds without an egg, and
    /// Slots matters only when there is one.
    /// </summary>
    public sealed record Case(
        string Parents, DuckRarity Rarity, double[] Script, string Draws,
        string Head, string Body, string Wing, PartType? Mutation,
        bool Upgraded = false, bool Force = false, bool CursedNest = false, bool UpgradeFlag = true,
        string? Rule = null, string HoleEvent = "", string Slots = "", int QuackType = -1, int QuackPitch = -1);

    /// <summary>
    /// The I[0,3) draw names the mutating part as 0 head, 1 body, 2 wing, yet parts are settled
    /// head, wing, body. In the Epic case 2 means wing: 0 takes the mother's head, 5 in F[0,20]
    /// gives wE1, then 1 takes the father's body. Quack type comes before pitch, and a low first
    /// draw inherits: 0.01 then 0 takes the mother's type 1, while 0.9 then 1 rolls pitch 4. For
    /// monster eggs the last I[0,2) marks body (0) or wing (1) as the mutation.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["no parents: base traits, rolled quack, no mutation"] = new("none", DuckRarity.Common,
            new double[] { 0.9, 0, 0.5, 0.5, 0.5, 0.25, 30, 5, 6 },
            "U I[0,3) U U U U " + Tail, "hC1", "bC1", "wC1", null, QuackType: 2, QuackPitch: 1),
        ["two parents, no mutation: head, wing, body chosen in that order, quack inherited"] = new("both", DuckRarity.Common,
            new double[] { 0.9, 1, 1, 0, 1, 0.01, 0, 0.9, 1, 30, 5, 6 },
            "U I[0,3) I[0,2) I[0,2) I[0,2) U I[0,2) U U " + Tail, "hC2", "bC2", "wC1", null, QuackType: 1, QuackPitch: 4),
        ["mutation at the chance picks the head in the band"] = new("both", DuckRarity.Common,
            new double[] { 0.05, 0, 120, 0, 0, 0.9, 0.5, 0.9, 0.5, 30, 5, 6 },
            "U I[0,3) F[0,150] I[0,2) I[0,2) U U U U " + Tail, "hR1", "bC1", "wC1", PartType.Head),
        ["an Epic egg always mutates: the wing is picked before the body is chosen"] = new("both", DuckRarity.Epic,
            new double[] { 2, 0, 5, 1, 0.9, 0.5, 0.9, 0.5, 30, 5, 6 },
            "I[0,3) I[0,2) F[0,20] I[0,2) U U U U " + Tail, "hC1", "bC2", "wE1", PartType.Wing),
        ["an upgraded Common egg mutates its body last"] = new("both", DuckRarity.Common,
            new double[] { 1, 1, 1, 10, 0.9, 0.5, 0.9, 0.5, 30, 5, 6 },
            "I[0,3) I[0,2) I[0,2) F[0,150] U U U U " + Tail, "hC2", "bC3", "wC2", PartType.Body, Upgraded: true),
        ["an upgraded egg with the upgrade rule off draws for its mutation"] = new("both", DuckRarity.Rare,
            new double[] { 0.9, 1, 0, 0, 0, 0.9, 0.5, 0.9, 0.5, 30, 5, 6 },
            "U I[0,3) I[0,2) I[0,2) I[0,2) U U U U " + Tail, "hC1", "bC1", "wC1", null, Upgraded: true, UpgradeFlag: false),
        ["a forced mutation makes no mutation draw"] = new("both", DuckRarity.Common,
            new double[] { 0, 20, 0, 0, 0.9, 0.5, 0.9, 0.5, 30, 5, 6 },
            "I[0,3) F[0,150] I[0,2) I[0,2) U U U U " + Tail, "hC3", "bC1", "wC1", PartType.Head, Force: true),
        ["a cursed nest's draw that mutates skips the ordinary draw"] = new("both", DuckRarity.Common,
            new double[] { 0.5, 0, 140, 1, 1, 0.9, 0.5, 0.9, 0.5, 30, 5, 6 },
            "U I[0,3) F[0,150] I[0,2) I[0,2) U U U U " + Tail, "hR1", "bC2", "wC2", PartType.Head, CursedNest: true),
        ["a cursed nest's failed draw is followed by the ordinary one"] = new("both", DuckRarity.Common,
            new double[] { 0.51, 0.9, 0, 0, 0, 0, 0.9, 0.5, 0.9, 0.5, 30, 5, 6 },
            "U U I[0,3) I[0,2) I[0,2) I[0,2) U U U U " + Tail, "hC1", "bC1", "wC1", null, CursedNest: true),
        ["one parent gives everything without choice draws"] = new("mother", DuckRarity.Common,
            new double[] { 0.9, 2, 0.05, 0.01, 30, 5, 6 },
            "U I[0,3) U U " + Tail, "hC1", "bC1", "wC1", null, QuackType: 1, QuackPitch: 2),
        ["no parents keep the base traits even when forced"] = new("none", DuckRarity.Exotic,
            new double[] { 0, 0.9, 0.5, 0.9, 0.5, 30, 5, 6 },
            "I[0,3) U U U U " + Tail, "hC1", "bC1", "wC1", null),
        ["a special rule replaces its part after breeding"] = new("both", DuckRarity.Cursed,
            new double[] { 1, 0, 0, 0, 0, 0, 5, 0.9, 0.5, 0.9, 0.5, 30, 5, 6 },
            "I[0,3) I[0,2) I[0,2) F[0,0] F[0,0] F[0,0] F[0,20] U U U U " + Tail, "hK1", "bE1", "wC1", PartType.Body, Rule: "hC1+hC2=hK1"),
        ["a bred Cursed head without a rule is picked again"] = new("cursed mother", DuckRarity.Common,
            new double[] { 0.9, 0, 0, 0, 0, 0.9, 0.5, 0.9, 0.5, 150, 30, 5, 6 },
            "U I[0,3) I[0,2) I[0,2) I[0,2) U U U U F[0,270] " + Tail, "hC3", "bC1", "wC1", PartType.Head),
        ["a monster egg takes an egg head and parts between the remembered rarities"] = new("none", DuckRarity.Cursed,
            new double[] { 0, 0.9, 0.5, 0.9, 0.5, 0, 150, 240, 1, 30, 5, 6 },
            "I[0,3) U U U U I[0,2) F[0,220] F[0,250] I[0,2) " + Tail, "hK1", "bC3", "wR1", PartType.Wing, HoleEvent: "m1", Slots: "both"),
        ["a monster egg with a slot empty picks between Common and Rare"] = new("none", DuckRarity.Cursed,
            new double[] { 0, 0.9, 0.5, 0.9, 0.5, 1, 250, 0, 0, 30, 5, 6 },
            "I[0,3) U U U U I[0,2) F[0,300] F[0,250] I[0,2) " + Tail, "hC3", "bC3", "wC2", PartType.Body, HoleEvent: "m1", Slots: "first"),
        ["an egg from an unknown hole event keeps its bred genome"] = new("none", DuckRarity.Common,
            new double[] { 0.9, 0, 0.9, 0.5, 0.9, 0.5, 30, 5, 6 },
            "U I[0,3) U U U U " + Tail, "hC1", "bC1", "wC1", null, HoleEvent: "unknown", Slots: "both"),
    };

    /// <summary>
    /// Only the name is handed to the theory, so names must be unique: the index initializer above
    /// lets a repeated key replace the earlier case without an error.
    /// </summary>
    public static IEnumerable<object[]> Cases => s_cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Cases))]
    public void BreedingDrawsInTheStatedOrder(string name)
    {
        var c = s_cases[name];
        using var world = new ColonyTestWorld();
        var toys = world.Toys;
        var p = toys.Parameters;
        // The chance itself still counts as a hit: the cursed nest case with 0.5 mutates, and the
        // one with 0.51 goes on to the ordinary draw.
        p.m_cursedNestMutationChance = 0.5f;
        p.m_upgradedEggsAlwaysForceMutation = c.UpgradeFlag;
        if (c.Rule != null)
        {
            // "hC1+hC2=hK1" splits into the two parent heads and the head that replaces them.
            // Rules in these cases are for heads only.
            var parts = c.Rule.Split('+', '=');
            TestContent.AddRule(p, PartType.Head, parts[0], parts[1], parts[2]);
        }
        var mother = TestContent.Genome(toys, c.Parents == "cursed mother" ? "hK1" : "hC1", "bC1", "wC1", 4, 1, 2);
        var father = TestContent.Genome(toys, "hC2", "bC2", "wC2", 7, 3, 1);
        // "both" and "cursed mother" share the default arm; they differ only in the mother's head,
        // chosen above.
        var (m, f) = c.Parents switch
        {
            "none" => ((DuckDNA?)null, (DuckDNA?)null),
            "mother" => (mother, null),
            _ => (mother, father),
        };

        Egg? egg = null;
        if (c.HoleEvent.Length > 0)
        {
            // The egg carries nothing but the hole event's id. Only "m1" is in the database, so
            // "unknown" finds no entry and the bred genome must stand.
            egg = new SceneObject("Egg").AddComponent<Egg>();
            egg.m_sourceHoleEvent = c.HoleEvent;
            world.Hole.m_eventDatabase = new HoleEventDatabase
            {
                m_holeEvents = new[] { new HoleEventDatabaseObject { m_id = "m1", m_eggHeads = new[] { "hK1", "hC3" } } },
            };
            world.Hole.m_lastTraits[0] = TestContent.Genome(toys, "hC1", "bR1", "wC1");
            // The first slot is filled for every egg; leaving this one null is what makes the
            // "first" cases fall back to the Common to Rare band.
            world.Hole.m_lastTraits[1] = c.Slots == "both" ? TestContent.Genome(toys, "hC1", "bC1", "wE1") : null;
        }

        world.Random.Enqueue(c.Script);
        var child = DuckDNA.GetDNA(m, f, c.Rarity, c.Upgraded, egg, c.Force, c.CursedNest);

        Assert.Equal(c.Draws, string.Join(" ", world.DrawKinds()));
        // A script longer than the draws would otherwise go unnoticed.
        Assert.Equal(0, world.Random.Remaining);
        Assert.Equal((c.Head, c.Body, c.Wing), (child.HeadTrait!.ID, child.BodyTrait!.ID, child.WingTrait!.ID));
        Assert.Equal(c.Mutation != null, child.HasMutated);
        // Mutation is compared only when one is expected; its value on an unmutated child is left
        // open.
        if (c.Mutation != null)
        {
            Assert.Equal(c.Mutation, child.Mutation);
        }
        if (c.QuackType >= 0)
        {
            Assert.Equal((c.QuackType, c.QuackPitch), (child.QuackType, child.QuackPitch));
        }
        Assert.Equal((30, 5, 6), (child.Weight, child.DescriptionIndex1, child.DescriptionIndex2));
        Assert.Equal(m?.DuckIndex ?? -1, child.MotherIndex);
        Assert.Equal(f?.DuckIndex ?? -1, child.FatherIndex);
        // The child keeps -1 even when its parents have indices 4 and 7; breeding does not number
        // it.
        Assert.Equal(-1, child.DuckIndex);
        // With no parent both sides are null, which Same accepts, so these lines also check that
        // nothing was remembered.
        Assert.Same(m?.BodyTrait, child.MotherBodyTrait);
        Assert.Same(f?.HeadTrait, child.FatherHeadTrait);
    }

    [Fact]
    public void TheParentChoiceDrawsOnlyWithTwoParents()
    {
        using var world = new ColonyTestWorld();
        var a = new DuckDNA();
        var b = new DuckDNA();
        world.Random.Enqueue(0, 1);
        Assert.Same(a, DuckDNA.GetDNA(a, b));
        Assert.Same(b, DuckDNA.GetDNA(a, b));
        Assert.Same(a, DuckDNA.GetDNA(a, null));
        Assert.Same(b, DuckDNA.GetDNA(null, b));
        Assert.Null(DuckDNA.GetDNA(null, null));
        // The answers 0 and 1 served the two calls with both parents; the three calls with a
        // parent missing drew nothing.
        Assert.Equal(2, world.Random.Draws.Count);
    }
}
