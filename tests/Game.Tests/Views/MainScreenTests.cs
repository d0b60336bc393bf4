/*
 * Runs the main screen inside a whole colony world and checks its start-up fade, its layout under
 * a notch, its buttons, the back key and the consent link. A test usually builds a
 * LivingColonyWorld, acts on the screen or on FlowManager, calls Settle until the view change is
 * over, then reads the popup stack or the recorded triggers. State that the boot reads, such as a
 * stored consent or a safe area, has to be set in the beforeBoot callback. Top and Area turn
 * canvas corners into screen heights and rectangles for the layout tests.
 */
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Core.Storage;
using Engine;
using Game.Tests.Colony.Living;
using Tav;

namespace Game.Tests.Views;

public sealed class MainScreenTests
{
    /// <summary>
    /// Looked up again in the current world on each access, so one test's screen is not carried
    /// into the next. It throws a null reference if no world or no such object exists.
    /// </summary>
    private static MainScreen Screen => World.Current!.FindObject("MainScreen")!.GetComponent<MainScreen>()!;

    [Fact]
    public void AReturningPlayerSeesTheWhiteLayerFadeFromTheFirstFramesAndNoLoadingPopup()
    {
        // The stored answer makes this a returning player. It has to be in place before the boot,
        // which then passes the consent gate without asking.
        using var world = new LivingColonyWorld(beforeBoot: () => Preferences.SetString(ConsentManager.PP_CONFIRMED_CONSENT_KEY, "None"));
        var views = new List<string>();
        // Recording entries as they happen also catches a loading popup that opens and closes
        // between two checks, which a look at the stack would miss.
        FlowManager.Instance!.OnViewEnterEvent += (_, view) => views.Add(view.ViewDefinition.ViewName);
        world.Host.StepFrames(4);
        var white = Screen.Parts.FullScreenWhite;
        Assert.True(ConsentManager.CanShowGame);
        Assert.True(white.Color.A < 1f, "the fade has not begun");
        // By now the fade has to be over, and the layer's object switched off rather than just
        // left transparent.
        world.Host.Advance(0.5f);
        world.Host.StepFrames(2);
        Assert.False(white.SceneObject.ActiveSelf);
        Assert.DoesNotContain(LoadingPopup.ViewName, views);
    }

    [Fact]
    public void AFirstRunPlayerSeesTheWhiteLayerUnderTheLoadingPopupUntilTheGateEndsThenItFades()
    {
        using var world = new LivingColonyWorld();
        var white = Screen.Parts.FullScreenWhite;
        Assert.True(white.SceneObject.ActiveSelf);
        Assert.True(world.Host.StepUntil(() => FlowManager.Instance!.GetTopmostPopupName() == LoadingPopup.ViewName, 60));
        // The alpha is still exactly 1 with the popup on top: the fade must not start before the
        // gate ends.
        Assert.Equal(1f, white.Color.A);
        Assert.True(world.Host.StepUntil(() => !white.SceneObject.ActiveSelf, 120), "the white layer never went");
        Assert.Empty(FlowManager.Instance!.PopupStack);
        Assert.Equal(ConsentRequestState.ConsentGatheringCompleted, ConsentManager.Instance.State);
        // The search is limited to the loading popup and consent, so another kind of problem does
        // not fail this test.
        Assert.DoesNotContain(world.Problems(), p => p.Contains("LoadingPopup", StringComparison.Ordinal) || p.Contains("Consent", StringComparison.Ordinal));
    }

    /// <summary>
    /// With false the inset is known before the boot; with true it arrives while the screen is
    /// already laid out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANotchNeverCoversTheTopButtonsOrTheCounters(bool notchAfterBoot)
    {
        const int notch = 90;
        // The callback goes through World.Current because the local variable is not assigned until
        // the constructor has returned.
        using var world = new LivingColonyWorld(beforeBoot: notchAfterBoot ? null : () => World.Current!.Screen.SetSafeAreaInsets(0, notch, 0, 0)).Started();
        world.Host.Step(2);
        // Heights grow upwards from the bottom, so a part is clear of the notch when its top is at
        // or below this line. The next assertion reads as notchAfterBoot == (top > notchLine): the
        // counter sticks out if no inset was set yet, and is already moved down otherwise.
        float notchLine = world.Host.World.Screen.Height - notch;
        // Without a notch the counters sit in what would be its band: the fixture can show the fault.
        Assert.True(notchAfterBoot == Top(world.Toys.m_duckLimitUI!) > notchLine);
        if (notchAfterBoot)
        {
            // A phone turned or a notch reported late: the screen follows the change.
            world.Host.World.Screen.SetSafeAreaInsets(0, notch, 0, 0);
            world.Host.Step(2);
        }

        var parts = Screen.Parts;
        Component[] controls = { parts.DuckList, parts.Settings, parts.FreeDuck, parts.Collection, parts.CollectionBadge, world.Toys.m_duckLimitUI!, world.Toys.m_storageLimit! };
        Assert.All(controls, control => Assert.True(Top(control) <= notchLine, $"{control.SceneObject.Name} reaches {Top(control)}, over the notch at {notchLine}"));
        // The white layer still covers the whole screen, notch included.
        Assert.Equal(world.Host.World.Screen.Height, Top(parts.FullScreenWhite), 1);
    }

    /// <summary>
    /// Gives the screen height of the part's top edge. Corner 0 is the bottom left and corner 2 the
    /// top right, so corner 1, the top left, carries the upper Y: for a part from 100 to 180 the
    /// result is 180.
    /// </summary>
    private static float Top(Component part)
    {
        var corners = new System.Numerics.Vector3[4];
        part.SceneObject.GetComponent<Engine.UI.RectTransform>()!.GetWorldCorners(corners);
        return corners[1].Y;
    }

    [Fact]
    public void TheColonyListButtonWorksOnlyWhileTheMainAreaIsShown()
    {
        using var world = new LivingColonyWorld().Started();
        world.Host.Step();
        Assert.True(Screen.Parts.DuckList.Interactable);
        // The button's state is read after a step, which gives the screen a frame to notice the
        // new area.
        world.Areas.SetArea(AreaTags.StorageArea);
        world.Host.Step();
        Assert.False(Screen.Parts.DuckList.Interactable);
        world.Areas.SetArea(AreaTags.MainArea);
        world.Host.Step();
        Assert.True(Screen.Parts.DuckList.Interactable);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheColonyListButtonClosesTheOpenPopupsBeforeItAsksForTheList(int popups)
    {
        using var world = new LivingColonyWorld().Started();
        var flow = FlowManager.Instance!;
        flow.Trigger(MainScreen.QuitTrigger, null);
        Settle(world);
        // The second case stacks the loading popup over the quit prompt by its trigger alone. The
        // count below confirms the starting depth, so an empty stack later really means that all
        // were closed.
        if (popups == 2)
        {
            flow.Trigger(ConsentManager.LoadingPopupTrigger, null);
            Settle(world);
        }
        Assert.Equal(popups, flow.PopupStack.Count);

        // No frame is stepped after the call, so the handler itself has to empty the stack, and
        // the list trigger has to be the last one recorded.
        Screen.OnDuckListClicked();
        Assert.Empty(flow.PopupStack);
        Assert.Equal(MainScreen.ColonyListTrigger, world.Triggers[^1]);
    }

    [Fact]
    public void TheBackKeyAsksWhetherToQuitResumeGoesOnAndQuitEndsTheApp()
    {
        using var world = new LivingColonyWorld().Started();
        var flow = FlowManager.Instance!;
        // The press is picked up by the next step; Settle then waits until the prompt has fully
        // opened, so that its buttons can be clicked.
        world.Host.World.Input.PressBack();
        world.Host.Step();
        Settle(world);
        var quit = Assert.IsType<QuitGamePopup>(flow.CurrentView);
        world.Host.Click(quit.Parts.Resume);
        Settle(world);
        Assert.Same(Screen, flow.CurrentView);
        Assert.False(world.Host.World.QuitRequested);

        world.Host.World.Input.PressBack();
        world.Host.Step();
        Settle(world);
        // The quit request is read straight after the click, with no further wait for a
        // transition.
        world.Host.Click(Assert.IsType<QuitGamePopup>(flow.CurrentView).Parts.Quit);
        Assert.True(world.Host.World.QuitRequested);
    }

    [Fact]
    public void TheSettingsBookAndFreeDuckButtonsAskForTheirPopupsAndTheBookButtonCarriesItsBadge()
    {
        using var world = new LivingColonyWorld().Started();
        // The handlers are called directly, with a Settle between them so that one view change
        // ends before the next trigger. TakeLast(3) leaves out triggers recorded earlier.
        Screen.OnSettingsClicked();
        Settle(world);
        Screen.OnCollectionClicked();
        Settle(world);
        Screen.OnFreeDuckClicked();
        Settle(world);
        Assert.Equal(new[] { MainScreen.SettingsTrigger, MainScreen.CollectionBookTrigger, MainScreen.FreeDuckTrigger }, world.Triggers.TakeLast(3));
        // Each trigger closed the popup before it, so the free duck's offer is the only one open.
        Assert.IsType<FreeDuckPopup>(Assert.Single(FlowManager.Instance!.PopupStack));
        // Inactive children are included because the badge may be hidden; the check is that it
        // exists, not that it shows.
        Assert.NotNull(world.Host.World.FindObject("CollectionButton")!.GetComponentInChildren<GrimoireBadge>(includeInactive: true));
    }

    [Fact]
    public void TheBookBadgeIsDrawnOverEveryButtonItReaches()
    {
        using var world = new LivingColonyWorld().Started();
        world.Host.Step();
        var book = world.Host.World.FindObject("CollectionButton")!;
        var tag = book.GetComponentInChildren<GrimoireBadge>(includeInactive: true)!.Badge!;
        var tagArea = Area(tag.GetComponent<Engine.UI.RectTransform>()!);
        var buttons = new List<TavButton>();
        Screen.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        bool reachedAny = false;
        foreach (var button in buttons.Where(b => b.SceneObject != book))
        {
            var area = Area(button.GetComponent<Engine.UI.RectTransform>()!);
            // Two rectangles overlap when each starts before the other ends on both axes. The
            // comparisons are strict, so touching edges do not count: a button from 0 to 100 and a
            // tag from 100 to 140 fail on 100 < 100.
            if (area.X < tagArea.XMax && tagArea.X < area.XMax && area.Y < tagArea.YMax && tagArea.Y < area.YMax)
            {
                reachedAny = true;
                // Siblings draw in order: a later one would cover the tag.
                Assert.True(button.SceneObject.SiblingIndex < book.SiblingIndex, $"{button.SceneObject.Name} is drawn over the book's badge");
            }
        }
        Assert.True(reachedAny, "the badge reaches no neighbour, so this layout no longer needs the order");
    }

    /// <summary>
    /// Builds the rectangle from the bottom left corner and the distance to the top right one:
    /// corners (10, 20) and (50, 60) give position (10, 20) and size 40 by 40.
    /// </summary>
    private static Rect Area(Engine.UI.RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    [Fact]
    public void TheManageConsentLinkNamesTheAppThePlatformAWithheldAdvertisingIdAndAKnownUser()
    {
        using (var known = new LivingColonyWorld(beforeBoot: () => KeyValueStorage.SetValue(Profile.UserManager.LastVantorIdKey, 42L)).Started())
        {
            Assert.Equal("https://support.corvel.example/privacy?app=Tav&platform=android&advertisingid=null&currentid=42", ConsentManager.ManageConsentLink);
        }
        // The first world is disposed before this one starts. Nothing is stored here, so the link
        // has to leave out currentid altogether rather than send it empty.
        using (var unknown = new LivingColonyWorld().Started())
        {
            Assert.Equal("https://support.corvel.example/privacy?app=Tav&platform=android&advertisingid=null", ConsentManager.ManageConsentLink);
            Assert.Equal("https://www.corvel.example/privacy-policy/", ConsentManager.PrivacyPolicyLink);
        }
    }

    [Fact]
    public void TheManageConsentLinkEscapesAnAdvertisingIdSoItCannotAddQueryParts()
    {
        // The link needs the parameters and the store but no running game, so a bare host is
        // enough. Without a using statement, the finally block has to end it.
        var host = new HeadlessHost();
        Parameters.ResetForTests();
        PlatformLayers.CreateParameters = static () => new ParametersPlatform
        {
            AdvertisingID = "ab&currentid=7 x",
            IsAdvertisingTrackingEnabled = true,
        };
        try
        {
            // The ampersand becomes %26, the equals sign %3D and the space %20, so the whole id
            // stays one value and its currentid=7 is not read as a parameter.
            Assert.EndsWith("&advertisingid=ab%26currentid%3D7%20x", ConsentManager.ManageConsentLink, StringComparison.Ordinal);
        }
        finally
        {
            // The link reads the store, which opened in the host's folder: it closes before the folder goes.
            ProcessWideState.EndWorld(host);
        }
    }

    [Fact]
    public void TheWelcomeCardWaitsUnderAPopupOpenedBeforeItAndShowsOverTheMeadowOnceItCloses()
    {
        using var world = new LivingColonyWorld(firstVisit: true).Started();
        FlowManager.Instance!.Trigger(MainScreen.QuitTrigger, null);
        Settle(world);
        // Time passes with the popup open, so a card that did not wait for it would have had its
        // chance to show.
        world.Host.Advance(3f);
        var card = Tav.Tutorial.TavTutorialView.Instance;
        Assert.False(card.IsShowing);
        FlowManager.Instance.ClosePopup();
        Settle(world);
        Assert.True(world.Host.StepUntil(() => card.IsShowing, 10));
    }

    /// <summary>
    /// Steps until the view change is over and fails the test if the limit of 60 is reached, so
    /// that later lines do not act on a half-open popup.
    /// </summary>
    private static void Settle(LivingColonyWorld world)
        => Assert.True(world.Host.StepUntil(() => !FlowManager.Instance!.IsTransitioning, 60));
}
