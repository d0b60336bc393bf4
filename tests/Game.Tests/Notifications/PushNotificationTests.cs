/*
 * Checks push registration and the turning of push messages into local notifications, with a fake
 * messaging service in place of the platform's. PushWorld installs the fake before
 * PushNotifications is first used; a test then registers through TavNotif or raises a token or
 * message on the fake, and reads the answers or the scheduler's pending list. The fake raises its
 * events synchronously, so no frame has to be stepped. Registration flags go through
 * KeyValueStorage, which PushWorld closes at the end.
 */
using Corvel.Core;
using Corvel.Core.Storage;
using Corvel.Notifications;
using Engine;
using Tav;

namespace Game.Tests.Notifications;

public sealed class PushNotificationTests
{
    private sealed class FakeMessaging : IPushMessagingService
    {
        public event Action<string>? TokenReceived;

        public event Action<PushMessage>? MessageReceived;

        public bool DebugLogging;

        public void SetDebugLogging() => DebugLogging = true;

        public void Token(string token) => TokenReceived?.Invoke(token);

        /// <summary>
        /// A null title leaves out the whole notification part, which makes a data-only message.
        /// The default empty icon lets a test see the fallback icon being used.
        /// </summary>
        public void Message(string id, string? title = "T", string? icon = "", string? link = null)
            => MessageReceived?.Invoke(new PushMessage(title == null ? null : new PushMessageNotification(title, "Body", icon), link, id));
    }

    private sealed class PushWorld : IDisposable
    {
        public PushWorld(bool services)
        {
            // Comes first because its constructor resets the singletons, so PushNotifications is
            // later built against the delegates set below.
            Scheduled = new NotificationTestWorld();
            Messaging = new FakeMessaging();
            PushNotifications.SetPlatformForTests(() => services, () => Messaging);
        }

        public NotificationTestWorld Scheduled { get; }

        public FakeMessaging Messaging { get; }

        public int[] Ids() => Scheduled.Scheduler.Pending.Select(p => p.Identifier).ToArray();

        public void Dispose()
        {
            PushNotifications.ResetPlatformForTests();
            // Existing is used so that a test which never touched the storage does not open it
            // just to close it. This runs before the host ends.
            KeyValueStorage.Existing?.Dispose();
            Scheduled.Dispose();
        }
    }

    [Fact]
    public async Task WithoutPushServicesEveryRegistrationIsAnsweredAtOnce()
    {
        using var world = new PushWorld(services: false);
        var answers = new List<(bool, string?)>();
        TavNotif.Instance.RegisterForNotifications((ok, text) => answers.Add((ok, text)));
        var awaited = TavNotif.Instance.RegisterForNotifications();

        // Already complete without a frame or a token, so callers never wait for an answer that
        // cannot come.
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.Equal((false, "push services unavailable"), await awaited);
        Assert.Equal(new[] { (false, (string?)"push services unavailable") }, answers);
        // The fallback passed here is the opposite of the expected value, so the check only passes
        // if the flag was really stored. The next line does the same with false.
        Assert.False((bool)KeyValueStorage.GetValue(TavNotif.HAS_REGISTERED_KEY, true));
        Assert.True((bool)KeyValueStorage.GetValue(TavNotif.HAS_ASKED_KEY, false));
        Assert.False(world.Messaging.DebugLogging);
    }

    [Fact]
    public async Task ATokenAnswersTheWaitingRegistrationsInOrderAndALaterRegistrationHearsItAgain()
    {
        using var world = new PushWorld(services: true);
        var answers = new List<string>();
        TavNotif.Instance.RegisterForNotifications((ok, text) => answers.Add("first " + ok + " " + text));
        TavNotif.Instance.RegisterForNotifications((ok, text) => answers.Add("second " + ok + " " + text));
        // With services present a registration has to wait; both callbacks stay queued until the
        // token arrives.
        Assert.Empty(answers);
        world.Messaging.Token("tok-9");
        Assert.Equal(new[] { "first True tok-9", "second True tok-9" }, answers);
        Assert.Equal("tok-9", PushNotifications.Instance.PushToken);

        // The token is remembered, so this registration completes at once with no second token
        // event.
        var again = TavNotif.Instance.RegisterForNotifications();
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal((true, "tok-9"), await again);
        Assert.True(world.Messaging.DebugLogging);
        // The token must not appear in the normal log.
        Assert.False(world.Scheduled.Host.Log!.Contains(LogSeverity.Normal, "tok-9"));
    }

    [Fact]
    public void MessagesBecomeLocalNotificationsWithIdsThatCountOnAcrossRuns()
    {
        using (var world = new PushWorld(services: true))
        {
            // Creating the instance is what subscribes it to the fake's events; a message raised
            // earlier would be lost.
            _ = PushNotifications.Instance;
            world.Messaging.Message("m-1");
            world.Messaging.Message("m-2");
            // A repeated message id maps to the number it was given before, so the third entry is
            // 1000 again. The data-only message below schedules nothing.
            world.Messaging.Message("m-1");
            world.Messaging.Message("data-only", title: null);
            Assert.Equal(new[] { 1000, 1001, 1000 }, world.Ids());
            var first = world.Scheduled.Scheduler.Pending[0].Notification!;
            Assert.Equal("notification_icon", first.Icon);
            Assert.Equal("default", first.AndroidChannel);
            Assert.Equal(1000, first.PlatformId);

            // A later run continues the numbering instead of reusing ids still shown.
            PushNotifications.Destroy();
            // The new instance must go on from 1002, so the count has to outlive the instance.
            _ = PushNotifications.Instance;
            world.Messaging.Message("m-3");
            Assert.Equal(1002, world.Ids()[^1]);
        }
    }

    /// <summary>
    /// Only the first case passes both tests. The second has the right host but not https, the
    /// third has https but another host, and the last is no web link at all.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.org/eggs?nest=2", "/eggs?nest=2")]
    [InlineData("http://play.example.org/eggs", null)]
    [InlineData("https://elsewhere.example/eggs", null)]
    [InlineData("javascript:alert(1)", null)]
    public void OnlyHttpsLinksToAnAllowedHostAreKept(string link, string? sent)
    {
        using var world = new PushWorld(services: true);
        PushNotifications.AllowedLinkHosts.Add("play.example.org");
        _ = PushNotifications.Instance;
        world.Messaging.Message("m", link: link);

        // A refused link costs only the link: the notification itself is still scheduled.
        var scheduled = Assert.Single(world.Scheduled.Scheduler.Pending);
        Assert.Equal(sent, scheduled.Notification!.DeepLink?.PathAndQuery);
        Assert.Equal(sent == null, world.Scheduled.Host.Log!.Contains(LogSeverity.Warning, "A push message's link is dropped."));
    }
}
