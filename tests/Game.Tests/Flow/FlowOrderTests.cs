/*
 * Pins down the exact sequence of hooks and events for booting, screen changes, popups, phase
 * changes and the back key. FlowWorld writes each one as a string into Calls, and the tests
 * compare the whole list, so an added, missing or moved call fails them. Tests start from Booted
 * and clear Calls where earlier steps would get in the way. ExitFrames and EnterFrames stretch a
 * view's exit and enter routines over several frames, which exposes what happens while a change is
 * still running.
 */
using Engine;

namespace Game.Tests.Flow;

/// <summary>The order of hooks and notifications of each kind of view change.</summary>
public sealed class FlowOrderTests
{
    [Fact]
    public void BootingChangesToTheBootScenesPhaseAndEntersItsScreen()
    {
        using var w = new FlowWorld();
        // BootOnly rather than Booted, because the calls made while booting are the ones under
        // test. "PhaseEnd A Home" is the last of them, so waiting for it gives the full list.
        w.BootOnly();
        Assert.True(w.Host.StepUntil(() => w.Calls.Contains("PhaseEnd A Home"), 60));

        // Home shows no SceneLoadStart because the game boots from its scene. The loading screen
        // is loaded first, and Home is then entered from null since no screen came before it.
        Assert.Equal(new[]
        {
            "PhaseBegin A Home", "AllScenesUnloaded", "PhaseUnloaded A Home",
            "LoadingPhaseStart A", "SceneLoadStart LoadingScene", "SceneLoaded LoadingScene", "ScreenLoaded Loading", "LoadingPhaseEnd A",
            "ScreenStart null>Home", "PopupsClosed null>Home", "ScreenLoaded Home",
            "Home.PreEnter", "Home.Enter", "ViewEnterEvent null>Home", "ScreenEnd null>Home",
            "PhaseEnd A Home",
        }, w.Calls);
        Assert.Equal("Home", w.Current);
        Assert.False(w.Flow.GetUIScreen("Loading")!.SceneObject.ActiveSelf);
        // Phase changes unload scenes, so the manager's object has to outlive them.
        Assert.True(w.Flow.SceneObject.SurvivesSceneLoad);
        Assert.Empty(w.Host.Log!.Messages(LogSeverity.Error));
    }

    [Fact]
    public void AScreenChangeWaitsForTheExitAndPreEnterRoutinesInOrder()
    {
        using var w = new FlowWorld().Booted();
        w.ExitFrames["Home"] = 2;
        w.EnterFrames["Shop"] = 2;

        w.Fire("GoShop", new TestParams("p1"));

        // The trigger is reported as handled before Shop's scene has loaded: True means the change
        // was accepted, not that it is done. Home finishes its exit before Shop's PreEnter starts,
        // yet is disabled only after PreEnterDone. The "p1" behind Shop.Enter is the parameter
        // given to Fire.
        Assert.Equal(new[]
        {
            "ScreenStart Home>Shop", "PopupsClosed Home>Shop", "SceneLoadStart ShopScene", "Trigger GoShop True",
            "SceneLoaded ShopScene", "ScreenLoaded Shop",
            "Home.PreExit", "Home.PreExitDone", "Home.Exit",
            "Shop.PreEnter", "Shop.PreEnterDone",
            "PreviousDisabled Home>Shop", "Shop.Enter p1", "ViewEnterEvent Home>Shop", "ScreenEnd Home>Shop",
        }, w.Calls);
        Assert.Equal("Shop", w.Current);
        Assert.False(w.Flow.GetUIScreen("Home")!.SceneObject.ActiveSelf);
        // This link is what a later return or back key follows.
        Assert.Same(w.ScreenDef("Home"), w.ScreenDef("Shop").PreviousUIScreen);
    }

    [Fact]
    public void PopupsStackCloseOneAtATimeAndAllAtOnce()
    {
        using var w = new FlowWorld().Booted();

        w.Fire("GoInfo");
        w.Fire("GoConfirm");
        // A popup does not make the view below exit: that view only gets LaunchedOver, and stays
        // loaded underneath.
        Assert.Equal(new[]
        {
            "LaunchStart Info", "SceneLoadStart InfoScene", "Trigger GoInfo True", "SceneLoaded InfoScene", "PopupLoaded Info",
            "Home.LaunchedOver Info", "Info.PreEnter", "Info.Enter", "ViewEnterEvent Home>Info", "LaunchEnd Info",
            "LaunchStart Confirm", "SceneLoadStart ConfirmScene", "Trigger GoConfirm True", "SceneLoaded ConfirmScene", "PopupLoaded Confirm",
            "Info.LaunchedOver Confirm", "Confirm.PreEnter", "Confirm.Enter", "ViewEnterEvent Info>Confirm", "LaunchEnd Confirm",
        }, w.Calls);
        // The stack is listed from bottom to top.
        Assert.Equal(new[] { "Info", "Confirm" }, w.Stack);
        Assert.Equal("Info", w.Flow.GetViewUnderCurrent());

        w.Calls.Clear();
        w.Flow.ClosePopup();
        // A single close runs the full exit, and only the view directly uncovered regains focus.
        Assert.Equal(new[] { "Confirm.PreExit", "Confirm.Exit", "Info.FocusRegained", "FocusEvent Info" }, w.Calls);
        Assert.False(w.Flow.GetUIPopup("Confirm")!.SceneObject.ActiveSelf);

        w.Calls.Clear();
        w.Fire("GoConfirm");
        w.Calls.Clear();
        w.Flow.CloseAllPopups(false);
        // Closing all goes from the top down and skips PreExit. Info gets no FocusRegained
        // although it is uncovered for a moment; only Home, which ends up on top, is told.
        Assert.Equal(new[] { "Confirm.Exit", "Info.Exit", "Home.FocusRegained", "FocusEvent Home" }, w.Calls);
        Assert.Empty(w.Stack);
        Assert.Equal("", w.Flow.GetTopmostPopupName());

        w.Calls.Clear();
        // With no popup open the call must stay silent, without a second FocusRegained for Home.
        w.Flow.CloseAllPopups(false);
        Assert.Empty(w.Calls);
    }

    [Fact]
    public void APopupAlreadyOnTopIsNotEnteredAgainButOneLowerDownIsPushedAgain()
    {
        using var w = new FlowWorld().Booted();
        w.Fire("GoInfo");
        w.Calls.Clear();

        w.Fire("GoInfo");
        // The trigger still counts as handled, although nothing is launched.
        Assert.Equal(new[] { "Trigger GoInfo True" }, w.Calls);
        Assert.False(w.Flow.IsTransitioning);

        w.Fire("GoConfirm");
        w.Fire("GoInfo");
        // Only the top popup is compared with the target, so Info can be in the stack twice; each
        // close then takes off one entry.
        Assert.Equal(new[] { "Info", "Confirm", "Info" }, w.Stack);
        w.Flow.ClosePopup();
        Assert.Equal("Confirm", w.Current);
        w.Flow.ClosePopup();
        Assert.Equal("Info", w.Current);
    }

    [Fact]
    public void ClosingAPopupWhoseExitTakesFramesUncoversTheViewBelowAtOnce()
    {
        using var w = new FlowWorld().Booted();
        w.Fire("GoInfo");
        w.ExitFrames["Info"] = 3;
        w.Calls.Clear();

        w.Flow.ClosePopup();
        // Home is already the current view while Info's exit routine runs, but its FocusRegained
        // waits until that routine is done.
        Assert.Equal("Home", w.Current);
        Assert.Equal(new[] { "Info.PreExit" }, w.Calls);
        w.Host.StepFrames(4);
        Assert.Equal(new[] { "Info.PreExit", "Info.PreExitDone", "Info.Exit", "Home.FocusRegained", "FocusEvent Home" }, w.Calls);
    }

    [Fact]
    public void AChangeToAnotherPhaseUnloadsTheOldViewsBehindTheLoadingScreen()
    {
        using var w = new FlowWorld().Booted();
        w.Fire("GoInfo");
        w.Calls.Clear();

        w.Fire("GoArena");
        w.Host.StepFrames(3);

        // ScreenStart comes twice: once from Home, and again from null after the unload, when no
        // screen is current any more. Info exits without PreExit, as when all popups close at
        // once. The loading screen needs no scene load, since booting already loaded it, and it
        // exits only after Arena has been entered.
        Assert.Equal(new[]
        {
            "ScreenStart Home>Arena", "Info.Exit", "PopupsClosed Home>Arena",
            "PhaseBegin B Arena", "Loading.Enter", "ViewEnterEvent Home>Loading",
            "Trigger GoArena True", "AllScenesUnloaded", "PhaseUnloaded B Arena",
            "LoadingPhaseStart B", "LoadingPhaseEnd B",
            "ScreenStart null>Arena", "PopupsClosed null>Arena", "SceneLoadStart ArenaScene", "SceneLoaded ArenaScene", "ScreenLoaded Arena",
            "Arena.PreEnter", "Arena.Enter", "ViewEnterEvent null>Arena", "ScreenEnd null>Arena",
            "Loading.Exit", "PhaseEnd B Arena",
        }, w.Calls);
        Assert.Equal("Arena", w.Current);
        Assert.Null(w.Flow.GetUIPopup("Info"));
        Assert.Null(Scenes.GetByName("InfoScene"));
        // Home is still registered while Info is gone, so a phase change does not simply drop
        // every view.
        Assert.NotNull(w.Flow.GetUIScreen("Home"));
        Assert.False(w.Flow.GetUIScreen("Loading")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyClosesPopupsThenReturnsToThePreviousScreenWithItsParameters()
    {
        using var w = new FlowWorld().Booted();
        w.Fire("GoShop", new TestParams("first"));
        w.Fire("GoInfo");
        w.Calls.Clear();

        PressBack(w);
        // While a popup is open, back closes only that; the screen changes on the next press.
        Assert.Equal(new[] { "Info.PreExit", "Info.Exit", "Shop.FocusRegained", "FocusEvent Shop" }, w.Calls);

        PressBack(w);
        w.Settle();
        Assert.Equal("Home", w.Current);
        // A return keeps the screen's own previous screen; Home has none, so a third back does nothing.
        Assert.Null(w.ScreenDef("Home").PreviousUIScreen);
        w.Calls.Clear();
        PressBack(w);
        w.Host.StepFrames(2);
        Assert.Empty(w.Calls);
    }

    /// <summary>
    /// Only Custom reaches a hook of the view. None and ExitApp must leave no call at all in the
    /// list, which the null stands for.
    /// </summary>
    [Theory]
    [InlineData(UIViewDefinition.BackBehaviour.Custom, "Home.CustomBack")]
    [InlineData(UIViewDefinition.BackBehaviour.None, null)]
    [InlineData(UIViewDefinition.BackBehaviour.ExitApp, null)]
    public void TheBackKeyFollowsTheTopViewsBehaviour(UIViewDefinition.BackBehaviour behaviour, string? expected)
    {
        // The behaviour is set on Home, the first screen, before the flow boots.
        using var w = new FlowWorld(d => d.m_screens[0].m_backButtonBehaviour = behaviour).Booted();
        PressBack(w);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, w.Calls);
    }

    [Fact]
    public void ABackKeyOverrideTakesThePlaceOfAllDefaultHandling()
    {
        using var w = new FlowWorld().Booted();
        w.Fire("GoInfo");
        int raised = 0;
        w.Flow.OnBackButtonPressedOverride += () => raised++;
        PressBack(w);
        Assert.Equal(1, raised);
        // Without the override, the key would have closed Info.
        Assert.Equal(new[] { "Info" }, w.Stack);
    }

    [Fact]
    public void TheBackKeyDoesNothingWhileAChangeIsRunning()
    {
        using var w = new FlowWorld().Booted();
        w.Fire("GoShop");
        // Three exit frames keep the return to Home running long enough for the key press to fall
        // inside it.
        w.ExitFrames["Shop"] = 3;
        w.Flow.ReturnToPreviousScreen();
        Assert.Equal("Shop", w.Current);

        // The return is still in Shop's exit routine: a second back must not start a second change.
        PressBack(w);
        w.Host.StepFrames(8);
        Assert.Equal("Home", w.Current);
        // A second change would show up here as another Home.Enter.
        Assert.Single(w.Calls, c => c == "Home.Enter");
        Assert.True(w.Flow.GetUIScreen("Home")!.SceneObject.ActiveSelf);
        Assert.False(w.Flow.GetUIScreen("Shop")!.SceneObject.ActiveSelf);
    }

    internal static void PressBack(FlowWorld w)
    {
        w.Host.World.Input.PressBack();
        w.Host.Step();
    }
}
