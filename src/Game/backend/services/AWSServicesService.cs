namespace Corvel.Vantor.Services;

/// <summary>
/// Exchanges the signed-in backend session for identity-pool credentials ("/aws/login"). Only the
/// backend call lives here; nothing in the client talks to a cloud provider.
/// </summary>
public sealed class AWSServicesService : OnlineService
{
    public const string LoginURL = "/aws/login";

    private UserService? m_userService;

    /// <summary>The credentials of an identity pool; the token stays out of the text form.</summary>
    public sealed class CognitoAuthDetails
    {
        public CognitoAuthDetails(string identityId, string token, string roleArn)
        {
            IdentityID = identityId;
            Token = token;
            RoleARN = roleArn;
        }

        public string IdentityID { get; }

        public string Token { get; }

        public string RoleARN { get; }

        public override string ToString() => $"[CognitoAuthDetails: IdentityID={IdentityID}, RoleARN={RoleARN}]";
    }

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_userService = serviceManager.GetService<UserService>();
    }

    /// <summary>None, without sending, unless a user is signed in.</summary>
    public AsyncVantorOperation<CognitoAuthDetails?>? LoginToCognito(Action<CognitoAuthDetails?, RequestStatus?>? onLoggedIn)
    {
        if (m_userService == null || !m_userService.IsCurrentUserAuthenticated)
        {
            return null;
        }
        AsyncVantorOperation<CognitoAuthDetails?>? operation = null;
        var request = new Request(LoginURL, m_userService.CurrentUser, r =>
        {
            var details = Read(r);
            operation!.Complete(details);
            onLoggedIn?.Invoke(details, r.Status);
        });
        operation = new AsyncVantorOperation<CognitoAuthDetails?>(request);
        Send(request);
        return operation;
    }

    private static CognitoAuthDetails? Read(Request request)
    {
        if (request.IsSuccessful
            && Helpers.TryGetTypedValue(request.ResponseData, "aws_creds", (Dictionary<string, object?>?)null, out var creds)
            && Helpers.TryGetTypedValue(creds, "IdentityId", (string?)null, out string? id)
            && Helpers.TryGetTypedValue(creds, "Token", (string?)null, out string? token)
            && Helpers.TryGetTypedValue(request.ResponseData, "aws_role_arn", (string?)null, out string? role))
        {
            return new CognitoAuthDetails(id!, token!, role!);
        }
        return null;
    }
}
