/*
 * Covers what follows a sign-in: the device record and push token sent by DeviceService, the
 * identity pool login, and the lookup and invalidation of sign-in handlers. DeviceServiceTests
 * prepares a ready world and a fake push source in its constructor, and its tests sign in and
 * compare request counts on the server. SignInHandlerTests builds its own host or world and resets
 * the AuthServiceManager singleton around its use.
 */
using BackendLoopback;
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Vantor;
using Corvel.Vantor.AppIntegration;
using Corvel.Vantor.Services;
using Engine;

namespace Game.Tests.Backend;

/// <summary>A push facade whose token tests set and announce.</summary>
internal sealed class FakePushSource : IPushTokenSource
{
    public string? PushToken { get; set; }

    public event Action<string>? DeviceRegistered;

    public void Announce(string token)
    {
        // The property is set before the event is raised, so a listener that reads PushToken sees
        // the announced value.
        PushToken = token;
        DeviceRegistered?.Invoke(token);
    }
}

public sealed class DeviceServiceTests : IDisposable
{
    private readonly BackendTestWorld m_world;
    private readonly FakePushSource m_push = new();

    public DeviceServiceTests()
    {
        // xUnit builds a new instance for each test, so this runs before every one. Parameters are
        // reset and their factory replaced before the boot, so that the device record carries
        // these fixed values.
        Parameters.ResetForTests();
        PlatformLayers.CreateParameters = () => new ParametersPlatform { UDID = "udid-1", DeviceType = "phone", DeviceName = "Pixel Test" };
        m_world = new BackendTestWorld();
        DeviceService.PushSource = m_push;
        m_world.BootReady();
    }

    public void Dispose()
    {
        DeviceService.PushSource = null;
        m_world.Dispose();
        // Comes after the world's disposal, which resets the platform layers, so the fake device
        // details do not stay behind for later tests.
        Parameters.ResetForTests();
    }

    private UserService Users => m_world.Manager.GetService<UserService>()!;

    /// <summary>
    /// Creates an anonymous user and logs in with its token. The callback fills in the token, so
    /// the login has to wait for the creation to complete. Each call makes a new user, which the
    /// tests use to change users.
    /// </summary>
    private void SignIn()
    {
        string token = null!;
        var created = Users.CreateAnonymousUser((ok, u, _) => token = u!.PrimaryAuthService!.Token!);
        Assert.True(m_world.PumpUntil(() => created.IsComplete));
        var login = Users.Login(null, AuthType.Guid, token);
        Assert.True(m_world.PumpUntil(() => login.IsComplete));
    }

    /// <summary>
    /// Counts are compared exactly, so one request too many fails as surely as one too few. An idle
    /// transport is also required, so that no answer is still on its way when the test goes on.
    /// </summary>
    private bool Settled(int devices, int pushes)
        => m_world.PumpUntil(() => m_world.Server.CountOf(DeviceService.SetURL) == devices && m_world.Server.CountOf(DeviceService.PushURL) == pushes && m_world.Manager.Transport!.NoOfActiveRequests == 0);

    [Fact]
    public void ATokenKnownBeforeLoginFollowsTheFirstDeviceRecordOnce()
    {
        m_push.PushToken = "push-1";
        SignIn();
        Assert.True(Settled(1, 1));

        var device = m_world.Server.Received.First(r => r.Path == DeviceService.SetURL);
        // Matching the start of the raw message fixes the order of the fields as well as their
        // values, which come from the constructor.
        Assert.StartsWith("{\"device_id_type\":\"odin1_id\",\"device_identifier\":\"udid-1\",\"device_type\":\"phone\",\"device\":\"Pixel Test\"", device.RawMsg);
        var session = Users.CurrentUser!.SessionID;
        Assert.Equal("push-1", m_world.Server.AccountOfSession(session)!.Value.PushToken);

        // Announcing a token that was already sent must leave both counts at 1.
        m_push.Announce("push-1");
        Assert.True(Settled(1, 1));
    }

    [Fact]
    public void ATokenArrivingLaterIsSentOnceAndANewUserOrTokenSendsItAgain()
    {
        SignIn();
        Assert.True(Settled(1, 0));
        m_push.Announce("push-1");
        Assert.True(Settled(1, 1));

        // The second sign-in brings a new user, so the device record and the unchanged token both
        // go out again: 2 and 2. A new token for the same user then sends only the push request: 2
        // and 3.
        SignIn();
        Assert.True(Settled(2, 2));

        m_push.Announce("push-2");
        Assert.True(Settled(2, 3));
        Assert.Equal("push-2", m_world.Server.AccountOfSession(Users.CurrentUser!.SessionID)!.Value.PushToken);
    }

    [Fact]
    public void ARefusedPushRegistrationIsTriedAgainOnTheNextAnnouncement()
    {
        SignIn();
        Assert.True(Settled(1, 0));
        m_world.Server.Script(DeviceService.PushURL, ScriptedAnswer.Json("{\"error\":{\"code\":1001}}"));
        m_push.Announce("push-1");
        // The refused request counts as seen by the server. Since it was refused, the same token
        // is sent again at the next announcement, unlike an accepted one.
        Assert.True(Settled(1, 1));

        m_push.Announce("push-1");

        Assert.True(Settled(1, 2));
    }

    [Fact]
    public void ALogoutSendsNothing()
    {
        Users.Logout();
        // The frames give any request caused by the logout time to go out before the count is
        // read.
        m_world.Host.StepFrames(5);

        Assert.Equal(0, m_world.Server.CountOf(DeviceService.SetURL));
    }

    [Fact]
    public void IdentityPoolLoginNeedsASignedInUserAndEveryAnswerKey()
    {
        var pool = m_world.Manager.GetService<AWSServicesService>()!;
        // With nobody signed in there is no operation at all, only null.
        Assert.Null(pool.LoginToCognito(null));

        SignIn();
        var good = pool.LoginToCognito(null)!;
        Assert.True(m_world.PumpUntil(() => good.IsComplete));
        Assert.Equal("loopback:identity", good.Data!.IdentityID);
        // The text form of the data must not reveal the token, as it could end up in a log.
        Assert.DoesNotContain("loopback-token", good.Data.ToString());

        // The answers are used in order, one per round of the loop. The first lacks the Token, the
        // second has a number where the role should be text; either way the operation completes
        // with null Data.
        m_world.Server.Script(AWSServicesService.LoginURL, ScriptedAnswer.Json("{\"aws_creds\":{\"IdentityId\":\"i\"},\"aws_role_arn\":\"r\"}"), ScriptedAnswer.Json("{\"aws_creds\":{\"IdentityId\":\"i\",\"Token\":\"t\"},\"aws_role_arn\":5}"));
        foreach (int _ in new[] { 1, 2 })
        {
            var bad = pool.LoginToCognito(null)!;
            Assert.True(m_world.PumpUntil(() => bad.IsComplete));
            Assert.Null(bad.Data);
        }
    }
}

public sealed class SignInHandlerTests
{
    /// <summary>
    /// Answers at once with a fixed token and lets the test raise the invalidation itself.
    /// </summary>
    private sealed class ScriptedHandler : AuthServiceHandler
    {
        public override string AuthServiceName => AuthType.Facebook;

        public override void AuthenticateUser(bool presentUi, Authenticated onAuth) => onAuth(true, "fb-token");

        public void Invalidate() => InvokeAuthInvalidated("fb-token");
    }

    [Fact]
    public void HandlersAreFoundByTheirExactKindAndTheManagerIsCreatedOnce()
    {
        using var host = new HeadlessHost();
        AuthServiceManager.ResetForTests();
        var manager = AuthServiceManager.Instance;
        var guid = new SceneObject("Guid").AddComponent<GUIDAuthHandler>();
        manager.Handlers = new AuthServiceHandler[] { guid, new SceneObject("Off").AddComponent<UnavailableAuthHandler>() };

        Assert.Same(manager, AuthServiceManager.Instance);
        Assert.Same(guid, manager.GetAuthService("guid"));
        // The lookup is case-sensitive: "guid" is found, "GUID" is not.
        Assert.Null(manager.GetAuthService("GUID"));
        (bool ok, string? token) guidAnswer = default, platformAnswer = default;
        guid.AuthenticateUser(false, (ok, t) => guidAnswer = (ok, t));
        manager.GetAuthService(AuthType.Google)!.AuthenticateUser(true, (ok, t) => platformAnswer = (ok, t));
        // No frame is stepped, so both handlers must answer within the call: the guid handler
        // succeeds with "0", the other reports failure.
        Assert.Equal((true, "0"), guidAnswer);
        Assert.False(platformAnswer.ok);
        Assert.Single(host.World.FindAll<AuthServiceManager>());
        AuthServiceManager.ResetForTests();
    }

    [Theory]
    [InlineData(AuthType.Facebook, true)]
    [InlineData(AuthType.Guid, false)]
    public void AnInvalidatedTokenLogsOutOnlyTheUserWhosePrimaryKindItIs(string primaryKind, bool loggedOut)
    {
        using var world = new BackendTestWorld();
        AuthServiceManager.ResetForTests();
        world.BootReady();
        var users = world.Manager.GetService<UserService>()!;
        // Puts a user in place without a server login, so the row alone decides the primary kind.
        users.SetCurrentUserExternal(new User(primaryKind, "id", "tok") { SessionID = "s" });
        var handler = new SceneObject("Fb").AddComponent<ScriptedHandler>();
        var manager = AuthServiceManager.Instance;
        manager.Handlers = new AuthServiceHandler[] { handler };
        var reported = new List<string>();
        manager.AuthTokenInvalidated += (kind, _) => reported.Add(kind);
        world.Host.Step();

        handler.Invalidate();

        Assert.Equal(new[] { AuthType.Facebook }, reported);
        // The handler's kind is Facebook in both rows and is reported both times, but only the
        // user whose primary kind is Facebook is logged out; the guid user stays.
        Assert.Equal(loggedOut, users.CurrentUser == null);
        AuthServiceManager.ResetForTests();
    }
}
