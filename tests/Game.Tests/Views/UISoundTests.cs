/*
 * Checks the sounds of the user interface at three levels: the events in the bank, the paths that
 * views use as defaults, and what is heard when a button or a duck's picture is tapped.
 * UISounds.Events supplies the cases for the bank test and is also the list that NewlyStarted
 * scans. NewlyStarted stops the sounds it reports, so the button test calls it once after each
 * step to tell the press from the release.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Colony.Audio;
using Tav;

namespace Game.Tests.Views;

public sealed class UISoundTests
{
    public static TheoryData<string> EventPaths() => new(UISounds.Events);

    [Theory]
    [MemberData(nameof(EventPaths))]
    public void EveryScreenSoundIsAnAudibleOneShotOnTheEffectsBus(string path)
    {
        var bank = UISoundBank.Build();
        // Fails on a missing event and also on two events that share a path.
        var sound = Assert.Single(bank.Events, e => e.Path == path);
        Assert.Equal(AudioSystem.SfxBusPath, sound.BusPath);
        Assert.False(sound.Loop);
        AudibleClips.Play(bank, path, maxSeconds: 3f);
    }

    [Fact]
    public void TheButtonsDefaultsAndTheColonysPathsAreInTheLoadedBanks()
    {
        // These paths are declared in separate classes, so the comparisons here catch a change
        // made to one side only.
        Assert.Equal(UISounds.ButtonPress, TavButton.DefaultPressedSFX);
        Assert.Equal(UISounds.ButtonRelease, TavButton.DefaultReleasedSFX);
        // Interface and colony sounds may not share a path.
        Assert.Empty(UISounds.Events.Intersect(ColonySounds.Events));
        Assert.Equal(DuckTraitsUI.DefaultTraitPopSFX, UISounds.TraitPop);
        Assert.Equal(EggHatchInfoPopup.InspectEvent, UISounds.Inspect);
        Assert.Equal((DuckInfoPopup.DefaultPopupSFX, DuckInfoPopup.DefaultToggleOnSFX, DuckInfoPopup.DefaultToggleOffSFX), (UISounds.Popup, UISounds.FavouriteOn, UISounds.FavouriteOff));
        using var world = new AudioTestWorld().Start();
        // Looks the paths up in the running middleware, not in a bank built for the test, and
        // names the path that is missing.
        Assert.All(UISounds.Events.Append(UISounds.ToggleOn).Append(UISounds.ToggleOff), path => Assert.True(world.Middleware.HasEvent(path), path));
    }

    /// <summary>
    /// An empty path means silence for that half of the click: with "" as the pressed path, only
    /// the release is heard.
    /// </summary>
    public static TheoryData<bool, string, string, string[]> ButtonCases => new()
    {
        // interactable, pressed path, released path, what a full click plays
        { true, UISounds.ButtonPress, UISounds.ButtonRelease, new[] { UISounds.ButtonPress, UISounds.ButtonRelease } },
        { false, UISounds.ButtonPress, UISounds.ButtonRelease, Array.Empty<string>() },
        { true, UISounds.ButtonPress, "", new[] { UISounds.ButtonPress } },
        { true, "", UISounds.ButtonRelease, new[] { UISounds.ButtonRelease } },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void TheGamesButtonPlaysItsPressAndReleaseSoundsOnlyWhileInteractable(bool interactable, string pressed, string released, string[] expected)
    {
        using var world = new AudioTestWorld().Start();
        world.Host.World.Screen.SetSize(540, 960);
        var root = ViewKit.Root<Engine.UI.Image>("Canvas", ViewKit.PopupSortingOrder);
        int clicks = 0;
        var button = ViewKit.Button(ViewKit.Box(root.SceneObject, "Button", new Vector2(0.5f, 0.5f), new Vector2(400f, 200f)), "", ViewKit.ButtonColor, () => clicks++);
        button.OnPressedSFX = pressed;
        button.OnReleasedSFX = released;
        button.Interactable = interactable;
        world.Host.StepFrames(2);
        var started = new List<string>();
        // The middle of the 540 × 960 screen, where the button's box is centred.
        var centre = new Vector2(270f, 480f);

        // Press and release take a step each and are sampled separately, so the list also proves
        // their order.
        world.Host.World.Input.SetPointer(centre, held: true);
        world.Host.Step();
        started.AddRange(NewlyStarted(world));
        world.Host.World.Input.SetPointer(centre, held: false);
        world.Host.Step();
        started.AddRange(NewlyStarted(world));

        Assert.Equal(expected, started);
        // Clicks do not depend on sound: the rows with an empty path still count one click, and
        // only the non-interactable button counts none.
        Assert.Equal(interactable ? 1 : 0, clicks);
    }

    [Fact]
    public void ATapOnADucksPictureQuacksWithItsGenomeAndAPictureOfPartsStaysSilent()
    {
        using var world = new AudioTestWorld().Start();
        world.Host.World.Screen.SetSize(540, 960);
        var root = ViewKit.Root<Engine.UI.Image>("Canvas", ViewKit.PopupSortingOrder);
        var picture = UIDuckImage.Build(ViewKit.Box(root.SceneObject, "Duck", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f)), 300f, animated: true);

        picture.Initialize(AudioTestWorld.Genome(quackType: 1, quackPitch: 2));
        picture.OnTap();
        var quack = Assert.Single(world.Playing(ColonySounds.Quack));
        // The 1 is the quack type given to the genome above.
        Assert.Equal(1f, quack.GetParameter(ColonySounds.QuackTypeParameter));
        Assert.Empty(world.Playing(ColonySounds.QuackHole));

        world.Host.Step(1f);
        // A picture set from parts has no genome, so the tap has nothing to build a quack from.
        picture.Initialize(head: null, body: null, wing: null);
        picture.OnTap();
        // The first quack may still be playing, so only an instance other than that one counts as
        // a new sound.
        Assert.DoesNotContain(world.Playing(ColonySounds.Quack), q => !ReferenceEquals(q, quack));
    }

    /// <summary>
    /// Returns the interface paths playing now, in the order of UISounds.Events and once each
    /// however many instances there are. Other sounds are neither reported nor stopped.
    /// </summary>
    private static IEnumerable<string> NewlyStarted(AudioTestWorld world)
    {
        var paths = new List<string>();
        foreach (var path in UISounds.Events)
        {
            if (world.Playing(path).Count > 0)
            {
                paths.Add(path);
            }
        }
        // Each one-shot is counted once: let it end before the next step looks.
        foreach (var instance in world.Middleware.ActiveInstances.ToArray())
        {
            if (UISounds.Events.Contains(instance.Path))
            {
                instance.Stop(SoundStop.Immediate);
            }
        }
        return paths;
    }
}
