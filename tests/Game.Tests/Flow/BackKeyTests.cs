/*
 * Presses the back key in a running game and checks which view is on top afterwards. The theory
 * brings a fresh GameViewWorld to the state its row names, presses the key once, waits for the
 * flow to settle and compares view names; the egg, duck and family tree rows get there through
 * Reveal. The tutorial test holds a card up over the main screen, where the key must do nothing
 * until the card is tapped away.
 */
using Game.Tests.Views;
using Tav;
using Tav.Tutorial;

namespace Game.Tests.Flow;

/// <summary>Where the back key (Escape) takes the player from each view of the running game.</summary>
public sealed class BackKeyTests
{
    /// <summary>
    /// The first string is a label matched by the switch in the theory, the second the view
    /// expected on top. A label without its own case falls into the default branch and is treated
    /// as a reveal screen row.
    /// </summary>
    public static TheoryData<string, string> Destinations => new()
    {
        { "meadow", QuitGamePopup.ViewName },
        // The barn is part of the main screen: back asks to quit there too.
        { "barn", QuitGamePopup.ViewName },
        { "quit question", MainScreen.ViewName },
        { "settings", MainScreen.ViewName },
        { "language list over settings", SettingsPopup.ViewName },
        { "colony list", MainScreen.ViewName },
        { "consent question", ConsentPopup.ConsentViewName },
        { "egg still to open", DuckRevealScreen.ViewName },
        { "revealed duck", MainScreen.ViewName },
        { "family tree", DuckRevealScreen.ViewName },
        // Leaves for the colony, as the share screen's close button does.
        { "share screen", MainScreen.ViewName },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void TheBackKeyGoesWhereThePlayerExpects(string from, string expected)
    {
        using var world = new GameViewWorld();
        DuckRevealScreen? reveal = null;
        switch (from)
        {
            case "meadow":
                break;
            case "barn":
                world.Colony.Areas.SetArea(AreaTags.StorageArea);
                // The barn is no view of its own, so there is no view name to wait for; a fixed
                // number of frames is run instead.
                world.Host.StepFrames(10);
                break;
            case "quit question":
                world.Open<QuitGamePopup>(MainScreen.QuitTrigger, QuitGamePopup.ViewName);
                break;
            case "settings":
                world.Open<SettingsPopup>(SettingsPopup.OpenTrigger, SettingsPopup.ViewName);
                break;
            case "language list over settings":
                world.Open<SettingsPopup>(SettingsPopup.OpenTrigger, SettingsPopup.ViewName);
                world.Open<LanguageSelectPopup>(SettingsPopup.LanguageTrigger, LanguageSelectPopup.ViewName);
                break;
            case "colony list":
                world.Open<ColonyListPopup>(ColonyListPopup.EnterTrigger, ColonyListPopup.ViewName);
                break;
            case "consent question":
                // This row expects the popup's own name afterwards: the back key must not dismiss
                // the question.
                world.Open<UIView>(ConsentManager.ConsentPopupTrigger, ConsentPopup.ConsentViewName);
                break;
            case "share screen":
                // Triggered directly because this screen needs a duck in its enter parameters,
                // which the Open calls above do not pass.
                world.Flow.Trigger(ShareDuckScreen.OpenTrigger, new ShareDuckScreen.EnterParams { Duck = world.Colony.Duck(0f, -1.5f) });
                Assert.True(world.Host.StepUntil(() => world.CurrentViewName == ShareDuckScreen.ViewName && !world.Flow.IsTransitioning, 60));
                break;
            default:
                // Three rows land here: "egg still to open" gives hatch and tree false, "revealed
                // duck" gives hatch only, and "family tree" gives both.
                reveal = Reveal(world, hatch: from != "egg still to open", tree: from == "family tree");
                break;
        }

        world.Host.World.Input.PressBack();
        // The game reads the key during this step. Waiting for the transition flag without it
        // could find the flow still idle and go on too early.
        world.Host.Step();
        Assert.True(world.Host.StepUntil(() => !world.Flow.IsTransitioning, 60));
        world.Host.StepFrames(5);

        Assert.Equal(expected, world.CurrentViewName);
        // The tree is a panel inside the reveal screen, so the view name is the same before and
        // after the key. Only the panels show that back closed the tree and returned to the duck.
        if (from == "family tree")
        {
            Assert.False(reveal!.Parts.ParentsPanel.ActiveSelf);
            Assert.True(reveal.Parts.DuckPanel.ActiveSelf);
        }
    }

    [Fact]
    public void WhileATutorialCardIsUpTheBackKeyOpensNothingAndLeavesTheCard()
    {
        using var world = new GameViewWorld();
        var card = TavTutorialView.Instance;
        world.Colony.Context.StartRoutine(card.ShowTutorial(TavTutorialView.TapToContinueKey));
        world.Host.Step();
        Assert.True(card.IsShowing);

        // Before and after the card may be tapped away, and again and again.
        for (int i = 0; i < 3; i++)
        {
            world.Host.World.Input.PressBack();
            world.Host.Step();
            world.Host.Advance(0.6f);
            Assert.Equal(MainScreen.ViewName, world.CurrentViewName);
            Assert.True(card.IsShowing);
        }

        // One tap ends the card, and the same key then opens the quit question, which shows that
        // the card alone was holding it back.
        card.OnClicked();
        world.Host.Step();
        Assert.False(card.IsShowing);
        world.Host.World.Input.PressBack();
        Assert.True(world.Host.StepUntil(() => world.CurrentViewName == QuitGamePopup.ViewName, 60));
    }

    /// <summary>
    /// Enters the reveal screen with an egg that is ready to hatch and returns the screen in the
    /// state asked for. With hatch false the egg stays closed; tree opens the parents panel on top
    /// of a revealed duck, so its caller asks for both.
    /// </summary>
    private static DuckRevealScreen Reveal(GameViewWorld world, bool hatch, bool tree)
    {
        var egg = world.Colony.Toys.SpawnEgg(System.Numerics.Vector3.Zero, null, spawnReady: true);
        world.Flow.Trigger(DuckRevealScreen.TriggerName, new DuckRevealScreen.EnterParams { Egg = egg });
        Assert.True(world.Host.StepUntil(() => world.CurrentViewName == DuckRevealScreen.ViewName && !world.Flow.IsTransitioning, 60));
        world.Host.Step();
        var screen = Assert.IsType<DuckRevealScreen>(world.Flow.CurrentView);
        // The number of clicks an egg takes is not assumed: it is clicked until the screen holds a
        // duck.
        while (hatch && screen.DuckReference == null)
        {
            world.Host.Click(screen.Parts.EggImage);
        }
        if (tree)
        {
            screen.OpenParentPopup();
            // The panel must have finished opening, or the caller's back key would arrive in the
            // middle of it.
            Assert.True(world.Host.StepUntil(() => !screen.IsOpening, 60));
            Assert.True(screen.Parts.ParentsPanel.ActiveSelf);
        }
        return screen;
    }
}
