/*
 * Supplies the sign-in steps that a ServerTaskMachine links into a chain. A step decides in Start
 * or in a later callback by calling Succeed or Fail; the machine sees this in Update, calls
 * Finish, then starts the linked step. Results wait in fields until Finish copies them into the
 * machine's metadata, where later steps read "user", "service" and "token". Backend steps also
 * leave their request status on the machine for the token failure check.
 */
using Corvel.Vantor.AppIntegration;
using Corvel.Vantor.Services;
using Corvel.Vantor.Services.Auth;

namespace Corvel.Vantor.Tasks;

/// <summary>Shared lookups of the sign-in steps.</summary>
public abstract class LoginTask : ServerTask
{
    protected RequestStatus? m_status;

    protected static UserService? Users => CoreObjectManager.ServiceManager?.GetService<UserService>();

    protected static AuthService? Auth => CoreObjectManager.ServiceManager?.GetService<AuthService>();

    /// <summary>
    /// Overwrites the machine's status even with null, so a reporting step that made no backend
    /// call clears the earlier one.
    /// </summary>
    protected void Report(ServerTaskMachine machine) => machine.RelevantRequestStatus = m_status;
}

/// <summary>Succeeds with the "user" already given, or creates an anonymous account for it.</summary>
public sealed class UserGetUserForAutoLoginTask : LoginTask
{
    private User? m_user;

    public override void Start(ServerTaskMachine machine)
    {
        base.Start(machine);
        m_user = machine.Get<User>(ServerTaskMachine.UserKey);
        if (m_user != null)
        {
            Succeed();
            return;
        }
        var operation = Auth?.Create(string.Empty, AuthType.Guid, (ok, _, user, status) =>
        {
            m_status = status;
            m_user = ok ? user : null;
            if (m_user != null)
            {
                Succeed();
            }
            else
            {
                Fail();
            }
        });
        // Null means there is no auth service or Create returned no operation. Without this
        // failure the step could stay Active and keep the machine waiting.
        if (operation == null)
        {
            Fail();
        }
    }

    /// <summary>
    /// Runs after either outcome. Service and token come from the user's primary sign-in, ready for
    /// a TokenSignInTask; without one both become null, and such a step then fails.
    /// </summary>
    public override void Finish(ServerTaskMachine machine)
    {
        Report(machine);
        if (m_user != null)
        {
            machine.MachineMetaData[ServerTaskMachine.UserKey] = m_user;
            machine.MachineMetaData[ServerTaskMachine.ServiceKey] = m_user.PrimaryAuthService?.Type;
            machine.MachineMetaData[ServerTaskMachine.TokenKey] = m_user.PrimaryAuthService?.Token;
        }
        base.Finish(machine);
    }
}

/// <summary>Asks the sign-in handler of the "service" kind (or the user's primary kind) for a token.</summary>
public sealed class UserAuthTask : LoginTask
{
    private string? m_token;

    public override void Start(ServerTaskMachine machine)
    {
        base.Start(machine);
        var user = machine.Get<User>(ServerTaskMachine.UserKey);
        string? service = machine.Get<string>(ServerTaskMachine.ServiceKey);
        // A "service" already in the metadata wins. Otherwise the user's primary kind is written
        // back, because the sign-in steps read it from there.
        if (string.IsNullOrEmpty(service) && user != null)
        {
            service = user.PrimaryAuthService?.Type;
            machine.MachineMetaData[ServerTaskMachine.ServiceKey] = service;
        }
        var handler = service == null ? null : AuthServiceManager.Instance.GetAuthService(service);
        if (handler == null)
        {
            Fail();
            return;
        }
        handler.AuthenticateUser(true, (ok, token) =>
        {
            if (!ok || string.IsNullOrEmpty(token))
            {
                Fail();
                return;
            }
            // For a user whose primary kind is Guid the account's own token is passed on: if the
            // handler answers "abc" and the account holds "xyz", the next step gets "xyz".
            m_token = user?.PrimaryAuthService?.Type == AuthType.Guid ? user.PrimaryAuthService.Token : token;
            Succeed();
        });
    }

    public override void Finish(ServerTaskMachine machine)
    {
        if (m_token != null)
        {
            machine.MachineMetaData[ServerTaskMachine.TokenKey] = m_token;
        }
        base.Finish(machine);
    }
}

/// <summary>Base of the steps that sign in with "service" and "token" and write the answered "user".</summary>
public abstract class TokenSignInTask : LoginTask
{
    private User? m_user;

    public override void Start(ServerTaskMachine machine)
    {
        // Sets the state to Active, so it must come before Fail or Send, whose outcome it would
        // otherwise overwrite.
        base.Start(machine);
        string? token = machine.Get<string>(ServerTaskMachine.TokenKey);
        string? service = machine.Get<string>(ServerTaskMachine.ServiceKey);
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(service) || !Send(service, token))
        {
            Fail();
        }
    }

    public override void Finish(ServerTaskMachine machine)
    {
        Report(machine);
        if (m_user != null)
        {
            machine.MachineMetaData[ServerTaskMachine.UserKey] = m_user;
        }
        base.Finish(machine);
    }

    /// <summary>Sends the call; false when it was refused before sending.</summary>
    protected abstract bool Send(string service, string token);

    /// <summary>
    /// Holds the answer until Finish copies it to the machine. The success flag alone picks the
    /// outcome, whether or not a user came with it.
    /// </summary>
    protected void Answered(bool success, User? user, RequestStatus? status)
    {
        m_status = status;
        m_user = user;
        if (success)
        {
            Succeed();
        }
        else
        {
            Fail();
        }
    }
}

public sealed class UserLoginTask : TokenSignInTask
{
    /// <summary>
    /// Login takes the token before the service, while Upgrade takes the service first; both are
    /// strings, so the compiler would not catch a swap.
    /// </summary>
    protected override bool Send(string service, string token)
        => Auth?.Login(token, service, Constants.VantorPlatform, (ok, result, status) => Answered(ok, result?.User, status)) != null;
}

public sealed class UserUpgradeUserTask : TokenSignInTask
{
    protected override bool Send(string service, string token)
        => Auth?.Upgrade(service, token, (ok, result, status) => Answered(ok, result?.User, status)) != null;
}

public sealed class UserAttachServiceTask : TokenSignInTask
{
    protected override bool Send(string service, string token)
        => Users?.AttachService((ok, user, status) => Answered(ok, user, status), service, token) != null;
}

public sealed class UserLoginCreateAuthenticatedUserTask : TokenSignInTask
{
    protected override bool Send(string service, string token)
        => Users?.CreateAuthenticatedUser((ok, user, status) => Answered(ok, user, status), service, token) != null;
}

/// <summary>Succeeds when the last backend step failed because the platform token was rejected (1201 or 1210).</summary>
public sealed class UserLoginCheckTokenFailureTask : ServerTask
{
    public override void Start(ServerTaskMachine machine)
    {
        base.Start(machine);
        // Left by the last step that called Report, so this step belongs behind a sign-in step's
        // failure link. A missing status gives no error to match and leads to Fail.
        var error = machine.RelevantRequestStatus?.VantorError;
        if (error is Error.InvalidFacebookToken or Error.InvalidGoogleToken)
        {
            Succeed();
        }
        else
        {
            Fail();
        }
    }
}

/// <summary>Succeeds when an anonymous user is signed in.</summary>
public sealed class UserIsAnonymousUserLoggedIn : LoginTask
{
    public override void Start(ServerTaskMachine machine)
    {
        base.Start(machine);
        // Decided at once from the current user, without a backend call; having no user fails.
        var user = Users?.CurrentUser;
        if (user != null && user.IsAuthenticated && user.IsAnonymous)
        {
            Succeed();
        }
        else
        {
            Fail();
        }
    }
}
