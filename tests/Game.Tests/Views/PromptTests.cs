/*
 * Drives the prompts that want something from the player (a rating, notifications, a forced
 * upgrade) and the label with the player's id. The usual path is to open a popup in a
 * GameViewWorld, tap its buttons, step a few frames so that it can close, and then read the pages
 * in world.Opened or the flags in KeyValueStorage. Service managers and platform factories are
 * static and outlive a world, so a test that swaps one puts it back in a finally block.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Core.Storage;
using Corvel.UI;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;
using Engine.UI;
using Profile;
using Tav;

namespace Game.Tests.Views;

public sealed class PromptTests
{
    /// <summary>
    /// Whether a page opens does not decide the block: both refusals open nothing, yet after "up"
    /// the player may be asked again and after "down" not.
    /// </summary>
    public static TheoryData<string, string, string?, bool> RatePaths() => new()
    {
        // First answer, then the follow-up's button: the page opened (if any) and whether prompts stop.
        { "up", "rate", "rate", true },
        { "up", "no thanks", null, false },
        { "down", "feedback", "support", true },
        { "down", "no feedback", null, true },
    };

    [Theory]
    [MemberData(nameof(RatePaths))]
    public void TheRatePromptsFollowUpsOpenTheirPageAndBlockFuturePromptsOrNot(string first, string button, string? page, bool blocked)
    {
        using var world = new GameViewWorld();
        var popup = world.Open<RateGamePopup>(RateGameManager.PopupTrigger, RateGamePopup.ViewName);
        // Comparing all three states at once proves that exactly one is showing, here the
        // question.
        Assert.Equal((true, false, false), (popup.DefaultState.ActiveSelf, popup.HappyState.ActiveSelf, popup.SadState.ActiveSelf));

        if (first == "up")
        {
            world.Tap(popup.Parts.Question.Yes);
            Assert.Equal((false, true, false), (popup.DefaultState.ActiveSelf, popup.HappyState.ActiveSelf, popup.SadState.ActiveSelf));
        }
        else
        {
            world.Tap(popup.Parts.Question.No);
            Assert.Equal((false, false, true), (popup.DefaultState.ActiveSelf, popup.HappyState.ActiveSelf, popup.SadState.ActiveSelf));
        }
        // The button texts are unique across the rows, so the follow-up is found without looking
        // at the first answer again; the default arm is "no feedback".
        var answer = button switch
        {
            "rate" => popup.Parts.Happy.Yes,
            "no thanks" => popup.Parts.Happy.No,
            "feedback" => popup.Parts.Sad.Yes,
            _ => popup.Parts.Sad.No,
        };
        world.Tap(answer);
        world.Host.StepFrames(3);

        Assert.Equal(MainScreen.ViewName, world.CurrentViewName);
        string? expected = page switch
        {
            "rate" => Links.RateGame(),
            "support" => PlatformConfig.Current.CustomerSupportAddress,
            _ => null,
        };
        if (expected == null)
        {
            Assert.Empty(world.Opened);
        }
        else
        {
            // Only the start is compared, as an opened address may carry more after it, while
            // Single makes sure that just one page was opened.
            Assert.StartsWith(expected, Assert.Single(world.Opened));
        }
        // A key that was never written counts as not blocked; a blocked case needs it both present
        // and true.
        Assert.Equal(blocked, KeyValueStorage.Contains(RateGameManager.BlockedKey) && (bool)KeyValueStorage.GetValue(RateGameManager.BlockedKey, false));

        // Every opening starts at the question again.
        popup = world.Open<RateGamePopup>(RateGameManager.PopupTrigger, RateGamePopup.ViewName);
        Assert.Equal((true, false, false), (popup.DefaultState.ActiveSelf, popup.HappyState.ActiveSelf, popup.SadState.ActiveSelf));
    }

    [Fact]
    public void TheNotificationPromptStartsTheRegistrationAndCloses()
    {
        using var world = new GameViewWorld();
        var popup = world.Open<NotificationsPopup>("GoToNotificationsPopup", NotificationsPopup.ViewName);
        world.Tap(popup.Parts.Next);
        world.Host.StepFrames(3);

        Assert.Equal(MainScreen.ViewName, world.CurrentViewName);
        // Both defaults are the opposite of the expected value. If the key is missing, the first
        // read gives false and the next one gives true, so the test passes only if the prompt
        // really stored both.
        Assert.True((bool)KeyValueStorage.GetValue(TavNotif.HAS_ASKED_KEY, false));
        // Without push services the answer came at once: nothing is left waiting.
        Assert.False((bool)KeyValueStorage.GetValue(TavNotif.HAS_REGISTERED_KEY, true));
    }

    /// <summary>
    /// A service manager that holds nothing but a user service, enough for the label to follow
    /// logins.
    /// </summary>
    private sealed class OneService : IOnlineServiceManager
    {
        public UserService Users { get; } = new();

        /// <summary>
        /// The cast yields the user service when M is UserService or a base of it, and null for
        /// another kind of service.
        /// </summary>
        public M? GetService<M>() where M : OnlineService => Users as M;
    }

    /// <summary>
    /// Builds a user by loading a record and checks that the id arrived, so a bad record fails here
    /// and not later as a wrong label.
    /// </summary>
    private static User UserWithId(long id)
    {
        var user = new User();
        // A record without sign-in methods still sets the id.
        user.Load(new Dictionary<string, object?> { ["id"] = id, ["name"] = "n", ["alias"] = "a" });
        Assert.Equal(id, user.VantorID);
        return user;
    }

    [Fact]
    public void TheIdLabelShowsTheStoredIdUntilALoginAndAgainAfterALogout()
    {
        using var world = new GameViewWorld();
        var previous = CoreObjectManager.ServiceManager;
        var services = new OneService();
        CoreObjectManager.ServiceManager = services;
        try
        {
            // Stored before the display's first frame, which has to replace the placeholder with
            // this id.
            KeyValueStorage.SetValue(UserManager.LastVantorIdKey, 1234L);
            var label = new SceneObject("Id").AddComponent<SmartText>();
            label.text = "placeholder";
            var display = label.SceneObject.AddComponent<VantorIDDisplay>();
            display.Label = label;
            world.Host.Step();
            Assert.Equal("1234", label.text);

            // No frame is stepped before the label is read, so it has to change during the call
            // itself. The same holds for the logout below, which brings back the stored 1234 and
            // not the last login's id.
            services.Users.SetCurrentUserExternal(UserWithId(98765));
            Assert.Equal("98765", label.text);

            services.Users.Logout();
            Assert.Equal("1234", label.text);

            // The step lets the destruction take effect. The login after it must leave the old
            // text alone, which shows that a destroyed display no longer follows the user service.
            EngineObject.Destroy(label.SceneObject);
            world.Host.Step();
            services.Users.SetCurrentUserExternal(UserWithId(5));
            Assert.Equal("1234", label.text);
        }
        finally
        {
            CoreObjectManager.ServiceManager = previous;
        }
    }

    [Fact]
    public void WithNothingStoredAndNoUserTheIdLabelShowsADash()
    {
        using var world = new GameViewWorld();
        var popup = world.Open<SettingsPopup>(SettingsPopup.OpenTrigger, SettingsPopup.ViewName);
        Assert.Equal(VantorIDDisplay.NoIdText, popup.Parts.PlayerId.text);
    }

    [Fact]
    public void AfterAForcedUpgradeNoButtonOfTheGameReactsButTheAlertsDoes()
    {
        using var world = new GameViewWorld();
        PlatformLayers.CreateAlertView = static () => new AlertViewPlatform_Desktop();
        try
        {
            var settings = world.Open<SettingsPopup>(SettingsPopup.OpenTrigger, SettingsPopup.ViewName);
            var handler = new SceneObject("Connection").AddComponent<TavForceUpgradeHandler>();
            handler.AndroidUpgradeURL = "https://store.example/duck-colony";
            handler.Title = "Update";
            handler.Body = "Please update.";
            handler.Button = "Update";

            handler.HandleUpgradeError(new Request("/x"));
            world.Host.StepFrames(2);

            // The tap lands on a working button of the open popup, yet the settings have to stay
            // the current view.
            world.Tap(settings.Parts.Close);
            world.Host.StepFrames(3);
            Assert.Equal(SettingsPopup.ViewName, world.CurrentViewName);
            // A view loaded later starts no event system of its own.
            ViewKit.EnsureEventSystem();
            // The event system on the handler's block object has to remain the current one, or the
            // game's buttons could react again.
            Assert.Same(handler.Block, EventSystem.Current!.SceneObject);

            // The alert's button is not a canvas part that Tap could take, so its place is
            // computed from the screen size and the alert on top. The pointer then goes to its
            // centre: X 100 and width 60 give 130.
            var layout = AlertViewLayout.Compute(Screen.Width, Screen.Height, DesktopAlertViews.Top!);
            var button = layout.ButtonRect(0);
            var centre = new Vector2(button.X + (button.Width / 2), button.Y + (button.Height / 2));
            // A press needs two steps, one with the pointer held and one after its release.
            world.Host.World.Input.SetPointer(centre, held: true);
            world.Host.Step();
            world.Host.World.Input.SetPointer(centre, held: false);
            world.Host.StepFrames(2);
            Assert.Equal(new[] { "https://store.example/duck-colony" }, world.Opened);

            // An upgrade address without https is passed over in favour of the store link.
            handler.AndroidUpgradeURL = "http://store.example/plain";
            Assert.Equal(Links.RateGame(), handler.URL);
        }
        finally
        {
            // The alert still on show is held in static state, so it is cleared along with the
            // platform factories.
            DesktopAlertViews.Clear();
            PlatformLayers.Reset();
        }
    }

    [Fact]
    public void TheGamesHandlerTakesTheConnectionsUpgradeErrorsWithTheStandardTextsAndTheStorePage()
    {
        using var host = new HeadlessHost();
        var connection = new SceneObject("Backend").AddComponent<VantorManager>();
        // AttachTo creates the handler and also registers it with the connection. No upgrade
        // address is given, so the URL has to come out as the store link.
        var handler = TavForceUpgradeHandler.AttachTo(connection);

        Assert.Same(handler, connection.UpgradeHandler);
        Assert.Equal((Corvel.Vantor.AppIntegration.ForceUpgradeHandler.StandardTitle, Corvel.Vantor.AppIntegration.ForceUpgradeHandler.StandardBody, Corvel.Vantor.AppIntegration.ForceUpgradeHandler.StandardButton), (handler.Title, handler.Body, handler.Button));
        Assert.Equal(Links.RateGame(), handler.URL);
    }
}
