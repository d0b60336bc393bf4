using BackendLoopback;
using Corvel.Vantor;
using Corvel.Vantor.AppIntegration;
using Corvel.Vantor.Services;
using Corvel.Vantor.Services.Auth;
using Corvel.Vantor.Tasks;
using Engine;

namespace Game.Tests.Backend;

public sealed class LoginTaskMachineTests : IDisposable
{
    private readonly BackendTestWorld m_world = new();
    private readonly FacebookHandler m_facebook;

    public LoginTaskMachineTests()
    {
        AuthServiceManager.ResetForTests();
        ServerTaskMachineRunner.ResetForTests();
        m_world.BootReady();
        m_facebook = new SceneObject("Facebook").AddComponent<FacebookHandler>();
        AuthServiceManager.Instance.Handlers = new AuthServiceHandler[] { new SceneObject("Guid").AddComponent<GUIDAuthHandler>(), m_facebook };
    }

    public void Dispose()
    {
        AuthServiceManager.ResetForTests();
        ServerTaskMachineRunner.ResetForTests();
        m_world.Dispose();
    }

    private sealed class FacebookHandler : AuthServiceHandler
    {
        public string? Token = "fb-1";

        public override string AuthServiceName => AuthType.Facebook;

        public override void AuthenticateUser(bool presentUi, Authenticated onAuth) => onAuth(Token != null, Token);
    }

    private AuthService Auth => m_world.Manager.GetService<AuthService>()!;

    private UserService Users => m_world.Manager.GetService<UserService>()!;

    private ServerTaskMachine Run(ServerTaskMachine machine, Dictionary<string, object?>? metadata = null)
    {
        bool finished = false;
        machine.Begin(_ => finished = true, metadata, systemRun: true);
        Assert.True(m_world.PumpUntil(() => finished), "the machine did not finish");
        return machine;
    }

    private User CreateAccount(string type, string token)
    {
        User? user = null;
        var operation = Auth.Create(token, type, (_, _, u, _) => user = u)!;
        Assert.True(m_world.PumpUntil(() => operation.IsComplete));
        return user!;
    }

    private void SignInAnonymously()
    {
        var user = CreateAccount(AuthType.Guid, string.Empty);
        var login = Auth.Login(user.PrimaryAuthService!.Token!, AuthType.Guid, null)!;
        Assert.True(m_world.PumpUntil(() => login.IsComplete));
    }

    private int Count(string path) => m_world.Server.CountOf(path);

    [Fact]
    public void AutoLoginCreatesAnAnonymousAccountAndLogsIn()
    {
        var machine = Run(UserLoginTaskMachineFactory.CreateAutoLogin());

        Assert.Equal(ServerTaskMachine.Result.Success, machine.TaskResult);
        Assert.Equal(1, Count("/user/v1/create"));
        Assert.True(Users.IsCurrentUserAuthenticated);
        Assert.Same(Users.CurrentUser, machine.MachineMetaData[ServerTaskMachine.UserKey]);
    }

    [Fact]
    public void AutoLoginWithAGivenUserCreatesNothingAndUsesItsPrimaryToken()
    {
        var user = CreateAccount(AuthType.Guid, string.Empty);

        var machine = Run(UserLoginTaskMachineFactory.CreateAutoLoginNoReAuth(), new() { [ServerTaskMachine.UserKey] = user });

        Assert.Equal(ServerTaskMachine.Result.Success, machine.TaskResult);
        Assert.Equal(1, Count("/user/v1/create"));
        Assert.Contains(user.PrimaryAuthService!.Token!, m_world.Server.Received.Single(r => r.Path == "/user/v1/login").RawMsg);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARejectedPlatformTokenReAuthenticatesAndLogsInAgainAnyOtherErrorEndsTheMachine(bool rejectedToken)
    {
        CreateAccount(AuthType.Facebook, "fb-1");
        var stale = new User(AuthType.Facebook, "f", "fb-stale");
        if (!rejectedToken)
        {
            m_world.Server.Script("/user/v1/login", ScriptedAnswer.Json("{\"error\":{\"code\":50001}}"));
        }

        var machine = Run(UserLoginTaskMachineFactory.CreateAutoLogin(), new() { [ServerTaskMachine.UserKey] = stale });

        Assert.Equal(rejectedToken ? ServerTaskMachine.Result.Success : ServerTaskMachine.Result.Failure, machine.TaskResult);
        Assert.Equal(rejectedToken ? 2 : 1, Count("/user/v1/login"));
        Assert.Equal(rejectedToken ? Error.None : Error.LoginFailed, machine.RelevantRequestStatus!.VantorError);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SignInWithUpgradesASignedInAnonymousUserOrCreatesAnAccountAndLogsIn(bool anonymousSignedIn)
    {
        if (anonymousSignedIn)
        {
            SignInAnonymously();
        }

        var machine = Run(UserLoginTaskMachineFactory.CreateSignInWith(), new() { [ServerTaskMachine.ServiceKey] = AuthType.Facebook });

        Assert.Equal(ServerTaskMachine.Result.Success, machine.TaskResult);
        Assert.Equal(anonymousSignedIn ? 1 : 0, Count("/user/v1/upgrade"));
        Assert.Equal(anonymousSignedIn ? 0 : 1, Count("/user/login/create"));
        Assert.Equal(2, Count("/user/v1/login"));
        Assert.Equal(AuthType.Facebook, Users.CurrentUser!.PrimaryAuthService!.Type);
    }

    public static TheoryData<string, string> SimpleChains => new()
    {
        { "upgrade", "/user/v1/upgrade" },
        { "attach", "/user/login/attach" },
        { "simple", "/user/v1/login" },
    };

    [Theory]
    [MemberData(nameof(SimpleChains))]
    public void TheShortChainsAuthenticateThenCallTheBackend(string chain, string path)
    {
        SignInAnonymously();
        if (chain == "simple")
        {
            CreateAccount(AuthType.Facebook, "fb-1");
        }
        m_world.Server.Script("/user/login/attach", ScriptedAnswer.Json("{\"bind\":{\"user\":{\"id\":9,\"name\":\"\",\"alias\":\"a\",\"services\":[{\"type\":\"facebook\",\"id\":\"f\",\"token\":\"fb-1\",\"primary\":true}]},\"session_id\":\"s9\"}}"));
        var machine = chain switch
        {
            "upgrade" => UserLoginTaskMachineFactory.CreateUpgrade(),
            "attach" => UserLoginTaskMachineFactory.CreateAttach(),
            _ => UserLoginTaskMachineFactory.CreateSimpleLogin(),
        };

        Run(machine, new() { [ServerTaskMachine.ServiceKey] = AuthType.Facebook });

        Assert.Equal(ServerTaskMachine.Result.Success, machine.TaskResult);
        Assert.Contains("\"token\":\"fb-1\"", m_world.Server.Received.Last(r => r.Path == path).RawMsg);
    }

    [Fact]
    public void AMissingHandlerFailsTheChainAndMachinesEndingTogetherLeaveTheRunner()
    {
        m_facebook.Token = null;
        var first = UserLoginTaskMachineFactory.CreateSimpleLogin();
        var second = UserLoginTaskMachineFactory.CreateAttach();
        first.Begin(null, new() { [ServerTaskMachine.ServiceKey] = AuthType.Facebook }, systemRun: true);
        second.Begin(null, new() { [ServerTaskMachine.ServiceKey] = "unknown" }, systemRun: true);
        Assert.Equal(2, ServerTaskMachineRunner.Instance.RunningCount);

        m_world.Host.Step();

        Assert.Equal(ServerTaskMachine.Result.Failure, first.TaskResult);
        Assert.Equal(ServerTaskMachine.Result.Failure, second.TaskResult);
        Assert.Equal(0, ServerTaskMachineRunner.Instance.RunningCount);
        Assert.True(ServerTaskMachineRunner.Instance.SceneObject.SurvivesSceneLoad);
    }
}
