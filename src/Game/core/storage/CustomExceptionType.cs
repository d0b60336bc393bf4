namespace Corvel.Core.Storage;

/// <summary>Kinds of store report handed to the installed <see cref="ACustomExceptionLogging"/> sink.</summary>
public enum CustomExceptionType
{
    LoadCompactedFailed = 0,
    WentPastJournalFailurePoint = 1,
    CompactionMovedBackupFailed = 2,
    CompactionFailed = 3,
    ReadCommandsFinishedEarly = 4,
    RestoredFromPrevious = 5,
    ReadCommandsEndStateFailure = 6,
}

/// <summary>Forwards store reports to a crash or analytics service. None is installed by default.</summary>
public abstract class ACustomExceptionLogging
{
    public abstract void LogCustomException(CustomExceptionType type, string info, string trace);
}
