using Corvel.Core.Logging;
using Engine;

namespace Game.Tests.Core;

/// <summary>
/// A fresh log registry (ids from 1), a captured engine log and a fixed clock for one test;
/// everything is put back on dispose.
/// </summary>
internal sealed class LogTestScope : IDisposable
{
    public static readonly DateTime FixedTime = new(2024, 5, 6, 14, 3, 7, 250, DateTimeKind.Local);

    private readonly Log m_previousRegistry;
    private readonly ILogSink m_previousSink;
    private readonly Func<DateTime> m_previousClock;

    public LogTestScope()
    {
        m_previousRegistry = Log.SwapInstanceForTests(new Log());
        m_previousSink = EngineLog.Sink;
        m_previousClock = ConsoleLogger.Clock;
        Sink = new CapturingLogSink();
        EngineLog.Sink = Sink;
        ConsoleLogger.Clock = static () => FixedTime;
    }

    public CapturingLogSink Sink { get; }

    public IEnumerable<string> Lines => Sink.Lines.Select(static l => l.Message);

    public void Dispose()
    {
        Log.SwapInstanceForTests(m_previousRegistry);
        EngineLog.Sink = m_previousSink;
        ConsoleLogger.Clock = m_previousClock;
    }
}
