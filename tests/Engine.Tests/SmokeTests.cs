/*
 * Checks that a warning logged through EngineLog reaches a capturing sink installed for the test,
 * and puts the previous sink back in finally.
 */
using Engine;

namespace Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void CapturingSinkKeepsLines()
    {
        var sink = new CapturingLogSink();
        var previous = EngineLog.Sink;
        EngineLog.Sink = sink;
        try
        {
            EngineLog.LogWarning("careful");
        }
        finally
        {
            EngineLog.Sink = previous;
        }
        Assert.True(sink.Contains(LogSeverity.Warning, "careful"));
    }
}
