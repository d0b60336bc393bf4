using Corvel.Core.Logging;

namespace Profile;

/// <summary>Log categories of the account manager and the rate prompt.</summary>
public static class LogID
{
    public static readonly int ACCOUNT = ConsoleLog.CreateCategory("Account");
}
