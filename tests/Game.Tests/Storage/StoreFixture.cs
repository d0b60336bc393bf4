using Corvel.Core.Storage;
using Engine;

namespace Game.Tests.Storage;

/// <summary>Fills every record's random bytes with zeros, so journal bytes are fixed.</summary>
public sealed class ZeroRandom : IRandomByteSource
{
    public void Fill(Span<byte> destination) => destination.Clear();
}

/// <summary>
/// A store in a temporary directory over a <see cref="FaultyFileSystem"/>, with the test key 01..0B and
/// zero randomness. Restores every global it touches.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    public static readonly byte[] TestKey = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    private readonly KeyValueStorageSettings m_savedSettings = KeyValueStorage.Settings;
    private readonly string? m_savedOverride = KeyValueStorage.FileNameOverride;
    private readonly ILogSink m_savedSink = EngineLog.Sink;

    public StoreFixture()
    {
        // A store an earlier test left open would take this fixture's first start for itself.
        try
        {
            KeyValueStorage.Existing?.Dispose();
        }
        catch (IOException)
        {
            // Its folder may be gone already.
        }
        Directory = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "store-tests-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Settings = new KeyValueStorageSettings
        {
            JournalKey = TestKey,
            DataDirectory = Directory,
            FileSystem = Files,
            RandomSource = new ZeroRandom(),
        };
        KeyValueStorage.Settings = Settings;
        KeyValueStorage.FileNameOverride = null;
        DebugJournal.ResetStats();
        DebugJournal.SetByteCounters(-1, -1, -1, -1);
        Reports = new CapturingReports();
        DebugJournal.SetCustomExceptionLogging(Reports);
        EngineLog.Sink = Log;
    }

    public string Directory { get; }
    public FaultyFileSystem Files { get; } = new();
    public KeyValueStorageSettings Settings { get; }
    public CapturingLogSink Log { get; } = new();
    public CapturingReports Reports { get; }

    public string JournalPath => System.IO.Path.Combine(Directory, KeyValueStorage.DefaultFileName);
    public string PreviousPath => JournalPath + KeyValueStorage.Previous;
    public string BackupPath => JournalPath + KeyValueStorage.Backup;

    public KeyValueStorage Start() => KeyValueStorage.Instance;

    /// <summary>A clean shutdown and a new start.</summary>
    public KeyValueStorage Restart()
    {
        KeyValueStorage.Instance.Dispose();
        return Start();
    }

    /// <summary>The process dies: nothing pending is written. The next start sees the files as they are.</summary>
    public KeyValueStorage Crash()
    {
        KeyValueStorage.Existing?.AbandonWithoutFlushing();
        Files.Revive();
        DebugJournal.ResetStats();
        Reports.Clear();
        return Start();
    }

    public void Pause() => KeyValueStorage.Instance.OnApplicationPaused(true);

    public byte[] JournalBytes() => File.ReadAllBytes(JournalPath);

    /// <summary>Every single value in the store, as key=type:text, in key order.</summary>
    public static string Snapshot()
    {
        var parts = new List<string>();
        foreach (var pair in KeyValueStorage.GetKeySpace())
        {
            parts.Add(pair.Key + "=" + Describe(pair.Value));
        }
        return string.Join(";", parts);
    }

    private static string Describe(KeyValue entry) => entry switch
    {
        SingleValue s => Describe(s.Get()),
        ListValue l => "[" + string.Join(",", l.Select(Describe)) + "]",
        DictionaryValue d => "{" + string.Join(",", d.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + ":" + Describe(p.Value))) + "}",
        _ => "?",
    };

    private static string Describe(Value v) => v.GetTypeCode() + ":" + (string?)v;

    public void Dispose()
    {
        try
        {
            KeyValueStorage.Existing?.Dispose();
        }
        catch
        {
            // A test that broke the files on purpose may not be able to close cleanly.
        }
        KeyValueStorage.Settings = m_savedSettings;
        KeyValueStorage.FileNameOverride = m_savedOverride;
        DebugJournal.SetCustomExceptionLogging(null);
        DebugJournal.ResetStats();
        EngineLog.Sink = m_savedSink;
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class CapturingReports : ACustomExceptionLogging
{
    public List<(CustomExceptionType Type, string Info)> Items { get; } = new();

    public override void LogCustomException(CustomExceptionType type, string info, string trace) => Items.Add((type, info));

    public bool Has(CustomExceptionType type) => Items.Any(i => i.Type == type);

    public string Info(CustomExceptionType type) => Items.First(i => i.Type == type).Info;

    public void Clear() => Items.Clear();
}
