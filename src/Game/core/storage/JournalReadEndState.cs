namespace Corvel.Core.Storage;

/// <summary>How the last read of a journal ended.</summary>
public enum JournalReadEndState
{
    Unknown = 0,
    Success = 1,
    WrongVersion = 2,
    FileNotFound = 3,
    FailedAtMarker = 4,
    FailedHashMarker = 5,
    FailedNewLineMarker = 6,
    FailedInvalidHash = 7,
    /// <summary>The file ended inside the items of its last record: a torn last write.</summary>
    EndBreak = 8,
}
