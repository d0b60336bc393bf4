namespace Corvel.Vantor;

/// <summary>Error codes of the backend, and the client's own (503, 1000001, 1000002).</summary>
public enum Error
{
    None = 0,

    /// <summary>A request was sent while the connection was not ready.</summary>
    ServiceUnavailable = 503,

    /// <summary>A transport failure, an HTTP status of 400 or above, a malformed answer, or a code the client does not know.</summary>
    Unknown = 1000,
    InternalError = 1001,
    InvalidSession = 1100,
    ExpiredSession = 1101,

    /// <summary>The app must be upgraded.</summary>
    OldAppVersion = 1150,
    InvalidFacebookToken = 1201,
    InvalidGoogleToken = 1210,
    ChallengeNotFound = 1301,
    ChallengeUpdateError = 1302,
    UserBanned = 5005,
    EmailAlreadyExists = 20001,
    LoginIncorrect = 20002,
    EmailNotRegistered = 20003,
    AuthTokenExpired = 20004,
    UserStateConflicted = 30001,
    RewardNotValid = 30010,
    RewardAlreadyClaimed = 30011,
    GameCenterAlreadyExists = 40001,
    LoginFailed = 50001,
    BindFailed = 50002,
    CreateAccountFailed = 50003,
    UpgradeAccountFailed = 50004,
    CodeNotFound = 60001,
    CodeUsed = 60002,
    CodeExpired = 60003,
    CodeBadJSON = 70001,
    MatchInvalidMatch = 80001,
    MatchInvalidLeaderboard = 80002,
    MatchInvalidOpponent = 80003,
    MatchInvalidResult = 80004,
    MatchIncorrectHost = 80005,
    LeaderboardScoreNotANumber = 100001,
    LeaderboardInvalid = 100002,
    MessagingRecipientNotExist = 110001,
    MessagingInvalidMarkRead = 110002,
    MessagingRecipientInvalid = 110003,
    AWSError = 120001,
    EventNotFound = 130001,

    /// <summary>An HTTP status of 400 or above in a status that carries no backend error.</summary>
    HTTPUnhandled = 1000001,

    /// <summary>The request timed out on every attempt.</summary>
    VantorTimeOut = 1000002,
}
