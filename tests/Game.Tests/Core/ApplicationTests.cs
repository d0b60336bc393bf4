/*
 * Checks the static pause, focus and quit events of the Application component. Subscribing creates
 * the component's scene object, the test host then sends the matching messages, and the handlers
 * record what reaches them. Every test runs in its own SingletonTestHost. Subscribe and Raise turn
 * an event's name into the real event, so one theory can cover all three.
 */
using Engine;
using App = Corvel.Core.Application;

namespace Game.Tests.Core;

public class ApplicationTests
{
    [Fact]
    public void FirstSubscriptionCreatesOneSurvivingHubNamedApplication()
    {
        using var t = new SingletonTestHost();
        Action<bool> handler = _ => { };

        // The first subscription creates the object in the persistent scene, and the two after it
        // must find that one instead of adding more.
        App.ApplicationPaused += handler;
        App.ApplicationFocused += handler;
        App.ApplicationQuit += () => { };

        var hubs = t.Host.World.PersistentScene.RootObjects.Where(o => o.Name == "Application").ToList();
        Assert.Single(hubs);
        Assert.NotNull(hubs[0].GetComponent<App>());
    }

    [Fact]
    public void BackgroundAndBackRaisesPausedTrueThenFalseAndFocusTheOtherWay()
    {
        using var t = new SingletonTestHost();
        var seen = new List<string>();
        App.ApplicationPaused += p => seen.Add("paused " + p);
        App.ApplicationFocused += f => seen.Add("focused " + f);
        App.ApplicationQuit += () => seen.Add("quit");

        // One Pause call raises two events, and focus comes first both on the way out and on the
        // way back.
        t.Host.Pause(true);
        t.Host.Pause(false);
        t.Host.Quit();

        Assert.Equal(new[] { "focused False", "paused True", "focused True", "paused False", "quit" }, seen);
    }

    [Fact]
    public void HandlerSubscribedTwiceRunsTwiceAndOneUnsubscriptionRemovesOne()
    {
        using var t = new SingletonTestHost();
        int calls = 0;
        Action handler = () => calls++;
        App.ApplicationQuit += handler;
        App.ApplicationQuit += handler;

        t.Host.Quit();
        // Two calls from the first quit plus one from the second make 3.
        App.ApplicationQuit -= handler;
        t.Host.Quit();

        Assert.Equal(3, calls);
    }

    [Theory]
    [InlineData("ApplicationPaused")]
    [InlineData("ApplicationFocused")]
    [InlineData("ApplicationQuit")]
    public void ThrowingHandlerIsLoggedAndTheHandlersBehindItStillRun(string eventName)
    {
        using var t = new SingletonTestHost();
        int behind = 0;
        // The failing handler is subscribed first, so the counter only moves if its exception is
        // caught before the next handler's turn.
        Subscribe(eventName, () => throw new InvalidOperationException("handler broke"));
        Subscribe(eventName, () => behind++);

        Raise(t.Host, eventName);

        Assert.Equal(1, behind);
        var error = Assert.Single(t.Log.Messages(LogSeverity.Error));
        Assert.StartsWith("[Core]<", error);
        Assert.Contains("Application: a " + eventName + " handler failed: System.InvalidOperationException: handler broke", error);
    }

    /// <summary>
    /// The pause and focus events pass a bool, which is dropped here so that one parameterless body
    /// fits all three. Any other name goes to the quit event.
    /// </summary>
    private static void Subscribe(string eventName, Action body)
    {
        switch (eventName)
        {
            case "ApplicationPaused": App.ApplicationPaused += _ => body(); break;
            case "ApplicationFocused": App.ApplicationFocused += _ => body(); break;
            default: App.ApplicationQuit += body; break;
        }
    }

    /// <summary>
    /// Sends the single message through the world, because Host.Pause would raise focus and pause
    /// together.
    /// </summary>
    private static void Raise(HeadlessHost host, string eventName)
    {
        switch (eventName)
        {
            case "ApplicationPaused": host.World.SendPause(true); break;
            case "ApplicationFocused": host.World.SendFocus(true); break;
            default: host.World.SendQuit(); break;
        }
    }
}
