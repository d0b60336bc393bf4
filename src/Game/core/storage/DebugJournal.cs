/*
 * Counts what happens while a journal is read and turns anything unusual into text for one
 * installed sink. A reader bumps the key and failure-point counters as it goes, stores its byte
 * positions through SetByteCounters, and then calls the two Finished methods, which compare those
 * numbers and stay silent when nothing stands out. All state is static, so counts belong to the
 * process rather than to one journal, and ResetStats has to run between loads to keep them apart.
 * With no sink installed the counters still advance but reports are dropped.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Corvel.Core.Storage;

/// <summary>
/// Facts about the last journal load and the outcome of compactions, turned into reports for an
/// installable sink. Nothing in the store depends on them.
/// </summary>
public class DebugJournal
{
    /// <summary>
    /// Doubles as a switch: while it is zero AddReadKey counts keys as read before a failure point,
    /// and once above zero as read after one.
    /// </summary>
    public static int AfterPotentialFailurePoint;
    public static int PreFailReadCount;
    public static int PostFailReadCount;
    /// <summary>
    /// -1 means not measured yet. Both halves of a pair start at -1, so they compare equal and
    /// cause no mismatch report before SetByteCounters runs.
    /// </summary>
    public static long BytesToReadFromFile = -1;
    public static long BytesThatWereReadFromFile = -1;
    public static long BytesToReadFromBuffer = -1;
    public static long BytesThatWereReadFromBuffer = -1;
    public static bool SawTotalCompactedData;
    public static bool ContainsFinishedCompacting;
    public static bool CompactOnPause = true;

    private static ACustomExceptionLogging? s_exceptionLogging;

    /// <summary>
    /// Replaces the current sink; null turns reporting off.
    /// </summary>
    public static void SetCustomExceptionLogging(ACustomExceptionLogging? sink) => s_exceptionLogging = sink;

    public static void LogCustomException(CustomExceptionType type, string info, string trace)
    {
        s_exceptionLogging?.LogCustomException(type, info, trace);
    }

    /// <summary>
    /// Five keys, one WentPastFailurePoint call and two more keys give the counts 5 and 2, reported
    /// as "5/2".
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AddReadKey()
    {
        if (AfterPotentialFailurePoint <= 0)
        {
            PreFailReadCount++;
        }
        else
        {
            PostFailReadCount++;
        }
    }

    public static void WentPastFailurePoint() => AfterPotentialFailurePoint++;

    public static void LogJournalLoadedFromPrevious()
    {
        Report(CustomExceptionType.RestoredFromPrevious, "Journal file was missing, restoring from previous");
    }

    /// <summary>The journal was present but gave less than its previous generation; that one is loaded instead.</summary>
    public static void LogJournalUnreadableLoadedFromPrevious()
    {
        Report(CustomExceptionType.RestoredFromPrevious, "Journal file could not be read, restoring from previous");
    }

    /// <summary>
    /// This and the next two pass on the caller's trace instead of taking one here, so the report
    /// keeps the place the caller chose to describe.
    /// </summary>
    public static void LogJournalLoadedCompactingFailed(string info, string trace) => LogCustomException(CustomExceptionType.LoadCompactedFailed, info, trace);

    public static void LogJournalSavingCompactingFailed(string info, string trace) => LogCustomException(CustomExceptionType.CompactionFailed, info, trace);

    public static void LogJournalSavingCompactingBackupMoveFailure(string info, string trace) => LogCustomException(CustomExceptionType.CompactionMovedBackupFailed, info, trace);

    /// <summary>
    /// Needs the byte counters to be set first, since it reports only when a read position differs
    /// from its length.
    /// </summary>
    public static void FinishedLoadingJournal()
    {
        if (CountersDiffer)
        {
            LogFailedToReadEntireFile();
        }
    }

    /// <summary>
    /// Can send two reports for one load: one for passed failure points, even if the read ended
    /// well, and one for a bad ending.
    /// </summary>
    public static void FinishedReadingCommands(JournalReadEndState endState, Exception? error, string lastReadKey, int commandCount, int handled, int noHandler)
    {
        if (AfterPotentialFailurePoint > 0)
        {
            Report(CustomExceptionType.WentPastJournalFailurePoint, string.Concat(
                "Fail count: ", Num(AfterPotentialFailurePoint),
                ". Number of commands read count pre/post first failure: ", Num(PreFailReadCount), "/", Num(PostFailReadCount)));
        }

        // A missing marker pair counts only when the finished-compacting key was seen; a journal
        // without that key is not suspect for lacking them.
        bool markerNotSeen = ContainsFinishedCompacting && !SawTotalCompactedData;
        // A missing file is an accepted ending, as there was nothing to read.
        bool badEnd = endState != JournalReadEndState.Success && endState != JournalReadEndState.FileNotFound;
        if (!markerNotSeen && error == null && !badEnd && !CountersDiffer)
        {
            return;
        }

        var text = new StringBuilder();
        text.Append("End state journal: ").Append(endState.ToString());
        AppendByteCounters(text);
        text.Append("Last read key: ").Append(lastReadKey)
            .Append("ccount: ").Append(Num(commandCount))
            .Append(" Handled: ").Append(Num(handled))
            .Append(" NoHandler: ").Append(Num(noHandler));
        if (error != null)
        {
            // StackTrace is null for an exception that was never thrown; Append then adds nothing.
            text.Append(" message: ").Append(error.Message).Append(" info: ").Append(error.StackTrace);
        }
        text.Append(ContainsFinishedCompacting ? " Has finished compacting key" : " No finished compacting key");
        text.Append(SawTotalCompactedData ? " did see both compaction markers" : " failed to see compaction markers.");
        Report(CustomExceptionType.ReadCommandsEndStateFailure, text.ToString());
    }

    /// <summary>
    /// Leaves the installed sink in place, and turns CompactOnPause back on even if a caller had
    /// switched it off.
    /// </summary>
    public static void ResetStats()
    {
        AfterPotentialFailurePoint = 0;
        PreFailReadCount = 0;
        PostFailReadCount = 0;
        BytesToReadFromFile = -1;
        BytesThatWereReadFromFile = -1;
        SawTotalCompactedData = false;
        ContainsFinishedCompacting = false;
        CompactOnPause = true;
    }

    public static void PostCompacted() { }

    public static void PostFileMoved() { }

    /// <summary>
    /// Each length comes before its position: a file length of 1000 with position 600 is reported
    /// as "Only read 600/1000 from journal".
    /// </summary>
    internal static void SetByteCounters(long fileLength, long filePosition, long bufferLength, long bufferPosition)
    {
        BytesToReadFromFile = fileLength;
        BytesThatWereReadFromFile = filePosition;
        BytesToReadFromBuffer = bufferLength;
        BytesThatWereReadFromBuffer = bufferPosition;
    }

    /// <summary>
    /// Skips one frame, its own, so the trace starts at the caller; true asks for file names and
    /// line numbers where symbols exist.
    /// </summary>
    internal static string CurrentTrace() => new StackTrace(1, true).ToString();

    private static bool CountersDiffer => BytesToReadFromFile != BytesThatWereReadFromFile || BytesToReadFromBuffer != BytesThatWereReadFromBuffer;

    private static void LogFailedToReadEntireFile()
    {
        var text = new StringBuilder();
        text.Append("Only read ").Append(Num(BytesThatWereReadFromFile)).Append('/').Append(Num(BytesToReadFromFile)).Append(" from journal");
        text.Append("Read ").Append(Num(BytesThatWereReadFromBuffer)).Append('/').Append(Num(BytesToReadFromBuffer)).Append(" from buffer");
        text.Append(SawTotalCompactedData ? " did see compaction markers" : " failed to see compaction markers");
        Report(CustomExceptionType.ReadCommandsFinishedEarly, text.ToString());
    }

    private static void AppendByteCounters(StringBuilder text)
    {
        text.Append("Read ").Append(Num(BytesThatWereReadFromFile)).Append('/').Append(Num(BytesToReadFromFile)).Append(" from journal");
        text.Append("Read ").Append(Num(BytesThatWereReadFromBuffer)).Append('/').Append(Num(BytesToReadFromBuffer)).Append(" from buffer");
    }

    private static void Report(CustomExceptionType type, string info)
    {
        // Building the trace costs; skip it when nobody listens.
        if (s_exceptionLogging != null)
        {
            LogCustomException(type, info, CurrentTrace());
        }
    }

    /// <summary>
    /// The invariant culture keeps report text the same whatever the device's regional settings.
    /// </summary>
    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);
}
