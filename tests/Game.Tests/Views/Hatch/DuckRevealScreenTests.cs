using Engine;
using Game.Tests.Localisation;
using Tav;

namespace Game.Tests.Views.Hatch;

public sealed class DuckRevealScreenTests
{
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
        tuning.m_cloneEggSpriteSet = pictures is { } n
            ? new EggSpriteSet { m_eggTapSprites = Enumerable.Range(0, n).Select(i => Sprite.FromImage("tap" + i, new Engine.Image(1, 1))).ToArray() }
            : null;
        var egg = world.FirstEgg;
        egg.SpecialType = SpecialEggs.CloneEgg;
        return egg;
    }

    private static void Tap(HatchWorld world, DuckRevealScreen screen) => world.Click(screen.m_eggImage!);

    public static TheoryData<string, DuckRarity, bool, bool, bool, bool> UpgradeOffers => new()
    {
        { "Legendary with a mother", DuckRarity.Legendary, true, false, false, true },
        { "Common with a mother", DuckRarity.Common, true, false, false, true },
        { "Exotic", DuckRarity.Exotic, true, false, false, false },
        { "clone egg", DuckRarity.Common, true, true, false, false },
        { "no mother", DuckRarity.Legendary, false, false, false, false },
        { "already upgraded", DuckRarity.Epic, true, false, true, false },
    };

    [Theory]
    [MemberData(nameof(UpgradeOffers))]
    public void TheRarityUpgradeIsOfferedOnlyForAnUnupgradedOrdinaryEggWithAMotherBelowExotic(string egg, DuckRarity rarity, bool mother, bool clone, bool upgraded, bool offered)
    {
        _ = egg;
        using var world = new HatchWorld();
        var real = world.FirstEgg;
        real.Rarity = rarity;
        real.MotherDNA = mother ? world.Living.Genome() : null;
        real.HasUpgraded = upgraded;
        if (clone)
        {
            real.SpecialType = SpecialEggs.CloneEgg;
        }

        var screen = Enter(world, real);

        Assert.Equal(offered, screen.CanUpgradeEgg);
        Assert.Equal(offered, screen.m_upgradeRarityButton!.SceneObject.ActiveSelf);
        Assert.Equal(offered ? 1 : 0, world.Cta("upgrade_egg").Count);
        Assert.Equal(clone ? "button.clone" : rarity.LocalisedKey(), screen.m_rarityText!.Key);
        // Only a clone egg sparkles (the animation's second layer).
        Assert.Equal(clone, screen.m_eggAnimator!.IsInState("Sparkle", 1));
    }

    [Fact]
    public void AnUpgradeRaisesTheEggOnceRestartsTheTapsWithTheNewPicturesAndKeepsTheColonyPausedBehindTheRewardPopup()
    {
        using var world = new HatchWorld();
        var egg = world.FirstEgg;
        egg.Rarity = DuckRarity.Legendary;
        egg.MotherDNA = world.Living.Genome();
        var screen = Enter(world, egg);
        Tap(world, screen);
        Assert.Equal(1, screen.CurrentSpriteIndex);

        // Presses are ignored until the input delay has run out.
        screen.m_inputDelay = 0.3f;
        world.Click(screen.m_upgradeRarityButton!);
        Assert.Equal(DuckRarity.Legendary, egg.Rarity);
        world.Host.Advance(0.3f);
        world.Click(screen.m_upgradeRarityButton!);
        world.Settle();
        Assert.True(world.Host.StepUntil(() => world.Flow.PopupStack.Count == 0, 10));

        Assert.Equal(DuckRarity.Exotic, egg.Rarity);
        Assert.True(egg.HasUpgraded);
        Assert.False(screen.m_upgradeRarityButton!.SceneObject.ActiveSelf);
        Assert.True(world.Toys.IsPaused);
        Assert.Same(screen, world.Flow.CurrentView);
        Assert.Equal(new[] { ("Impression", "duck_reveal", "egg_rarity"), ("Click", "duck_reveal", "egg_rarity") }, world.Cta("upgrade_egg"));

        // The upgrade animation calls back at its top: the taps start again on the Exotic egg's pictures.
        world.Host.Advance(0.8f);
        Assert.Equal("general.duck_rarity_exotic", screen.m_rarityText!.Key);
        Assert.Equal(0, screen.CurrentSpriteIndex);
        Assert.Same(Egg.GetSpritesForEgg(egg)!.TapSprites[0], screen.m_eggImage!.Sprite);
        Assert.Equal(DuckRarity.Exotic, screen.m_egg!.Rarity);
        Assert.False(screen.CanUpgradeEgg);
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
        var set = Egg.GetSpritesForEgg(egg);

        for (int tap = 1; tap < tapsToHatch; tap++)
        {
            Tap(world, screen);
            Assert.Null(screen.DuckReference);
            Assert.Same(set!.TapSprites[tap], screen.m_eggImage!.Sprite);
            Assert.True(ScreenPresses.IsPlaying(screen.m_crackEvent));
            Assert.True(screen.m_eggAnimator!.IsInState("Tap"));
        }
        Assert.False(ScreenPresses.IsPlaying(screen.m_openEvent));
        Tap(world, screen);

        Assert.NotNull(screen.DuckReference);
        Assert.True(ScreenPresses.IsPlaying(screen.m_openEvent));
        Assert.True(ScreenPresses.IsQuacking(screen.DuckReference!.DNA!));
        // The traits open row by row, with a pop as each starts.
        world.Host.Step();
        Assert.True(ScreenPresses.IsPlaying(DuckTraitsUI.DefaultTraitPopSFX));
        Assert.Equal(Egg.EggState.Hatching, egg.State);
        Assert.True(screen.m_duckPanel!.ActiveSelf);
        // The duck shown is only a picture: nothing drives its animation as a colony duck's.
        Assert.False(world.Host.Log!.Contains(LogSeverity.Warning, "has no parameter"), string.Join("\n", world.Host.Log.Lines));
    }

    [Fact]
    public void ADuckFromAnotherEggDoesNotChangeTheScreen()
    {
        using var world = new HatchWorld();
        var screen = Enter(world, world.FirstEgg);
        var other = world.Toys.SpawnEgg(System.Numerics.Vector3.Zero, null, spawnReady: true);

        other.Hatch();
        world.Host.Step();

        Assert.Null(screen.DuckReference);
        Assert.True(screen.m_eggPanel!.ActiveSelf);
        Assert.False(screen.CanGoBack);
    }

    /// <summary>Two ducks of the colony, a mother named with markup and a father, and a revealed child of theirs.</summary>
    private static (HatchWorld World, DuckRevealScreen Screen, DuckV2 Mother, DuckV2 Father) RevealChild()
    {
        var world = new HatchWorld();
        var mother = world.Living.Duck(dna: world.Living.Genome("head_c1", "body_c1", "wing_c1"));
        var father = world.Living.Duck(dna: world.Living.Genome("head_c1", "body_c1", "wing_c1"));
        mother.DuckName = "<b>Mum</b>";
        mother.DNA!.DuckIndex = mother.ID;
        father.DNA!.DuckIndex = father.ID;
        var egg = world.FirstEgg;
        egg.MotherDNA = mother.DNA;
        egg.FatherDNA = father.DNA;
        var screen = Enter(world, egg);
        while (screen.DuckReference == null)
        {
            Tap(world, screen);
        }
        return (world, screen, mother, father);
    }

    private static void OpenTree(HatchWorld world, DuckRevealScreen screen)
    {
        screen.OpenParentPopup();
        Assert.True(screen.IsOpening);
        Assert.False(screen.m_closeButton!.ActiveSelf);
        Assert.True(world.Host.StepUntil(() => !screen.IsOpening, 60));
    }

    [Fact]
    public void TheFamilyTreeShowsTheParentsByNameAndAGoneFatherFromTheChildsMemoryWithoutParents()
    {
        var (world, screen, mother, father) = RevealChild();
        using var _ = world;
        var child = screen.DuckReference!;

        OpenTree(world, screen);
        Assert.True(screen.m_parentsPanel!.ActiveSelf);
        Assert.True(screen.m_closeButton!.ActiveSelf);
        Assert.Equal(screen.m_spotlightClosed, screen.m_spotlight!.SizeDelta);
        Assert.Same(screen.m_duck, screen.DuckInFamilyTree);
        Assert.Equal("Duck #" + child.ID, screen.m_duckName2!.text);
        Assert.Equal("<lt/>b<gt/>Mum<lt/>/b<gt/>", screen.m_duckNameMother!.text);
        Assert.Equal(father.DuckName, screen.m_duckNameFather!.text);
        Assert.True(screen.m_duckMother!.SceneObject.ActiveSelf);
        Assert.True(screen.m_duckFather!.SceneObject.ActiveSelf);
        Assert.Same(mother.DNA!.BodyTrait, screen.m_duckMother.DNA!.BodyTrait);

        world.Toys.KillDuck(father);
        world.Host.Step();
        screen.TryOpenFather();

        Assert.Same(screen.m_duckFather, screen.DuckInFamilyTree);
        Assert.Equal("Duck #" + father.ID, screen.m_duckName2.text);
        Assert.False(screen.m_duckMother.SceneObject.ActiveSelf);
        Assert.False(screen.m_duckFather.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, screen.m_duckNameMother.text);
        Assert.Equal(string.Empty, screen.m_duckNameFather.text);

        // The tree's close: the panel goes, and the spotlight closes on the hatched duck again.
        screen.CloseFamilyTree();
        Assert.True(world.Host.StepUntil(() => !screen.IsOpening, 60));
        Assert.False(screen.m_parentsPanel.ActiveSelf);
        Assert.Same(child.DNA, screen.m_duck!.DNA);
        Assert.False(world.Host.Log!.Contains(LogSeverity.Warning, "has no parameter"), string.Join("\n", world.Host.Log.Lines));
    }

    [Fact]
    public void AParentInStorageIsFoundAliveAndBroughtToTheCentre()
    {
        var (world, screen, mother, _) = RevealChild();
        using var _w = world;
        Assert.True(world.Toys.MoveDuckToStorage(mother));

        OpenTree(world, screen);
        Assert.Equal("<lt/>b<gt/>Mum<lt/>/b<gt/>", screen.m_duckNameMother!.text);
        screen.TryOpenMother();

        Assert.Same(mother, screen.DuckInFamilyTree);
        Assert.Equal("Duck #" + mother.ID, screen.m_duckName2!.text);
        Assert.Same(mother.DNA, screen.m_duck!.DNA);
    }

    [Fact]
    public void TheShareButtonSharesTheScreenWithoutItsButtonsAndTheCloseButtonGoesBackToTheColony()
    {
        var sheet = new Game.Tests.Sharing.RecordingSharingPlatform();
        Corvel.Sharing.SocialSharing.CreatePlatform = () => sheet;
        Corvel.Core.Platform.PlatformLayers.FrameReader = new Game.Tests.Sharing.PatternFrameReader();
        var (world, screen, _, _) = RevealChild();
        using var _w = world;
        try
        {
            world.Click(screen.m_shareButton!.GetComponent<TavButton>()!);
            world.Host.StepFrames(2);
        }
        finally
        {
            Corvel.Sharing.SocialSharing.ResetForTests();
            Corvel.Core.Platform.PlatformLayers.Reset();
        }
        var shared = Assert.Single(sheet.Images);
        Assert.Equal((540, 960), (shared.Image.Width, shared.Image.Height));
        Assert.True(screen.m_shareButton.ActiveSelf);
        Assert.Equal(new[] { ("Click", DuckRevealScreen.SceneName, "Spotlight") }, world.Cta(screen.DuckReference!.ID.ToString()));

        world.Click(screen.m_closeButton!.GetComponent<TavButton>()!);
        world.Settle();
        Assert.Equal(MainScreen.ViewName, world.TopView);
        Assert.False(world.Toys.IsPaused);
        Assert.Empty(world.Living.Problems());
    }

    [Fact]
    public void TheRevealedDucksNameAndDescriptionFollowTheLanguageWhileTheScreenIsShownOnly()
    {
        var (world, screen, _, _) = RevealChild();
        using var _w = world;
        var duck = screen.DuckReference!;
        Assert.Equal("Duck #" + duck.ID, screen.m_duckName!.text);

        Assert.True(world.Host.LoadLanguage("french"));
        Assert.Equal(duck.DuckName, screen.m_duckName.text);
        Assert.NotEqual("Duck #" + duck.ID, screen.m_duckName.text);
        Assert.Equal(duck.DNA!.GetLocalisedDescription(), screen.m_duckDescription!.text);

        screen.Close();
        world.Settle();
        screen.m_duckName.text = "left";
        Assert.True(world.Host.LoadLanguage("english"));
        Assert.Equal("left", screen.m_duckName.text);
    }
}
