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
        RegisterEveryLogIdFirst();
        m_previousRegistry = Log.SwapInstanceForTests(new Log());
        m_previousSink = EngineLog.Sink;
        m_previousClock = ConsoleLogger.Clock;
        Sink = new CapturingLogSink();
        EngineLog.Sink = Sink;
        ConsoleLogger.Clock = static () => FixedTime;
    }

    public CapturingLogSink Sink { get; }

    public IEnumerable<string> Lines => Sink.Lines.Select(static l => l.Message);

    // Category ids live in static fields: one first touched while the fresh registry is in place
    // would point at nothing once the process-wide registry is back. So every package's LogID
    // registers in the process-wide registry before the swap.
    private static void RegisterEveryLogIdFirst()
    {
        foreach (var type in typeof(Log).Assembly.GetTypes())
        {
            if (type.Name == "LogID")
            {
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
        }
    }

    public void Dispose()
    {
        Log.SwapInstanceForTests(m_previousRegistry);
        EngineLog.Sink = m_previousSink;
        ConsoleLogger.Clock = m_previousClock;
    }
}
