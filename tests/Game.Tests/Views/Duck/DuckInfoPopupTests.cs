/*
 * Checks the popup that shows a single duck: its clone offer, stepping to other ducks, renaming,
 * the favourite mark, the facts shown, sharing, the closing animation and the layout under a
 * notch. Each test builds a DuckViewsWorld, opens the popup on a duck with OpenInfo and then acts
 * through taps and queued input, or by changing the duck or calling the popup directly. The clone
 * parts and typed input are checked after at least one stepped frame, while Settle is used where a
 * view opens or closes. Texts are compared through their translation keys, names through the duck
 * itself.
 */
using Corvel.Localisation;
using Engine;
using Tav;
using Xunit;

namespace Game.Tests.Views.Duck;

public sealed class DuckInfoPopupTests
{
    /// <summary>
    /// Looks the text up in the language in use, so the expectations hold the key and not the
    /// wording.
    /// </summary>
    private static string Translated(string key) => LocalisationManager.Instance.Translate(key);

    /// <summary>
    /// The obstacles to cloning that a case sets up. The combined values exist to show which reason
    /// wins when several apply at once.
    /// </summary>
    public enum Setting
    {
        None,
        Storage,
        Cursed,
        Full,
        CursedAndFull,
        StorageCursedAndFull,
    }

    /// <summary>
    /// An empty key means cloning is allowed. The rows with several obstacles fix the order of the
    /// reasons: storage comes before a cursed duck, and a cursed duck before both a busy duck and a
    /// full colony. A cursed duck that is held, for example, gets the cursed reason and not the
    /// busy one.
    /// </summary>
    public static TheoryData<Setting, DuckV2.DuckState, string> Refusals() => new()
    {
        { Setting.None, DuckV2.DuckState.Idle, "" },
        { Setting.None, DuckV2.DuckState.Walking, "" },
        { Setting.None, DuckV2.DuckState.FindingNest, "" },
        { Setting.None, DuckV2.DuckState.Held, "duck.info_clone_duck_busy" },
        { Setting.None, DuckV2.DuckState.Hatching, "duck.info_clone_duck_busy" },
        { Setting.None, DuckV2.DuckState.LayingEgg, "duck.info_clone_duck_busy" },
        { Setting.None, DuckV2.DuckState.Falling, "duck.info_clone_duck_busy" },
        { Setting.None, DuckV2.DuckState.Flying, "duck.info_clone_duck_busy" },
        { Setting.Full, DuckV2.DuckState.Idle, "duck.info_clone_no_space" },
        { Setting.Cursed, DuckV2.DuckState.Held, "duck.info_clone_cannot_clone" },
        { Setting.CursedAndFull, DuckV2.DuckState.Idle, "duck.info_clone_cannot_clone" },
        { Setting.Storage, DuckV2.DuckState.Idle, "duck.info_clone_storage" },
        { Setting.StorageCursedAndFull, DuckV2.DuckState.Held, "duck.info_clone_storage" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void CloningIsRefusedWithTheFirstReasonThatApplies(Setting setting, DuckV2.DuckState state, string reasonKey)
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        // The popup is opened before any obstacle is set, so DuckCanClone has to judge by the
        // state at the time of the call and not by what it saw on entry.
        var popup = w.OpenInfo(duck);
        if (setting is Setting.Cursed or Setting.CursedAndFull or Setting.StorageCursedAndFull)
        {
            // One cursed trait, here the head, is enough to rule out cloning.
            duck.DNA!.HeadTrait = w.World.Content.HeadPool.Traits.First(t => t.Rarity == DuckRarity.Cursed);
        }
        if (setting is Setting.Full or Setting.CursedAndFull or Setting.StorageCursedAndFull)
        {
            // The limit is worked out from the ducks and eggs present. The assertion after it
            // matters for the combined cases, which would pass on their stronger reason even if
            // the colony still had room.
            w.World.TuneCopy().m_duckMaxLimit = w.Toys.DuckCount + w.Toys.EggCount - 25;
            Assert.True(w.Toys.IsColonyFull());
        }
        if (setting is Setting.Storage or Setting.StorageCursedAndFull)
        {
            Assert.True(w.World.Areas.SetArea(AreaTags.StorageArea));
        }
        // Set last, with no frame stepped before the question, so the duck cannot move on to
        // another state by itself.
        duck.CurrentState = state;

        var (canClone, reason) = popup.DuckCanClone();
        // Both halves of the answer must agree: an allowed clone comes with an empty reason, a
        // refused one with the translated text.
        Assert.Equal(reasonKey.Length == 0, canClone);
        Assert.Equal(reasonKey.Length == 0 ? "" : Translated(reasonKey), reason);
    }

    /// <summary>
    /// Follows one popup through its clone states. A duck that is busy on entry hides the button
    /// altogether, whereas one that becomes busy after the offer was shown leaves the button
    /// visible but dead.
    /// </summary>
    [Fact]
    public void TheCloneOfferMovesBetweenRefusedOfferedAndPendingAsTheDuckChanges()
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        duck.CurrentState = DuckV2.DuckState.Held;
        var popup = w.OpenInfo(duck);
        var button = popup.Parts.CloneOffer;
        var cannot = popup.Parts.CannotClone;
        var pending = popup.Parts.ClonePending;
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.True(cannot.SceneObject.ActiveSelf);
        Assert.Equal(Translated("duck.info_clone_duck_busy"), cannot.text);
        // Opening the popup has already logged one impression, although the offer is refused at
        // that moment.
        int impressions = w.World.Events.Named("CTA_Event").Count();
        Assert.Equal(1, impressions);

        // Put down: offered.
        duck.CurrentState = DuckV2.DuckState.Idle;
        // The popup takes up the duck's new state while a frame runs, so each change to the duck
        // is followed by a step before the checks.
        w.Host.Step();
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.True(button.Interactable);
        Assert.False(cannot.SceneObject.ActiveSelf);
        Assert.False(pending.SceneObject.ActiveSelf);

        // Picked up again: the button stays but is dead, and the reason shows.
        duck.CurrentState = DuckV2.DuckState.Held;
        w.Host.Step();
        Assert.False(button.Interactable);
        Assert.True(cannot.SceneObject.ActiveSelf);

        // Granted: pending until the clone egg is laid.
        duck.CurrentState = DuckV2.DuckState.Idle;
        // Sets the duck's mark directly, which brings about the pending state without going
        // through the reward popup.
        duck.NextEggIsClone = true;
        w.Host.Step();
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.True(pending.SceneObject.ActiveSelf);
        // Closing and opening again shows that the pending state is read from the duck on entry
        // and is not just remembered by the popup.
        popup.ClosePopup();
        w.Settle();
        popup = w.OpenInfo(duck);
        w.Host.Step();
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.True(pending.SceneObject.ActiveSelf);
        duck.NextEggIsClone = false;
        w.Host.Step();
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.False(pending.SceneObject.ActiveSelf);
        // One impression per showing of the offer, not one per frame.
        Assert.Equal(2, w.World.Events.Named("CTA_Event").Count());
    }

    /// <summary>
    /// In the storage area there is a refusal that would normally show, so the pending text has to
    /// win over it. With granted false the mark is already set on entry; with true it is set while
    /// the popup is open.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APendingCloneSaysSoWithoutARefusalBesideIt(bool granted)
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        duck.NextEggIsClone = !granted;
        Assert.True(w.World.Areas.SetArea(AreaTags.StorageArea));
        var popup = w.OpenInfo(duck);
        duck.NextEggIsClone = true; // already on its way, or granted while open
        w.Host.StepFrames(2);

        Assert.True(popup.Parts.ClonePending.SceneObject.ActiveSelf);
        Assert.False(popup.Parts.CannotClone.SceneObject.ActiveSelf);
        Assert.False(popup.Parts.CloneOffer.SceneObject.ActiveSelf);

        duck.NextEggIsClone = false; // laid: the storage refusal shows again
        w.Host.Step();
        Assert.False(popup.Parts.ClonePending.SceneObject.ActiveSelf);
        Assert.True(popup.Parts.CannotClone.SceneObject.ActiveSelf);
        Assert.Equal(Translated("duck.info_clone_storage"), popup.Parts.CannotClone.text);
    }

    [Fact]
    public void WithoutTheCloneOfferNothingOfItShows()
    {
        using var w = new DuckViewsWorld();
        // Turned off before the popup opens, because with the offer on, the entry itself would log
        // an impression.
        w.World.TuneCopy().m_doCloneIVI = false;
        var duck = w.Ducks(1)[0];
        var popup = w.OpenInfo(duck);
        // Even a duck with a clone on its way must not bring up the pending text while the offer
        // is off.
        duck.NextEggIsClone = true;
        w.Host.StepFrames(3);
        Assert.False(popup.Parts.CloneOffer.SceneObject.ActiveSelf);
        Assert.False(popup.Parts.CannotClone.SceneObject.ActiveSelf);
        Assert.False(popup.Parts.ClonePending.SceneObject.ActiveSelf);
        Assert.Empty(w.World.Events.Named("CTA_Event"));
    }

    [Fact]
    public void TheCloneButtonAsksTheRewardPopupForThisDuckAndCloses()
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        var popup = w.OpenInfo(duck);
        ViewEnterParams? sent = null;
        // Puts in a factory that keeps the record it returns, so the test can read which duck,
        // placement and event the popup passes on.
        DuckInfoPopup.CloneOfferParams = (d, p, e) =>
        {
            var record = new DuckViewsWorld.Asked { Duck = d, Placement = p, Event = e };
            sent = record;
            return record;
        };
        w.Tap(popup.Parts.CloneOffer);
        w.Settle();

        var record = Assert.IsType<DuckViewsWorld.Asked>(sent);
        Assert.Same(duck, record.Duck);
        Assert.Equal("clone_duck", record.Placement);
        Assert.Equal(("clone_duck", "clone", "duck_info"), (record.Event!.Name, record.Event.Subcategory, record.Event.Location));
        Assert.Contains("GoToFakeIVIPopup", w.World.Triggers);
        // Impressions and clicks share the event name, so CountType is what tells the tap from the
        // showing.
        Assert.Contains(w.World.Events.Named("CTA_Event"), e => (string)e["CountType"] == "Click");
        Assert.DoesNotContain(popup, w.Flow.PopupStack);
    }

    public static TheoryData<int, int, int> Steps() => new()
    {
        // From the duck at a position, a step in a direction lands on this position (of four).
        { 0, -1, 3 },
        { 3, 1, 0 },
        { 1, 1, 2 },
        { 2, -1, 1 },
        // -1: the duck shown has left the list meanwhile (moved to storage): either step lands on the last.
        { -1, 1, 3 },
        { -1, -1, 3 },
    };

    /// <summary>
    /// Steps wrap round a list of four: from 0 back gives 3, from 3 forward gives 0. A duck no
    /// longer in the list has no position, and plain arithmetic from -1 would give 0 for a step
    /// forward, yet 3 is expected in both directions; that case needs handling of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void SteppingWrapsAtBothEndsOfTheAreasList(int from, int direction, int to)
    {
        using var w = new DuckViewsWorld();
        // Empties the main area first, so that the positions in the data match the ducks made
        // below.
        foreach (var old in w.Toys.DuckList.ToArray())
        {
            w.Toys.KillDuck(old);
        }
        var ducks = w.Ducks(4);
        var shown = from >= 0 ? ducks[from] : w.Ducks(1)[0];
        var popup = w.OpenInfo(shown);
        if (from < 0)
        {
            // Moved only after the popup has opened, so the popup goes on showing a duck that the
            // current area's list no longer holds.
            Assert.True(w.Toys.MoveDuckToArea(shown, AreaTags.StorageArea));
        }
        w.Tap(direction > 0 ? popup.Parts.Next : popup.Parts.Previous);
        Assert.Same(ducks[to], popup.Duck);
        // The picture must change along with the duck, or the popup would show one duck's name
        // beside another's looks.
        Assert.Same(ducks[to].DNA, popup.Parts.Picture.DNA);
    }

    /// <summary>
    /// With no stored ducks there is nowhere to step to. Wrapping by a count of zero would throw,
    /// so both buttons must leave the popup as it is.
    /// </summary>
    [Fact]
    public void SteppingInAnEmptyStorageKeepsTheDuckShown()
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        var popup = w.OpenInfo(duck);
        Assert.Empty(w.Toys.StoredDucks);
        Assert.True(w.World.Areas.SetArea(AreaTags.StorageArea));
        w.Tap(popup.Parts.Next);
        w.Tap(popup.Parts.Previous);
        Assert.Same(duck, popup.Duck);
    }

    /// <summary>
    /// The area being viewed decides which list is stepped through. Two of the three ducks are in
    /// storage, so Next goes from the first of them to the second and back, passing over the one
    /// left in the main area.
    /// </summary>
    [Fact]
    public void SteppingInStorageGoesThroughTheStoredDucks()
    {
        using var w = new DuckViewsWorld();
        var ducks = w.Ducks(3);
        Assert.True(w.Toys.MoveDuckToArea(ducks[1], AreaTags.StorageArea));
        Assert.True(w.Toys.MoveDuckToArea(ducks[2], AreaTags.StorageArea));
        Assert.True(w.World.Areas.SetArea(AreaTags.StorageArea));
        w.Settle();
        var popup = w.OpenInfo(ducks[1]);
        w.Tap(popup.Parts.Next);
        Assert.Same(ducks[2], popup.Duck);
        w.Tap(popup.Parts.Next);
        Assert.Same(ducks[1], popup.Duck);
    }

    [Fact]
    public void RenamingShowsTheNameAsTypedCappedAndAnEmptyNameFallsBackToTheNumber()
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        var popup = w.OpenInfo(duck);
        var field = popup.Parts.RenameField;
        Assert.False(field.SceneObject.ActiveSelf);
        // The name before any renaming is the numbered one, which empty input must bring back
        // later.
        string number = duck.DuckName;

        w.Tap(popup.Parts.Rename);
        Assert.True(field.SceneObject.ActiveSelf);
        Assert.True(field.IsFocused);
        Assert.Equal(number, field.Text);
        Assert.Equal(DuckInfoPopup.MaxNameLength, field.CharacterLimit);

        // Ends the edit directly, without typing. The duck keeps the raw text, and only the title
        // escapes the brackets so that they are not read as an image tag.
        field.OnEndEdit.Invoke("<img=egg/> Quackers");
        Assert.False(field.SceneObject.ActiveSelf);
        Assert.Equal("<img=egg/> Quackers", duck.DuckName);
        Assert.Equal("<lt/>img=egg/<gt/> Quackers", popup.Parts.Name.text);

        // The field's character limit does not apply to a direct call, so OnSetName has to cut the
        // forty letters down itself.
        popup.OnSetName(new string('q', 40));
        Assert.Equal(new string('q', DuckInfoPopup.MaxNameLength), duck.DuckName);

        // An empty name (or only spaces) is the numbered one again, in the title as in the list.
        foreach (string empty in new[] { string.Empty, "   " })
        {
            popup.OnSetName(empty);
            Assert.Equal(number, duck.DuckName);
            Assert.Equal(Corvel.UI.SmartTextParser.EscapeMarkup(number), popup.Parts.Name.text);
        }
        // Spaces at both ends are dropped, while the one inside the name stays.
        popup.OnSetName("  Zoë #2 ");
        Assert.Equal("Zoë #2", duck.DuckName);
    }

    /// <summary>
    /// Each row holds the text typed, whether Backspace is pressed first, and the resulting name,
    /// where null stands for the numbered name. In the last row the small "a" at the start becomes
    /// a capital. That belongs to typing in the field: OnSetName, given small letters directly,
    /// keeps them small.
    /// </summary>
    public static TheoryData<string, bool, string?> TypedNames => new()
    {
        { "Bob", false, "Bob" },          // typing replaces the numbered name shown in the field
        { "", true, null },               // rubbing it out leaves the numbered name
        { "Bob", true, "Bob" },
        { "ab/c#1-é.ü?z", false, "Ab/c#1-é.ü?z" },
    };

    /// <summary>
    /// Goes through real key and text input, unlike the renaming test that ends the edit by hand,
    /// so it also covers focus and what the field does with its old text.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypedNames))]
    public void ANameTypedAfterRenameReplacesTheOneShown(string typed, bool backspaceFirst, string? expected)
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        string number = duck.DuckName;
        var popup = w.OpenInfo(duck);
        var buttons = new List<TavButton>();
        popup.SceneObject.GetComponentsInChildren(buttons);
        w.Tap(buttons.First(b => b.SceneObject.Name == "Rename"));
        Assert.True(popup.Parts.RenameField.IsFocused);

        var input = w.Host.World.Input;
        if (backspaceFirst)
        {
            // One Backspace clears the whole name shown. If it took only the last character, "Bob"
            // would be added to the rest of the numbered name.
            input.QueueKey(InputKey.Backspace);
            w.Host.Step();
        }
        // Key, text and Enter each get a frame of their own, so they are handled in this order.
        input.QueueText(typed);
        w.Host.Step();
        input.QueueKey(InputKey.Enter);
        w.Host.Step();

        Assert.False(popup.Parts.RenameField.IsFocused);
        Assert.Equal(expected ?? number, duck.DuckName);
    }

    /// <summary>
    /// The back key serves the innermost thing that is open: the first press ends the edit and
    /// drops "Bob", and only the second closes the popup.
    /// </summary>
    [Fact]
    public void TheBackKeyWhileRenamingCancelsTheEditAndKeepsThePopupOpen()
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        duck.DuckName = "Quackers";
        var popup = w.OpenInfo(duck);
        popup.OnRename();
        var input = w.Host.World.Input;
        // The text is handled in a frame of its own before the back key, so there is a real change
        // for the cancel to throw away.
        input.QueueText("Bob");
        w.Host.Step();
        input.PressBack();
        w.Host.Step();

        Assert.False(popup.Parts.RenameField.SceneObject.ActiveSelf);
        Assert.Equal("Quackers", duck.DuckName);
        Assert.Equal("Quackers", popup.Parts.Name.text);
        Assert.Same(popup, w.Flow.GetTopMostPopup());

        input.PressBack(); // with no edit the back key closes the popup as before
        w.Settle();
        Assert.NotSame(popup, w.Flow.GetTopMostPopup());
    }

    [Fact]
    public void TheFavouriteTickFollowsTheDuckAndSetsItsMark()
    {
        using var w = new DuckViewsWorld();
        var ducks = w.Ducks(2);
        // The second duck is marked beforehand, so that moving the popup to it has to change the
        // tick.
        ducks[1].IsFavourite = true;
        var popup = w.OpenInfo(ducks[0]);
        var toggle = popup.Parts.Favourite;
        Assert.False(toggle.IsOn);

        w.Tap(toggle);
        Assert.True(ducks[0].IsFavourite);
        Assert.True(popup.Parts.FavouriteSparkle.ActiveSelf);
        Assert.True(ScreenPresses.IsPlaying(DuckInfoPopup.DefaultToggleOnSFX));
        w.Tap(toggle);
        Assert.False(ducks[0].IsFavourite);
        Assert.True(ScreenPresses.IsPlaying(DuckInfoPopup.DefaultToggleOffSFX));

        // The tick is off at this point from the first duck. Refresh must set it from the new
        // duck; if it wrote the old tick to the duck instead, the second duck would lose its mark.
        popup.Refresh(ducks[1]);
        Assert.True(toggle.IsOn);
        Assert.True(ducks[1].IsFavourite);
    }

    [Fact]
    public void ThePopupShowsWeightDescriptionAndTraitsAndSharesTheDuck()
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        // Weight is held in tenths of the figure shown, so 123 must read 12.3.
        duck.DNA!.Weight = 123;
        var popup = w.OpenInfo(duck);

        Assert.True(ScreenPresses.IsPlaying(DuckInfoPopup.DefaultPopupSFX));
        Assert.Contains("12.3", popup.Parts.Weight.text);
        Assert.Equal(duck.DNA.GetLocalisedDescription(), popup.Parts.Description.text);
        Assert.Same(duck, popup.Parts.Traits.Duck);

        w.Tap(popup.Parts.Share);
        w.Settle();
        Assert.Contains("GoToDuckShare", w.World.Triggers);
        // Sharing leads to a screen, not a popup, so it is looked up as the current screen; it
        // must carry the same duck object.
        var share = Assert.IsType<ShareDuckScreen>(w.Flow.CurrentScreen);
        Assert.Same(duck, share.Duck);
    }

    /// <summary>
    /// Closing happens in two stages: the popup leaves the stack at once, but its object stays
    /// active until the hide animation has run. Switching it off together with the stack entry
    /// would cut the animation short.
    /// </summary>
    [Fact]
    public void ExpandingOpensTheDetailsAndClosingPlaysTheHideToItsEnd()
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        var popup = w.OpenInfo(duck);
        var animator = popup.Parts.Animator;
        Assert.True(popup.Parts.HitBlocker.ActiveSelf);
        Assert.False(popup.Parts.HitBlockerExpanded.ActiveSelf);

        w.Tap(popup.Parts.Expand);
        // Gives the animator time to get through the opening movement and come to rest in its
        // expanded state.
        w.Host.StepFrames(20);
        Assert.True(animator.GetFlag(DuckInfoPopup.ExpandParameter));
        Assert.True(popup.Parts.HitBlockerExpanded.ActiveSelf);
        Assert.Equal("Expanded", animator.CurrentStateName);

        popup.ClosePopup();
        w.Host.Step();
        // Off the stack at once, still shown while it hides.
        Assert.DoesNotContain(popup, w.Flow.PopupStack);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.False(animator.GetFlag(DuckInfoPopup.ExpandParameter));
        Assert.Equal("Hide", animator.CurrentStateName);
        var states = new List<string>();
        // The state is noted on every frame because the exit state is a passing one: once the
        // popup is inactive it would be too late to ask whether it was reached. The popup has
        // sixty frames to finish.
        Assert.True(w.Host.StepUntil(() =>
        {
            states.Add(animator.CurrentStateName);
            return !popup.SceneObject.ActiveSelf;
        }, 60));
        Assert.Contains(DuckInfoPopup.ExitState, states);
        Assert.False(popup.Parts.HitBlocker.ActiveSelf);
        Assert.False(popup.Parts.HitBlockerExpanded.ActiveSelf);
    }

    [Fact]
    public void ATapOnThePictureMakesItReact()
    {
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        var popup = w.OpenInfo(duck);
        w.Host.StepFrames(3);
        w.Tap(popup.Parts.Picture);
        // Only the start of the state's name is checked, so it does not matter which tap reaction
        // is played.
        Assert.StartsWith("Tap", popup.Parts.DuckAnimator!.CurrentStateName);
        Assert.True(ScreenPresses.IsQuacking(duck.DNA!));
    }

    [Fact]
    public void ANotchNeverCoversTheNameItsButtonsOrTheArrows()
    {
        const int notch = 90;
        using var w = new DuckViewsWorld();
        var duck = w.Ducks(1)[0];
        // The inset is in place before the popup opens, so its layout meets the notch from its
        // first frame.
        w.Host.World.Screen.SetSafeAreaInsets(0, notch, 0, 0);
        var popup = w.OpenInfo(duck);
        w.Host.StepFrames(30); // past the growing entry

        var parts = popup.Parts;
        // These are the parts that must be read or pressed, so each has to lie wholly below the
        // notch.
        ScreenPresses.AssertBelowNotch(w.Host, notch, parts.Name, parts.Rename, parts.Close, parts.Previous, parts.Next);
        // The backdrop still dims the whole screen, notch included.
        Assert.Equal(w.Host.World.Screen.Height, ScreenPresses.TopOf(parts.HitBlocker.GetComponent<Engine.UI.RectTransform>()!), 1);
    }
}
