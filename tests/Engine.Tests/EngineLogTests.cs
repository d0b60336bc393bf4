/*
 * Checks how a log line is delivered: first to the sink, then to the listeners in turn, where one
 * that throws must not keep the line from the next. The test logs one line of each kind, and its
 * listener notes what it heard and how full the sink was at that moment.
 */
using Engine;

namespace Engine.Tests;

public class EngineLogTests
{
    [Fact]
    public void ListenersHearEveryLineAfterTheSinkAndOneThatThrowsStopsNoOne()
    {
        var sink = new CapturingLogSink();
        var previous = EngineLog.Sink;
        EngineLog.Sink = sink;
        var heard = new List<(string Text, string Trace, LogSeverity Kind, int SinkLines)>();
        LogMessageHandler throwing = (_, _, _) => throw new InvalidOperationException("listener");
        LogMessageHandler listening = (text, trace, kind) => heard.Add((text, trace, kind, sink.Lines.Count));
        // The throwing listener is added first, so the second one hears a line just when the
        // exception has been contained.
        EngineLog.MessageLogged += throwing;
        EngineLog.MessageLogged += listening;
        try
        {
            EngineLog.Log("plain");
            EngineLog.LogWarning("careful");
            EngineLog.LogError("broken");
            Exception thrown;
            try
            {
                // The exception is really thrown because one that was merely created has no stack
                // trace to check.
                throw new InvalidOperationException("boom");
            }
            catch (InvalidOperationException e)
            {
                thrown = e;
            }
            EngineLog.LogException(thrown);
        }
        finally
        {
            // The event and the sink are static, so they are restored even when the test fails.
            EngineLog.MessageLogged -= throwing;
            EngineLog.MessageLogged -= listening;
            EngineLog.Sink = previous;
        }

        Assert.Equal(
            new[] { ("plain", "", LogSeverity.Normal, 1), ("careful", "", LogSeverity.Warning, 2), ("broken", "", LogSeverity.Error, 3) },
            heard.Take(3));
        var (text, trace, kind, lines) = heard[3];
        Assert.Equal(("System.InvalidOperationException: boom", LogSeverity.Exception, 4), (text, kind, lines));
        Assert.Contains(nameof(ListenersHearEveryLineAfterTheSinkAndOneThatThrowsStopsNoOne), trace);
        Assert.Equal(4, sink.Lines.Count);
    }
}
