using Corvel.Core.Storage;

namespace Game.Tests.Storage;

/// <summary>
/// The entries a start reads from a whole journal are kept as their records' bytes until someone asks
/// for them: every kind of key and value still reads back as it was set, an entry once asked for stays
/// the same object and records its changes, and a compaction writes entries still kept so as the very
/// bytes their entry objects would have written.
/// </summary>
public sealed class ReplayedEntryTests : IDisposable
{
    private readonly StoreFixture m_store = new();

    public void Dispose() => m_store.Dispose();

    // ASCII, accented, a private-use character and one past the basic plane (which sort one way by
    // UTF-16 units and the other by UTF-8 bytes), empty, and keys too long to be looked at on the stack.
    private static readonly string[] s_keys =
    {
        "a", "profile:duck:000001", "é", "\uE000", "\U0001F600", "", new string('k', 300), new string('é', 200),
    };

    // Kept as bytes (numbers, truth values, text, the empty value) and made at once (the rest).
    private static readonly Value[] s_values =
    {
        7, -1L, true, false, 2.5, float.NaN, (short)-3, (sbyte)-4, (ushort)5, 6u, 7ul, "text", "é\U0001F600", "", new Value(),
        1.25m, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local), new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), 'x',
    };

    private static void SetEveryKind()
    {
        for (int k = 0; k < s_keys.Length; k++)
        {
            for (int v = 0; v < s_values.Length; v++)
            {
                KeyValueStorage.SetValue(s_keys[k] + v, s_values[(k + v) % s_values.Length]);
            }
            KeyValueStorage.SetValue(s_keys[k], s_values[k]);
        }
        KeyValueStorage.SetList("list", new Value[] { 1, "two" });
        KeyValueStorage.SetDictionary("map", new Value[] { "k", 3 });
    }

    [Fact]
    public void EveryKindOfEntryReadsBackAndCompactsToTheBytesOfTheEntriesItWasMadeFrom()
    {
        m_store.Start();
        SetEveryKind();
        m_store.Pause();
        byte[] compacted = m_store.JournalBytes();
        string state = StoreFixture.Snapshot();

        m_store.Restart();
        m_store.Pause();
        Assert.Equal(compacted, m_store.JournalBytes());
        m_store.Restart();
        Assert.Equal(state, StoreFixture.Snapshot());
        // Asked for one by one rather than walked.
        foreach (string key in s_keys)
        {
            Assert.True(KeyValueStorage.TryGetKeyValue(key, out SingleValue? entry));
            Assert.Equal(key, entry!.Key);
            Assert.Contains(key + "=" + entry.Get().GetTypeCode() + ":" + (string?)entry.Get(), state.Split(';'));
        }
    }

    [Fact]
    public void AnEntryAskedForIsTheStoresOwnAndRecordsItsChanges()
    {
        m_store.Start();
        SetEveryKind();
        m_store.Pause();
        m_store.Restart();

        Assert.True(KeyValueStorage.TryGetKeyValue("é", out SingleValue? first));
        Assert.True(KeyValueStorage.TryGetKeyValue("é", out SingleValue? again));
        Assert.Same(first, again);
        Assert.True(first!.IsConnected);
        first.Set("changed");
        Assert.True(KeyValueStorage.TryGetKeyValue("a", out SingleValue? replaced));
        KeyValueStorage.SetValue("a", 8);
        Assert.False(replaced!.IsConnected);
        KeyValueStorage.SetValue("\uE000", 9);
        KeyValueStorage.Remove("\U0001F600");
        Assert.False(KeyValueStorage.Contains("\U0001F600"));
        KeyValueStorage.Flush();

        m_store.Crash();
        Assert.Equal("changed", (string?)KeyValueStorage.GetValue("é", 0));
        Assert.Equal(8, (int)KeyValueStorage.GetValue("a", 0));
        Assert.Equal(9, (int)KeyValueStorage.GetValue("\uE000", 0));
        Assert.False(KeyValueStorage.Contains("\U0001F600"));
        Assert.True(KeyValueStorage.Contains(""));
    }

    [Fact]
    public void AKeyThatIsNotUtf8LoadsAsItsReplacementText()
    {
        Journal journal = new(m_store.JournalPath, StoreFixture.TestKey, LocalFileSystem.Instance, new ZeroRandom());
        using (Journal.Writer writer = journal.OpenWrite(true, -1)!)
        {
            writer.AddCommand("SSET", "b", [2]);
            writer.AddRawCommand("SSET", new byte[] { (byte)'a', 0xFF }, JournalFormat.ValueItem, new byte[] { (byte)TypeCode.Int32, 1, 0, 0, 0 });
        }
        m_store.Start();
        // Looked up before anything walks the store, and written out by the compaction at the start.
        Assert.Equal(1, (int)KeyValueStorage.GetValue("a\uFFFD", 0));
        Assert.Contains("SSET a\uFFFD Int32:1", JournalFiles.Read(m_store.JournalPath).Records);
        Assert.Equal(-1, m_store.JournalBytes().AsSpan().IndexOf(new byte[] { (byte)'a', 0xFF }));
        Assert.Equal("a\uFFFD=Int32:1;b=Int32:2", StoreFixture.Snapshot());
        m_store.Restart();
        Assert.Equal("a\uFFFD=Int32:1;b=Int32:2", StoreFixture.Snapshot());
    }
}
