/*
 * Checks the screen on which an egg is tapped open and its duck revealed, from the rarity upgrade
 * through hatching to the family tree, sharing and closing. Enter brings an egg to the screen, Tap
 * presses the egg, RevealChild goes on until a duck with two living parents has hatched, and
 * OpenTree continues from there into the tree. Tests drive these steps through presses and the
 * host's clock, then read the screen's Parts, the colony, and the recorded offers and sounds. Each
 * test owns one HatchWorld and disposes it, including the world that RevealChild hands back.
 */
using Engine;
using Game.Tests.Localisation;
using Tav;

namespace Game.Tests.Views.Hatch;

public sealed class DuckRevealScreenTests
{
    /// <summary>
    /// Fires the reveal trigger and runs a single step, after which the screen is the current view.
    /// The delay that holds back the upgrade button is still running on return, while taps on the
    /// egg already count.
    /// </summary>
    private static DuckRevealScreen Enter(HatchWorld world, Egg egg)
    {
        world.Trigger(DuckRevealScreen.TriggerName, new DuckRevealScreen.EnterParams { Egg = egg });
        world.Host.Step();
        return world.View<DuckRevealScreen>();
    }

    /// <summary>A clone egg whose look is <paramref name="pictures"/> tap pictures (none: no look at all).</summary>
    private static Egg CloneEggWithPictures(HatchWorld world, int? pictures)
    {
        var tuning = world.Living.TuneCopy();
        // Zero and null are different cases: zero gives a look whose picture list is empty, null
        // gives no look.
        tuning.m_cloneEggSpriteSet = pictures is { } n
            ? new EggSpriteSet { m_eggTapSprites = Enumerable.Range(0, n).Select(i => Sprite.FromImage("tap" + i, new Engine.Image(1, 1))).ToArray() }
            : null;
        var egg = world.FirstEgg;
        // The special type makes the egg take its look from the clone set above, so the number of
        // tap pictures is known to the test.
        egg.SpecialType = SpecialEggs.CloneEgg;
        return egg;
    }

    private static void Tap(HatchWorld world, DuckRevealScreen screen) => world.Tap(screen.Parts.EggImage);

    /// <summary>An egg entering the screen and whether the rarity upgrade is offered for it.</summary>
    private sealed record UpgradeCase(DuckRarity Rarity, bool Offered, bool HasMother = true, bool IsClone = false, bool HasUpgraded = false);

    /// <summary>
    /// The defaults describe an egg that qualifies: it has a mother, is no clone and was not
    /// upgraded. Each refused case breaks just one of these conditions or the rarity limit, so a
    /// failure points to a single rule.
    /// </summary>
    private static readonly Dictionary<string, UpgradeCase> s_upgradeCases = new()
    {
        ["Legendary with a mother"] = new(DuckRarity.Legendary, Offered: true),
        ["Common with a mother"] = new(DuckRarity.Common, Offered: true),
        ["Exotic"] = new(DuckRarity.Exotic, Offered: false),
        ["clone egg"] = new(DuckRarity.Common, Offered: false, IsClone: true),
        ["no mother"] = new(DuckRarity.Legendary, Offered: false, HasMother: false),
        ["already upgraded"] = new(DuckRarity.Epic, Offered: false, HasUpgraded: true),
    };

    /// <summary>
    /// Names are passed and not the cases, since a public test method cannot take a parameter of a
    /// private type.
    /// </summary>
    public static TheoryData<string> UpgradeCases => new(s_upgradeCases.Keys);

    [Theory]
    [MemberData(nameof(UpgradeCases))]
    public void TheRarityUpgradeIsOfferedOnlyForAnUnupgradedOrdinaryEggWithAMotherBelowExotic(string name)
    {
        var c = s_upgradeCases[name];
        using var world = new HatchWorld();
        var real = world.FirstEgg;
        real.Rarity = c.Rarity;
        real.MotherDNA = c.HasMother ? world.Living.Genome() : null;
        real.HasUpgraded = c.HasUpgraded;
        if (c.IsClone)
        {
            real.SpecialType = SpecialEggs.CloneEgg;
        }

        var screen = Enter(world, real);

        Assert.Equal(c.Offered, screen.CanUpgradeEgg);
        Assert.Equal(c.Offered, screen.Parts.Upgrade.SceneObject.ActiveSelf);
        // An offer is recorded once, when it is shown; an egg that gets no offer leaves no record.
        Assert.Equal(c.Offered ? 1 : 0, world.Cta("upgrade_egg").Count);
        // A clone egg is labelled as a clone in place of its rarity.
        Assert.Equal(c.IsClone ? "button.clone" : c.Rarity.LocalisedKey(), screen.Parts.RarityText.Key);
        // Only a clone egg sparkles (the animation's second layer).
        Assert.Equal(c.IsClone, screen.Parts.EggAnimator.IsInState("Sparkle", 1));
    }

    [Fact]
    public void AnUpgradeRaisesTheEggOnceRestartsTheTapsWithTheNewPicturesAndKeepsTheColonyPausedBehindTheRewardPopup()
    {
        using var world = new HatchWorld();
        var egg = world.FirstEgg;
        // One step below Exotic, so a single upgrade reaches the top rarity.
        egg.Rarity = DuckRarity.Legendary;
        egg.MotherDNA = world.Living.Genome();
        var screen = Enter(world, egg);
        // Moves the egg on to its second picture, so the index of 0 checked after the upgrade
        // proves a restart.
        Tap(world, screen);
        Assert.Equal(1, screen.CurrentSpriteIndex);

        // Presses are ignored until the screen's input delay (0.4 s from the first offer after its scene
        // loaded; a few frames of it have run) has run out.
        world.Tap(screen.Parts.Upgrade);
        Assert.Equal(DuckRarity.Legendary, egg.Rarity);
        // Covers the whole input delay, so the same press now goes through.
        world.Host.Advance(0.4f);
        world.Tap(screen.Parts.Upgrade);
        world.Settle();
        // Waits for the reward popup to close again; the checks below look at the screen that was
        // behind it.
        Assert.True(world.Host.StepUntil(() => world.Flow.PopupStack.Count == 0, 10));

        Assert.Equal(DuckRarity.Exotic, egg.Rarity);
        Assert.True(egg.HasUpgraded);
        Assert.False(screen.Parts.Upgrade.SceneObject.ActiveSelf);
        // The reveal screen is still open, so the colony must stay paused although the popup has
        // gone.
        Assert.True(world.Toys.IsPaused);
        Assert.Same(screen, world.Flow.CurrentView);
        // There is one Click only: the press made during the delay was not recorded either.
        Assert.Equal(new[] { ("Impression", "duck_reveal", "egg_rarity"), ("Click", "duck_reveal", "egg_rarity") }, world.Cta("upgrade_egg"));

        // The upgrade animation calls back at its top: the taps start again on the Exotic egg's pictures.
        world.Host.Advance(0.8f);
        Assert.Equal("general.duck_rarity_exotic", screen.Parts.RarityText.Key);
        Assert.Equal(0, screen.CurrentSpriteIndex);
        Assert.Same(Egg.GetSpritesForEgg(egg)!.TapSprites[0], screen.Parts.EggImage.Sprite);
        Assert.Equal(DuckRarity.Exotic, screen.Parts.Egg.Rarity);
        Assert.False(screen.CanUpgradeEgg);
        // Still the impression and the click from before, so the refreshed screen did not offer a
        // second upgrade.
        Assert.Equal(2, world.Cta("upgrade_egg").Count);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]    // no tap pictures: the first tap hatches
    [InlineData(null, 1)] // no look at all (logged by the colony): the first tap hatches
    public void TheEggHatchesOnItsLastTapPictureAfterShowingTheOthers(int? pictures, int tapsToHatch)
    {
        using var world = new HatchWorld();
        var egg = CloneEggWithPictures(world, pictures);
        var screen = Enter(world, egg);
        // Null in the case without a look. That case hatches on the first tap, so the loop that
        // reads the set does not run.
        var set = Egg.GetSpritesForEgg(egg);

        // The first picture is on show before any tap, so tap 1 brings picture 1. With three
        // pictures, taps 1 and 2 show pictures 1 and 2 and the third tap hatches; with one picture
        // the loop is skipped.
        for (int tap = 1; tap < tapsToHatch; tap++)
        {
            Tap(world, screen);
            Assert.Null(screen.DuckReference);
            Assert.Same(set!.TapSprites[tap], screen.Parts.EggImage.Sprite);
            Assert.True(ScreenPresses.IsPlaying(ColonySounds.EggCrack));
            Assert.True(screen.Parts.EggAnimator.IsInState("Tap"));
        }
        // Checked just before the last tap, so the hatching sound heard afterwards can only come
        // from that tap.
        Assert.False(ScreenPresses.IsPlaying(ColonySounds.EggHatch));
        Tap(world, screen);

        Assert.NotNull(screen.DuckReference);
        Assert.True(ScreenPresses.IsPlaying(ColonySounds.EggHatch));
        Assert.True(ScreenPresses.IsQuacking(screen.DuckReference!.DNA!));
        // The traits open row by row, with a pop as each starts.
        world.Host.Step();
        Assert.True(ScreenPresses.IsPlaying(DuckTraitsUI.DefaultTraitPopSFX));
        Assert.Equal(Egg.EggState.Hatching, egg.State);
        Assert.True(screen.Parts.DuckPanel.ActiveSelf);
        // The duck shown is only a picture: nothing drives its animation as a colony duck's.
        Assert.False(world.Host.Log!.Contains(LogSeverity.Warning, "has no parameter"), string.Join("\n", world.Host.Log.Lines));
    }

    [Fact]
    public void ADuckFromAnotherEggDoesNotChangeTheScreen()
    {
        using var world = new HatchWorld();
        var screen = Enter(world, world.FirstEgg);
        // A second egg in the same colony, ready to hatch, which the screen was not opened for.
        var other = world.Toys.SpawnEgg(System.Numerics.Vector3.Zero, null, spawnReady: true);

        other.Hatch();
        world.Host.Step();

        Assert.Null(screen.DuckReference);
        Assert.True(screen.Parts.EggPanel.ActiveSelf);
        // The screen's own egg is still unhatched, so there is no way back yet.
        Assert.False(screen.CanGoBack);
    }

    /// <summary>Two ducks of the colony, a mother named with markup and a father, and a revealed child of theirs.</summary>
    private static (HatchWorld World, DuckRevealScreen Screen, DuckV2 Mother, DuckV2 Father) RevealChild()
    {
        var world = new HatchWorld();
        var mother = world.Living.Duck(dna: world.Living.Genome("head_c1", "body_c1", "wing_c1"));
        var father = world.Living.Duck(dna: world.Living.Genome("head_c1", "body_c1", "wing_c1"));
        mother.DuckName = "<b>Mum</b>";
        // Each parent's genome gets its duck's id before the egg hatches, so the child can
        // remember whom it came from. The tree tests rely on this to find a living parent and to
        // name a gone one.
        mother.DNA!.DuckIndex = mother.ID;
        father.DNA!.DuckIndex = father.ID;
        var egg = world.FirstEgg;
        egg.MotherDNA = mother.DNA;
        egg.FatherDNA = father.DNA;
        var screen = Enter(world, egg);
        // The number of taps depends on the egg's pictures, so it taps until a duck appears and
        // does not count.
        while (screen.DuckReference == null)
        {
            Tap(world, screen);
        }
        return (world, screen, mother, father);
    }

    /// <summary>
    /// Needs a screen whose duck has hatched, and returns when the tree has finished opening. The
    /// close button is hidden while the opening runs.
    /// </summary>
    private static void OpenTree(HatchWorld world, DuckRevealScreen screen)
    {
        // The way into the tree shows once the traits have opened.
        Assert.True(world.Host.StepUntil(() => screen.Parts.FamilyTree.SceneObject.ActiveInHierarchy, 240));
        world.Tap(screen.Parts.FamilyTree);
        Assert.True(screen.IsOpening);
        Assert.False(screen.Parts.Close.SceneObject.ActiveSelf);
        Assert.True(world.Host.StepUntil(() => !screen.IsOpening, 60));
    }

    [Fact]
    public void TheFamilyTreeShowsTheParentsByNameAndAGoneFatherFromTheChildsMemoryWithoutParents()
    {
        var (world, screen, mother, father) = RevealChild();
        // RevealChild creates the world but leaves disposing it to the caller.
        using var _ = world;
        var child = screen.DuckReference!;

        OpenTree(world, screen);
        Assert.True(screen.Parts.ParentsPanel.ActiveSelf);
        Assert.True(screen.Parts.Close.SceneObject.ActiveSelf);
        Assert.Equal(DuckRevealScreen.SpotlightClosedSize, screen.Parts.Spotlight.SizeDelta);
        // The tree starts with the hatched child's own picture at the centre.
        Assert.Same(screen.Parts.Duck, screen.DuckInFamilyTree);
        Assert.Equal("Duck #" + child.ID, screen.Parts.TreeName.text);
        // The angle brackets of the name are escaped, so "<b>Mum</b>" is shown as typed and does
        // not turn bold.
        Assert.Equal("<lt/>b<gt/>Mum<lt/>/b<gt/>", screen.Parts.MotherName.text);
        Assert.Equal(father.DuckName, screen.Parts.FatherName.text);
        Assert.True(screen.Parts.Mother.SceneObject.ActiveSelf);
        Assert.True(screen.Parts.Father.SceneObject.ActiveSelf);
        Assert.Same(mother.DNA!.BodyTrait, screen.Parts.Mother.DNA!.BodyTrait);

        // The father dies while the tree is open, so the tap on his picture has to work from what
        // the child's genome remembers.
        world.Toys.KillDuck(father);
        world.Host.Step();
        world.Tap(screen.Parts.Father);

        // With no living duck to show, the picture in the tree itself stands for the father, and
        // his name is made from the remembered id.
        Assert.Same(screen.Parts.Father, screen.DuckInFamilyTree);
        Assert.Equal("Duck #" + father.ID, screen.Parts.TreeName.text);
        // The child remembers its parents but not theirs, so both places empty and the old names
        // must be cleared.
        Assert.False(screen.Parts.Mother.SceneObject.ActiveSelf);
        Assert.False(screen.Parts.Father.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, screen.Parts.MotherName.text);
        Assert.Equal(string.Empty, screen.Parts.FatherName.text);

        // The tree's close: the panel goes, and the spotlight closes on the hatched duck again.
        world.Tap(screen.Parts.Back);
        Assert.True(world.Host.StepUntil(() => !screen.IsOpening, 60));
        Assert.False(screen.Parts.ParentsPanel.ActiveSelf);
        Assert.Same(child.DNA, screen.Parts.Duck.DNA);
        Assert.False(world.Host.Log!.Contains(LogSeverity.Warning, "has no parameter"), string.Join("\n", world.Host.Log.Lines));
    }

    /// <summary>What a duck's genome remembers of its parents, and what the tree shows at the mother's and the father's places.</summary>
    public sealed record TreeCase(bool MotherParts, int MotherId, bool FatherParts, int FatherId, string MotherShown, string FatherShown);

    /// <summary>
    /// An id of -1 means that none is remembered. Parts without an id give a picture with an empty
    /// name, and 1234 is written with a thousands separator. The last case has the father's parts
    /// and id but still shows "?" twice, because the father is shown only when the mother's parts
    /// are known too.
    /// </summary>
    private static readonly Dictionary<string, TreeCase> s_treeCases = new()
    {
        // "?" is the unknown parent's mark; a name is the parent's picture with that name under it
        ["no parents (a first duck, or a clone of one)"] = new(false, -1, false, -1, "?", "?"),
        ["a mother without an id"] = new(true, -1, false, -1, "", "?"),
        ["a mother gone from the colony"] = new(true, 1234, false, -1, "Duck #1,234", "?"),
        ["both parents gone"] = new(true, 7, true, 8, "Duck #7", "Duck #8"),
        ["a father without a mother"] = new(false, -1, true, 8, "?", "?"),
    };

    public static TheoryData<string> TreeCases => new(s_treeCases.Keys);

    [Theory]
    [MemberData(nameof(TreeCases))]
    public void EachParentsPlaceIsNamedAndShowsTheParentOrThatItIsNotKnown(string name)
    {
        var c = s_treeCases[name];
        var (world, screen, _, _) = RevealChild();
        using var _w = world;
        var dna = world.Living.Genome();
        if (c.MotherParts)
        {
            (dna.MotherHeadTrait, dna.MotherBodyTrait, dna.MotherWingTrait) = (dna.HeadTrait, dna.BodyTrait, dna.WingTrait);
        }
        if (c.FatherParts)
        {
            (dna.FatherHeadTrait, dna.FatherBodyTrait, dna.FatherWingTrait) = (dna.HeadTrait, dna.BodyTrait, dna.WingTrait);
        }
        (dna.MotherIndex, dna.FatherIndex) = (c.MotherId, c.FatherId);

        // Puts a duck with the prepared memory straight into the tree, so the case does not depend
        // on the parents that RevealChild made.
        screen.TryOpenParent(world.Living.Duck(dna: dna));
        world.Host.Step();

        var parts = screen.Parts;
        Assert.Equal(c.MotherShown, Shown(parts.Mother, parts.MotherName, parts.MotherUnknown));
        Assert.Equal(c.FatherShown, Shown(parts.Father, parts.FatherName, parts.FatherUnknown));
        var bottom = parts.ParentsPanel.Find("Bottom")!;
        Assert.Equal("Mother", bottom.Find("MotherRole")!.GetComponent<Corvel.UI.SmartText>()!.text);
        Assert.Equal("Father", bottom.Find("FatherRole")!.GetComponent<Corvel.UI.SmartText>()!.text);
    }

    // "?" for the unknown mark, the name under the picture for a parent, and a fault for both or neither.
    private static string Shown(DuckV2 parent, Corvel.UI.SmartText label, SceneObject unknown)
    {
        bool pictured = parent.SceneObject.ActiveInHierarchy, marked = unknown.ActiveInHierarchy;
        // Exactly one of the two must be visible. Both or neither fails here, with the states in
        // the message.
        Assert.True(pictured != marked, $"{parent.SceneObject.Name}: picture {pictured}, unknown mark {marked}");
        if (marked)
        {
            // The label has to be empty beside the unknown mark, so a name left from an earlier
            // duck is caught.
            Assert.Equal(string.Empty, label.text);
        }
        return marked ? "?" : label.text;
    }

    [Fact]
    public void AParentInStorageIsFoundAliveAndBroughtToTheCentre()
    {
        var (world, screen, mother, _) = RevealChild();
        using var _w = world;
        // Stored after the reveal but before the tree opens, so the lookup has to reach beyond the
        // ducks on the meadow.
        Assert.True(world.Toys.MoveDuckToStorage(mother));

        OpenTree(world, screen);
        Assert.Equal("<lt/>b<gt/>Mum<lt/>/b<gt/>", screen.Parts.MotherName.text);
        world.Tap(screen.Parts.Mother);

        // A living parent is shown as the colony's own duck, unlike a gone one, where the tree's
        // picture takes its place.
        Assert.Same(mother, screen.DuckInFamilyTree);
        Assert.Equal("Duck #" + mother.ID, screen.Parts.TreeName.text);
        Assert.Same(mother.DNA, screen.Parts.Duck.DNA);
    }

    [Fact]
    public void TheShareButtonSharesTheScreenWithoutItsButtonsAndTheCloseButtonGoesBackToTheColony()
    {
        var sheet = new Game.Tests.Sharing.RecordingSharingPlatform();
        // The platform factory and the frame reader are static and would outlive this test, so the
        // finally block below resets them.
        Corvel.Sharing.SocialSharing.CreatePlatform = () => sheet;
        Corvel.Core.Platform.PlatformLayers.FrameReader = new Game.Tests.Sharing.PatternFrameReader();
        var (world, screen, _, _) = RevealChild();
        using var _w = world;
        try
        {
            world.Tap(screen.Parts.Share);
            // Gives the share two frames to take its picture and hand it to the recording
            // platform.
            world.Host.StepFrames(2);
        }
        finally
        {
            Corvel.Sharing.SocialSharing.ResetForTests();
            Corvel.Core.Platform.PlatformLayers.Reset();
        }
        var shared = Assert.Single(sheet.Images);
        // The shared picture has the size of the whole test window.
        Assert.Equal((540, 960), (shared.Image.Width, shared.Image.Height));
        // The button is hidden for the picture only and must be back afterwards.
        Assert.True(screen.Parts.Share.SceneObject.ActiveSelf);
        // The share is recorded under the duck's id, as a single click.
        Assert.Equal(new[] { ("Click", DuckRevealScreen.SceneName, "Spotlight") }, world.Cta(screen.DuckReference!.ID.ToString()));

        world.Tap(screen.Parts.Close);
        world.Settle();
        Assert.Equal(MainScreen.ViewName, world.TopView);
        // Leaving the reveal screen lifts the pause that it kept on the colony.
        Assert.False(world.Toys.IsPaused);
        Assert.Empty(world.Living.Problems());
    }

    [Fact]
    public void TheRevealedDucksNameAndDescriptionFollowTheLanguageWhileTheScreenIsShownOnly()
    {
        var (world, screen, _, _) = RevealChild();
        using var _w = world;
        var duck = screen.DuckReference!;
        Assert.Equal("Duck #" + duck.ID, screen.Parts.DuckName.text);

        Assert.True(world.Host.LoadLanguage("french"));
        Assert.Equal(duck.DuckName, screen.Parts.DuckName.text);
        // Makes sure that the French name really differs, since the comparison above would also
        // pass if neither text had changed.
        Assert.NotEqual("Duck #" + duck.ID, screen.Parts.DuckName.text);
        Assert.Equal(duck.DNA!.GetLocalisedDescription(), screen.Parts.DuckDescription.text);

        screen.Close();
        world.Settle();
        // A marker text: if the closed screen still followed the language, the switch to English
        // would overwrite it.
        screen.Parts.DuckName.text = "left";
        Assert.True(world.Host.LoadLanguage("english"));
        Assert.Equal("left", screen.Parts.DuckName.text);
    }

    [Fact]
    public void ANotchNeverCoversTheRarityTheNameOrAnyButtonInEachState()
    {
        const int notch = 90;
        using var world = new HatchWorld();
        // Set before the screen is entered, so its first layout already has to allow for the
        // notch.
        world.Host.World.Screen.SetSafeAreaInsets(0, notch, 0, 0);
        var egg = world.FirstEgg;
        // A mother is one of the conditions for the upgrade offer, and the upgrade button has to
        // be on show to be measured.
        egg.MotherDNA = world.Living.Genome();
        var screen = Enter(world, egg);
        world.Host.StepFrames(2);
        var parts = screen.Parts;
        // Confirms that the button is visible, so the check below measures something the player
        // can see.
        Assert.True(parts.Upgrade.SceneObject.ActiveInHierarchy);
        ScreenPresses.AssertBelowNotch(world.Host, notch, parts.RarityText, parts.Upgrade);

        while (screen.DuckReference == null)
        {
            Tap(world, screen);
        }
        // Two frames let the layout of the new state settle before positions are measured. The
        // same notch is then checked with the duck revealed and again with the tree open.
        world.Host.StepFrames(2);
        ScreenPresses.AssertBelowNotch(world.Host, notch, parts.DuckName, parts.Close, parts.Share);
        OpenTree(world, screen);
        ScreenPresses.AssertBelowNotch(world.Host, notch, parts.FamilyTree, parts.TreeName, parts.Back);
    }
}
