/*
 * Checks the texts and counters that the static DebugJournal produces about a journal read, by
 * handing it byte counts, flags and end states directly instead of reading a file. The constructor
 * installs a CapturingReports sink, and the tests look up by exception type what arrived there.
 * Because DebugJournal keeps its state in statics, the constructor and Dispose both reset it, so
 * that nothing carries over between these tests or into others.
 */
using Corvel.Core.Storage;

namespace Game.Tests.Storage;

public sealed class DebugJournalTests : IDisposable
{
    private readonly CapturingReports m_reports = new();

    public DebugJournalTests()
    {
        DebugJournal.ResetStats();
        DebugJournal.SetByteCounters(-1, -1, -1, -1);
        DebugJournal.SetCustomExceptionLogging(m_reports);
    }

    public void Dispose()
    {
        DebugJournal.SetCustomExceptionLogging(null);
        DebugJournal.ResetStats();
        DebugJournal.SetByteCounters(-1, -1, -1, -1);
    }

    [Fact]
    public void ReportsAFileReadShort()
    {
        // Each pair is the total first and the amount read second, which the message prints the
        // other way round: 20, 10 becomes "10/20" and 6, 5 becomes "5/6".
        DebugJournal.SetByteCounters(20, 10, 6, 5);
        DebugJournal.FinishedLoadingJournal();
        Assert.Equal("Only read 10/20 from journalRead 5/6 from buffer failed to see compaction markers", m_reports.Info(CustomExceptionType.ReadCommandsFinishedEarly));
    }

    [Fact]
    public void ReportsABadEndState()
    {
        DebugJournal.SetByteCounters(20, 20, 20, 20);
        // These two flags choose the end of the message. Left unset, as in the next test, they
        // give "No finished compacting key failed to see compaction markers".
        DebugJournal.ContainsFinishedCompacting = true;
        DebugJournal.SawTotalCompactedData = true;
        DebugJournal.FinishedReadingCommands(JournalReadEndState.FailedInvalidHash, null, "k", 3, 2, 1);
        Assert.Equal("End state journal: FailedInvalidHashRead 20/20 from journalRead 20/20 from bufferLast read key: kccount: 3 Handled: 2 NoHandler: 1 Has finished compacting key did see both compaction markers",
            m_reports.Info(CustomExceptionType.ReadCommandsEndStateFailure));
    }

    [Fact]
    public void ReportsTheErrorThatEndedAReplay()
    {
        DebugJournal.SetByteCounters(20, 20, 20, 20);
        Exception error;
        try
        {
            // Thrown and caught rather than just constructed, since an exception has no stack
            // trace until it is thrown. What follows "info: " is not compared; only the text
            // around it is.
            throw new EndOfStreamException("cut");
        }
        catch (Exception e)
        {
            error = e;
        }
        DebugJournal.FinishedReadingCommands(JournalReadEndState.Unknown, error, "", 0, 0, 0);
        string info = m_reports.Info(CustomExceptionType.ReadCommandsEndStateFailure);
        Assert.Contains("NoHandler: 0 message: cut info: ", info);
        Assert.EndsWith(" No finished compacting key failed to see compaction markers.", info);
    }

    [Theory]
    [InlineData(JournalReadEndState.Success)]
    [InlineData(JournalReadEndState.FileNotFound)]
    public void CleanReadsReportNothing(JournalReadEndState end)
    {
        // A missing file keeps the -1 counters from the constructor, which must not be taken for a
        // short read either.
        if (end == JournalReadEndState.Success)
        {
            DebugJournal.SetByteCounters(100, 100, 100, 100);
        }
        DebugJournal.FinishedLoadingJournal();
        DebugJournal.FinishedReadingCommands(end, null, "", 2, 2, 0);
        Assert.Empty(m_reports.Items);
    }

    [Fact]
    public void CountsReadKeysBeforeAndAfterTheFirstBoundary()
    {
        DebugJournal.AddReadKey();
        // The boundary splits the count: the one key added before it gives 1, the two added after
        // it give 2.
        DebugJournal.WentPastFailurePoint();
        DebugJournal.AddReadKey();
        DebugJournal.AddReadKey();
        Assert.Equal((1, 2), (DebugJournal.PreFailReadCount, DebugJournal.PostFailReadCount));
        DebugJournal.ResetStats();
        Assert.Equal((0, 0, 0), (DebugJournal.PreFailReadCount, DebugJournal.PostFailReadCount, DebugJournal.AfterPotentialFailurePoint));
    }

    [Fact]
    public void WithoutASinkReportsHaveNoEffect()
    {
        DebugJournal.SetCustomExceptionLogging(null);
        DebugJournal.LogJournalLoadedFromPrevious();
        // The same kind of short read that the first test sees reported, here with the sink
        // detached: the calls must neither throw nor reach the old sink.
        DebugJournal.SetByteCounters(2, 1, 2, 1);
        DebugJournal.FinishedLoadingJournal();
        Assert.Empty(m_reports.Items);
    }
}
