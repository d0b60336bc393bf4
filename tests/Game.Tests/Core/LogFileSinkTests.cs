/*
 * Tests LogFileSink, which passes each log line on to a console sink and also appends it to a
 * size-limited file. Each test works in its own temporary folder, removed by Dispose, and opens
 * the sink through the Open helper with a fixed clock so that stamps are predictable. A sink has
 * to be disposed of before its folder can be deleted on every platform, hence the using blocks.
 */
using Corvel.Core.Logging;
using Engine;

namespace Game.Tests.Core;

public sealed class LogFileSinkTests : IDisposable
{
    /// <summary>
    /// The fixed UTC time given to every line, which makes whole files comparable as text.
    /// </summary>
    private static readonly DateTime s_time = new(2026, 3, 1, 12, 30, 5, 250, DateTimeKind.Utc);
    private readonly string m_folder = Directory.CreateTempSubdirectory("log-file").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// Points at a "logs" subfolder that does not exist yet at the first call, so TryOpen has to
    /// create it. An empty problem text means success.
    /// </summary>
    private LogFileSink Open(CapturingLogSink console, long maxBytes = LogFileSink.DefaultMaxBytes, int kept = LogFileSink.DefaultKept)
    {
        var sink = LogFileSink.TryOpen(console, Path.Combine(m_folder, "logs"), "game.log", out string problem, maxBytes, kept, () => s_time);
        Assert.Equal(string.Empty, problem);
        return sink!;
    }

    private string Read(string name) => File.ReadAllText(Path.Combine(m_folder, "logs", name));

    [Fact]
    public void EveryLineReachesTheConsoleAndTheFileWithItsTimeAndSeverity()
    {
        var console = new CapturingLogSink();
        using (var sink = Open(console))
        {
            sink.Write(LogSeverity.Normal, "[Core] started");
            sink.Write(LogSeverity.Warning, "no audio");
            sink.Write(LogSeverity.Error, "damaged store, kept as copy");
        }
        // Opening the same file again must append to it: the expected text holds the lines of both
        // runs. The shared console counts all four.
        using (var again = Open(console))
        {
            again.Write(LogSeverity.Normal, "second run");
        }

        Assert.Equal(4, console.Lines.Count);
        // Normal lines carry no label, while warnings and errors get one after the stamp. Lines
        // end in a bare line feed whatever the platform.
        Assert.Equal(
            "2026-03-01 12:30:05.250Z [Core] started\n2026-03-01 12:30:05.250Z warning: no audio\n"
            + "2026-03-01 12:30:05.250Z error: damaged store, kept as copy\n2026-03-01 12:30:05.250Z second run\n",
            Read("game.log"));
    }

    // Each line is 32 bytes with its stamp: a 70-byte limit holds two lines a file.
    [Fact]
    public void AFullFileIsRotatedAndOnlyTheNewestAreKept()
    {
        var console = new CapturingLogSink();
        using (var sink = Open(console, maxBytes: 70, kept: 2))
        {
            for (int i = 1; i <= 7; i++)
            {
                sink.Write(LogSeverity.Normal, $"line {i}");
            }
        }

        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2" }, Directory.GetFiles(Path.Combine(m_folder, "logs")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.EndsWith("line 7\n", Read("game.log"), StringComparison.Ordinal);
        Assert.Contains("line 5\n", Read("game.log.1"), StringComparison.Ordinal);
        Assert.Contains("line 3\n", Read("game.log.2"), StringComparison.Ordinal);
        Assert.DoesNotContain("line 1\n", Read("game.log.2"), StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderThatCannotBeMadeLeavesTheConsoleAloneWithTheReason()
    {
        // An ordinary file occupies the path where the folder should be, so creating the folder
        // fails. TryOpen reports this by a null sink and a reason instead of an exception.
        string file = Path.Combine(m_folder, "not-a-folder");
        File.WriteAllText(file, "x");

        var sink = LogFileSink.TryOpen(new CapturingLogSink(), file, "game.log", out string problem);

        Assert.Null(sink);
        Assert.Contains("cannot be written", problem, StringComparison.Ordinal);
        Assert.Contains("console only", problem, StringComparison.Ordinal);
    }
}
