/*
 * Times log calls against a sink that drops its input, so the figures hold the level check and the
 * formatting but no output. The sink is static state: Setup keeps the earlier one and Cleanup puts
 * it back.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Core.Logging;
using Engine;

namespace Bench;

/// <summary>A refused level must cost a mask test and allocate nothing; a written line allocates only its text.</summary>
[MemoryDiagnoser]
public class LoggingBenchmarks
{
    private int m_category;
    private ILogSink? m_previousSink;

    [GlobalSetup]
    public void Setup()
    {
        m_previousSink = EngineLog.Sink;
        EngineLog.Sink = new NullSink();
        m_category = ConsoleLog.CreateCategory("Bench");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLog.Sink = m_previousSink!;

    /// <summary>
    /// String literals as arguments keep boxing and text building by the caller out of the figure.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void VerboseRefused() => Log.Verbose(m_category, "frame {0} took {1}", "a", "b");

    [Benchmark]
    public void InfoWrittenWithTwoArguments() => Log.Info(m_category, "frame {0} took {1}", "a", "b");

    [Benchmark]
    public void InfoWrittenWithFourArguments() => Log.Info(m_category, "{0} {1} {2} {3}", "a", "b", "c", "d");

    private sealed class NullSink : ILogSink
    {
        public void Write(LogSeverity severity, string message)
        {
        }
    }
}
