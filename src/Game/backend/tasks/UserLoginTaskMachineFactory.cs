/*
 * Builds sign-in flows as graphs of tasks, where a task's success or failure link picks the one
 * that follows. Each call makes new tasks and a new machine, so no links are shared between flows.
 * The methods only wire the graph and hand it back; running it is left to the caller.
 */
namespace Corvel.Vantor.Tasks;

/// <summary>The ready-made sign-in chains.</summary>
public static class UserLoginTaskMachineFactory
{
    /// <summary>Get (or create) the user, log in; a rejected platform token re-authenticates and logs in again.</summary>
    public static ServerTaskMachine CreateAutoLogin()
    {
        var getUser = new UserGetUserForAutoLoginTask();
        var login = new UserLoginTask();
        var check = new UserLoginCheckTokenFailureTask();
        var authenticate = new UserAuthTask();
        // A second login task, because linking back to the first would lead its failure to the
        // token check again and could loop; this one gets no links, so login is retried once at
        // most.
        var secondLogin = new UserLoginTask();
        var machine = new ServerTaskMachine();
        machine.AddServerTasks(getUser, login, check, authenticate, secondLogin);
        getUser.OnSuccess = login;
        login.OnFailure = check;
        check.OnSuccess = authenticate;
        authenticate.OnSuccess = secondLogin;
        return machine;
    }

    /// <summary>
    /// Login gets no failure link here, so a rejected token does not lead on to authentication.
    /// </summary>
    public static ServerTaskMachine CreateAutoLoginNoReAuth()
    {
        var machine = new ServerTaskMachine();
        machine.AddLinearSuccessServerTasks(new UserGetUserForAutoLoginTask(), new UserLoginTask());
        return machine;
    }

    public static ServerTaskMachine CreateUpgrade()
    {
        var machine = new ServerTaskMachine();
        // The anonymous check comes first, so authentication and upgrade are reached only when it
        // succeeds.
        machine.AddLinearSuccessServerTasks(new UserIsAnonymousUserLoggedIn(), new UserAuthTask(), new UserUpgradeUserTask());
        return machine;
    }

    public static ServerTaskMachine CreateAttach()
    {
        var machine = new ServerTaskMachine();
        machine.AddLinearSuccessServerTasks(new UserAuthTask(), new UserAttachServiceTask());
        return machine;
    }

    public static ServerTaskMachine CreateSimpleLogin()
    {
        var machine = new ServerTaskMachine();
        machine.AddLinearSuccessServerTasks(new UserAuthTask(), new UserLoginTask());
        return machine;
    }

    /// <summary>Authenticate and log in; failing that, upgrade a signed-in anonymous user, or create an account and log in.</summary>
    public static ServerTaskMachine CreateSignInWith()
    {
        var authenticate = new UserAuthTask();
        var login = new UserLoginTask();
        var anonymous = new UserIsAnonymousUserLoggedIn();
        var upgrade = new UserUpgradeUserTask();
        var create = new UserLoginCreateAuthenticatedUserTask();
        var secondLogin = new UserLoginTask();
        var machine = new ServerTaskMachine();
        machine.AddServerTasks(authenticate, login, anonymous, upgrade, create, secondLogin);
        authenticate.OnSuccess = login;
        login.OnFailure = anonymous;
        // Success target first, then failure: a signed-in anonymous user goes to upgrade,
        // otherwise to create. Only create leads on to another login.
        ServerTaskMachine.LinkServerTask(anonymous, upgrade, create);
        create.OnSuccess = secondLogin;
        return machine;
    }
}
