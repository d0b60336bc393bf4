/*
 * Exercises the egg popup through its Incubation, Ready and Hidden states, together with the timer
 * and bars of its incubation panel. Cases with an incubating egg start in Open, which sets the
 * tuning, brings the egg to the wanted time left and triggers the popup; ready eggs go through
 * Egg.OpenPopup instead. The colony keeps counting while the popup is up, so expected values are
 * whole seconds or narrow ranges. State changes need frames to reach the popup, which is why steps
 * precede the checks.
 */
using Corvel.UI;
using Engine;
using Tav;

namespace Game.Tests.Views.Hatch;

public sealed class EggHatchInfoPopupTests
{
    /// <summary>
    /// Rounding comes before splitting: 3725.4 becomes 3726 = 3600 + 2 * 60 + 6, and 59.3 becomes
    /// 60, which rolls over into a minute. Leading parts that are zero are left out, and negative
    /// time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(3725.4f, "01h 02m 06s")]
    [InlineData(59.3f, "01m 00s")]
    [InlineData(59f, "59s")]
    [InlineData(0.2f, "01s")]
    [InlineData(0f, "00s")]
    [InlineData(-40f, "00s")] // after a skip larger than what was left, until the colony notices
    public void TheTimeLeftIsShownInWholeSecondsRoundedUp(float seconds, string shown)
        => Assert.Equal(shown, EggPopupUIIncubation.FormatTime(seconds));

    /// <summary>The first-run egg made incubating with <paramref name="remaining"/> seconds left, its popup opened with that total.</summary>
    private static (HatchWorld World, Egg Egg, EggHatchInfoPopup Popup) Open(float remaining, float total, float skip = 3600f, float threshold = 30f)
    {
        // Ownership passes to the caller, which has to dispose the world; the tests do so with a
        // using declaration over the returned value.
        var world = new HatchWorld();
        var tuning = world.Living.TuneCopy();
        tuning.m_IVISkipTime = skip;
        tuning.m_timeRemainingToTurnOffSkipButton = threshold;
        var egg = world.FirstEgg;
        egg.Initialize(DuckRarity.Common, false, null, null, true);
        // Skipping the difference leaves the wanted remainder: with 300 s on the egg and 60
        // wanted, 240 are skipped.
        egg.SkipTime(egg.IncubationTime - remaining);
        // The total travels in the parameters and not on the egg, so a test can choose any total,
        // even 0, whatever the egg's own incubation time was.
        world.Trigger("GoToEggHatchInfoPopup", new EggHatchInfoPopup.EnterParams { Egg = egg, TotalTime = total });
        world.Host.Step();
        return (world, egg, world.View<EggHatchInfoPopup>());
    }

    [Fact]
    public void AnIncubatingEggShowsItsTimeAndBarsLogsOneSkipImpressionPerEntryAndTurnsReadyWhenTheTimeRunsOut()
    {
        var (world, egg, popup) = Open(remaining: 60f, total: 200f, skip: 20f);
        using var _ = world;
        var panel = popup.Parts.Incubation;
        Assert.True(ScreenPresses.IsPlaying(EggHatchInfoPopup.InspectEvent));
        Assert.True(popup.Parts.Animator.IsInState("Enter"));
        Assert.Equal(EggHatchInfoPopup.State.Incubation, popup.CurrentState);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(popup.Parts.Ready.SceneObject.ActiveSelf);
        Assert.Equal("Common", popup.Parts.Rarity.text);
        Assert.Equal("01m 00s", panel.Parts.Timer.text);
        // The bar is 760 wide: 60 of 200 s left leaves 70 % filled; a skip of 20 s would leave 60 - 20 = 40 s, 80 %.
        Assert.InRange(panel.Parts.Fill.OffsetMax.X, -760f * 0.3f - 0.5f, -760f * 0.3f + 0.5f);
        // OffsetMax.X is minus the unfilled width, so 0 means a full bar: about -228 for the time
        // bar and -152 for the skip bar. The half unit of slack equals some 0.13 s of the 200.
        Assert.InRange(panel.Parts.SkipFill.OffsetMax.X, -760f * 0.2f - 0.5f, -760f * 0.2f + 0.5f);
        Assert.True(popup.Parts.SkipFill.ActiveSelf);
        Assert.True(popup.Parts.Skip.Interactable);
        Assert.Equal(new[] { ("Impression", "hatch_egg", "hatch") }, world.Cta("skip_hatch"));

        // Reopening is a new entry with a record of its own.
        world.Tap(popup.Parts.Close);
        world.Settle();
        world.Host.StepFrames(20);
        world.Trigger("GoToEggHatchInfoPopup", new EggHatchInfoPopup.EnterParams { Egg = egg, TotalTime = 200f });
        world.Host.Step();
        Assert.Equal(2, world.Cta("skip_hatch").Count);

        // The colony counts the time down while the popup is open; the panel switches in the frame it ends.
        world.Host.Advance(egg.IncubationTime);
        // The egg's own state is awaited first; the extra frame after it lets the popup follow.
        world.Host.StepUntil(() => egg.State == Egg.EggState.Ready, 5);
        world.Host.Step();
        Assert.Equal(EggHatchInfoPopup.State.Ready, popup.CurrentState);
        Assert.True(popup.Parts.Ready.SceneObject.ActiveSelf);
        Assert.False(panel.SceneObject.ActiveSelf);
        // These frames would expose an impression logged by the Ready state; the count has to stay
        // at one per entry.
        world.Host.StepFrames(3);
        Assert.Equal(2, world.Cta("skip_hatch").Count);
    }

    /// <summary>
    /// In the second row a skip leaves 25 - 10 = 15 of 200 s, so 7.5 % of the 760 stays unfilled,
    /// which is 57: the bar is placed even while its part is hidden. In the first row 100 - 3600 is
    /// below zero and counts as nothing left.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 3600f, 30f, true, 0f)]    // a skip would finish it: the skip bar is full
    [InlineData(25f, 200f, 10f, 30f, false, -57f)]    // at or below the threshold the skip part hides; the button stays
    [InlineData(100f, 0f, 10f, 30f, true, 0f)]        // no total time: both bars stay as built
    public void TheSkipBarShowsWhereASkipWouldLeaveTheEgg(float remaining, float total, float skip, float threshold, bool skipPartShown, float skipOffset)
    {
        var (world, _, popup) = Open(remaining, total, skip, threshold);
        using var _w = world;
        world.Host.Step();
        var panel = popup.Parts.Incubation;
        Assert.Equal(skipPartShown, popup.Parts.SkipFill.ActiveSelf);
        Assert.True(popup.Parts.Skip.SceneObject.ActiveSelf);
        Assert.InRange(panel.Parts.SkipFill.OffsetMax.X, skipOffset - 0.5f, skipOffset + 0.5f);
        if (total == 0f)
        {
            Assert.Equal(0f, panel.Parts.Fill.OffsetMax.X);
        }
    }

    [Fact]
    public void ThePanelIsRedrawnOncePerDisplayedSecond()
    {
        var (world, _, popup) = Open(remaining: 60f, total: 200f, skip: 20f);
        using var _w = world;
        var panel = popup.Parts.Incubation;
        // A few frames have already run, so the time is slightly under 60 s and still rounds up to
        // 60.
        Assert.Equal(60, panel.PreviousIntValue);
        // A marker text reveals a redraw that would otherwise write the same "01m 00s" again and
        // go unnoticed.
        panel.Parts.Timer.text = "drawn before";
        float fill = panel.Parts.Fill.OffsetMax.X;

        panel.UpdateUI(59.1f); // still 60 whole seconds
        Assert.Equal("drawn before", panel.Parts.Timer.text);
        Assert.Equal(fill, panel.Parts.Fill.OffsetMax.X);

        // 58.6 rounds up to 59, which differs from the stored 60, so the text and the bar are both
        // drawn again.
        panel.UpdateUI(58.6f);
        Assert.Equal("59s", panel.Parts.Timer.text);
        Assert.NotEqual(fill, panel.Parts.Fill.OffsetMax.X);
        Assert.Equal(59, panel.PreviousIntValue);
    }

    [Fact]
    public void AReadyEggOpensOnTheReadyPanelWithoutDrawingItsTimerAndAnExitWaitsForTheAnimation()
    {
        using var world = new HatchWorld();
        world.FirstEgg.OpenPopup();
        world.Settle();
        var popup = world.View<EggHatchInfoPopup>();
        Assert.Equal(EggHatchInfoPopup.State.Ready, popup.CurrentState);
        Assert.True(popup.Parts.Ready.SceneObject.ActiveSelf);
        // Still empty, which shows that the incubation panel was not drawn even once on the way to
        // Ready.
        Assert.Equal(string.Empty, popup.Parts.Incubation.Parts.Timer.text);
        Assert.Empty(world.Cta("skip_hatch"));
        Assert.Same(world.FirstEgg, popup.Parts.Ready.Egg);

        popup.ClosePopup();
        // The state turns Hidden at once while the object stays active until the animation ends,
        // so ActiveSelf alone does not tell that a popup is closing.
        Assert.Equal(EggHatchInfoPopup.State.Hidden, popup.CurrentState);
        Assert.True(popup.SceneObject.ActiveSelf); // the exit animation is still playing
        Assert.True(world.Host.StepUntil(() => !popup.SceneObject.ActiveSelf, 60));
        Assert.True(popup.Parts.Animator.IsInState("ExitIdle"));
    }

    [Fact]
    public void ACloneEggShowsTheCloneLabelInsteadOfARarity()
    {
        using var world = new HatchWorld();
        // Only the special type is changed; the rarity stays as it was, so the label must come
        // from the type first.
        world.FirstEgg.SpecialType = SpecialEggs.CloneEgg;
        world.FirstEgg.OpenPopup();
        world.Settle();
        Assert.Equal("Clone egg", world.View<EggHatchInfoPopup>().Parts.Rarity.text);
    }

    [Fact]
    public void TheSkipOfferTakesTheSkipTimeOffAndATooLargeSkipTurnsThePopupReady()
    {
        var (world, egg, popup) = Open(remaining: 100f, total: 200f, skip: 3600f);
        using var _ = world;
        world.Host.Step();

        world.Tap(popup.Parts.Skip);
        world.Settle();

        // Either result is right: 100 - 3600 leaves -3500 s, and the egg turns Ready only when the
        // colony next notices.
        Assert.True(egg.IncubationTime < 0f || egg.State == Egg.EggState.Ready);
        Assert.Equal(new[] { "Impression", "Click" }, world.Cta("skip_hatch").Select(c => c.Type));
        // The egg popup has to be back on top before its state is read, and then gets two frames
        // to follow the egg.
        Assert.True(world.Host.StepUntil(() => world.TopView == EggHatchInfoPopup.ViewName, 10));
        world.Host.StepFrames(2);
        Assert.Equal(EggHatchInfoPopup.State.Ready, popup.CurrentState);
        Assert.Empty(world.Living.Problems());
    }
}
