/*
 * Exercises the static KeyValueStorage against a journal on disk. A test starts the store through
 * the fixture, changes it through the static methods or the entries they return, then checks the
 * records in the journal, a text snapshot of the state, or both. Restarting or crashing the
 * fixture's store and comparing again shows whether replay rebuilds what was in memory. Changes
 * are buffered, so a test has to flush before it reads the journal file for them.
 */
using System.Collections;
using Corvel.Core.Storage;

namespace Game.Tests.Storage;

public sealed class KeyValueStorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a fixture,
    /// and Dispose ends it even when an assertion has failed.
    /// </summary>
    private readonly StoreFixture m_store = new();

    public void Dispose() => m_store.Dispose();

    /// <summary>Records appended since start-up (after the two compaction markers).</summary>
    private List<string> Appended()
    {
        // Without this the file could still lack the latest changes, which wait in a buffer.
        // Calling Appended therefore also changes what is on disk, and a restart after it finds
        // the records there.
        KeyValueStorage.Flush();
        return JournalFiles.Read(m_store.JournalPath).Records.Skip(2).ToList();
    }

    /// <summary>
    /// Each row holds a label for failure messages, a change to run on a freshly started store, and
    /// the exact records it must append. A record reads as its kind, the key, then its items as
    /// type and value. Rows with fewer records than calls show which calls count as no change.
    /// </summary>
    public static TheoryData<string, Action, string[]> Changes => new()
    {
        { "set twice", () => { KeyValueStorage.SetValue("a", 1); KeyValueStorage.SetValue("a", 1); }, new[] { "SSET a Int32:1", "SSET a Int32:1" } },
        { "remove absent", () => KeyValueStorage.Remove("x"), new string[0] },
        { "remove present", () => { KeyValueStorage.SetValue("a", 1); KeyValueStorage.Remove("a"); }, new[] { "SSET a Int32:1", "REM a" } },
        { "remove through the entry", () => KeyValueStorage.SetValue("a", 1).Remove(), new[] { "SSET a Int32:1", "REM a" } },
        { "clear when empty", KeyValueStorage.Clear, new[] { "CLR " } },
        { "list operations", () =>
            {
                // The list goes from 1 2 to 1 2 3, then 2 3, then 2 3 4. Removing 9 finds nothing
                // and returns false, yet its LREM record is still expected; replaying it must be
                // just as harmless. Removing 3 leaves 2 4.
                ListValue l = KeyValueStorage.SetList("l", new Value[] { 1, 2 });
                l.Insert(2, 3);
                l.RemoveAt(0);
                l.Add(4);
                Assert.False(l.Remove(9));
                Assert.True(l.Remove(3));
            },
            new[] { "LBLK l Int32:1 Int32:2", "LINS l Int32:2 Int32:3", "LRAT l Int32:0", "LADD l Int32:4", "LREM l Int32:9", "LREM l Int32:3" } },
        { "list clear", () => KeyValueStorage.SetList("l", new Value[] { 1 }).Clear(), new[] { "LBLK l Int32:1", "LCLR l" } },
        { "list indexer replaces", () => KeyValueStorage.SetList("l", new Value[] { "a" })[0] = "x", new[] { "LBLK l String:a", "LRAT l Int32:0", "LINS l Int32:0 String:x" } },
        { "list insert past the end fails", () =>
            {
                // With one item, index 1 is the end: Insert takes it as an append, while RemoveAt
                // and the indexer refuse it because no item is there. Index 2 is too far even for
                // Insert. The three refused calls must leave no record, so only LINS at 1 follows
                // the LBLK.
                ListValue l = KeyValueStorage.SetList("l", new Value[] { 1 });
                Assert.Throws<ArgumentOutOfRangeException>(() => l.Insert(2, 5));
                Assert.Throws<ArgumentOutOfRangeException>(() => l.RemoveAt(1));
                Assert.Throws<ArgumentOutOfRangeException>(() => l[1] = 5);
                l.Insert(1, 5);
            },
            new[] { "LBLK l Int32:1", "LINS l Int32:1 Int32:5" } },
        { "dictionary set", () =>
            {
                // Setting a dictionary key to the value it already holds appends nothing, unlike
                // SetValue, which records a repeat. Hence one DADD for "a", with 2, and one for
                // "b".
                DictionaryValue d = KeyValueStorage.SetDictionary("d", new Value[] { "a", 1 });
                d["a"] = 1;
                d["a"] = 2;
                d["b"] = 3;
            },
            new[] { "DBLK d String:a Int32:1", "DADD d String:a Int32:2", "DADD d String:b Int32:3" } },
        { "dictionary add and remove", () =>
            {
                // Adding "a" again with its present value passes silently and unrecorded; only a
                // different value throws. Removing a pair needs the value to match too: "b" holds
                // 2, so the pair with 9 stays and leaves no DREM.
                DictionaryValue d = KeyValueStorage.SetDictionary("d", new Value[] { "a", 1 });
                d.Add("a", 1);
                Assert.Throws<ArgumentException>(() => d.Add("a", 2));
                d.Add("b", 2);
                Assert.False(d.Remove("x"));
                Assert.True(d.Remove("a"));
                Assert.False(d.Remove(new KeyValuePair<string, Value>("b", 9)));
                d.Clear();
            },
            new[] { "DBLK d String:a Int32:1", "DADD d String:b Int32:2", "DREM d String:a", "DCLR d" } },
        { "dictionary from items with an odd last item", () => KeyValueStorage.SetDictionary("d", new Value[] { "a", 1, "b" }), new[] { "DBLK d String:a Int32:1" } },
        { "dictionary keys read as text", () => KeyValueStorage.SetDictionary("d", new Value[] { 5, true }), new[] { "DBLK d String:5 Boolean:True" } },
        { "untyped dictionary changes are recorded", () =>
            {
                // The untyped interface must go through the same recording as the typed one. The
                // last two calls, a key that is not text and a plain int in place of a Value,
                // neither throw nor append a record.
                IDictionary d = KeyValueStorage.SetDictionary("d", new Value[] { "a", 1 });
                d["a"] = new Value(2);
                d.Add("b", new Value(3));
                d.Remove("a");
                d[7] = new Value(1);
                d.Add("c", 4);
            },
            new[] { "DBLK d String:a Int32:1", "DADD d String:a Int32:2", "DADD d String:b Int32:3", "DREM d String:a" } },
        { "typed map of texts", () => KeyValueStorage.SetDictionary("d", new Dictionary<string, string> { ["k"] = "v" }), new[] { "DBLK d String:k String:v" } },
        { "typed map of values", () => KeyValueStorage.SetDictionary("d", new Dictionary<string, Value> { ["k"] = 2L }), new[] { "DBLK d String:k Int64:2" } },
    };

    /// <summary>
    /// Checks two things per row: the records are exactly those listed, and replaying them gives
    /// the state the change left in memory. The snapshot has to be taken before the restart, since
    /// the restart replaces the state it describes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeIsRecordedAndReplaysToTheSameState(string because, Action change, string[] records)
    {
        m_store.Start();
        change();
        Assert.True(records.SequenceEqual(Appended()), because + ": " + string.Join(" | ", Appended()));
        string before = StoreFixture.Snapshot();
        m_store.Restart();
        Assert.Equal(before, StoreFixture.Snapshot());
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        Assert.Equal(1, (int)KeyValueStorage.GetValue("a", 0));
        KeyValueStorage.Flush();
        m_store.Restart();
        Assert.Equal(1, (int)KeyValueStorage.GetValue("a", 0));
        Assert.Equal(5, (int)KeyValueStorage.GetValue("b", 5));
    }

    /// <summary>
    /// A stored value is found only under its exact type: text "3" is not an int, and an Int32 is
    /// not a long although it would fit. A mismatch gives false, as an absent key does, and does
    /// not throw.
    /// </summary>
    [Fact]
    public void ReadsNeverConvert()
    {
        m_store.Start();
        KeyValueStorage.SetValue("t", "3");
        KeyValueStorage.SetValue("i", 3);
        Assert.False(KeyValueStorage.TryGetValue("t", out int _));
        Assert.False(KeyValueStorage.TryGetValue("i", out long _));
        Assert.True(KeyValueStorage.TryGetValue("i", out int i) && i == 3);
        Assert.False(KeyValueStorage.TryGetValue("absent", out int _));
    }

    /// <summary>
    /// A key holds one entry of one kind. Once the list has replaced the value, GetValue falls back
    /// to its default of 5 as if nothing were stored, while Contains is true for an entry of
    /// whatever kind.
    /// </summary>
    [Fact]
    public void EntryKindsReplaceEachOther()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        KeyValueStorage.SetList("a", new Value[] { 2 });
        Assert.Equal(5, (int)KeyValueStorage.GetValue("a", 5));
        Assert.True(KeyValueStorage.TryGetKeyValue("a", out ListValue? list));
        Assert.False(KeyValueStorage.TryGetKeyValue("a", out DictionaryValue? _));
        Assert.True(KeyValueStorage.Contains("a"));
        Assert.Equal(2, (int)list![0]);
    }

    /// <summary>
    /// Each row makes an entry, displaces it, then changes the store through the old reference. The
    /// entry that must survive holds 5 and stale writes use other numbers, so a write that leaked
    /// through would show in the snapshot.
    /// </summary>
    public static TheoryData<string, Func<KeyValue>, Action<KeyValue>> StaleEntries => new()
    {
        { "list replaced by a value", () => KeyValueStorage.SetList("a", new Value[] { 1 }), e => { KeyValueStorage.SetValue("a", 5); ((ListValue)e).Add(2); } },
        { "value replaced by a list", () => KeyValueStorage.SetValue("a", 1), e => { KeyValueStorage.SetList("a", new Value[] { 5 }); ((SingleValue)e).Set(9); } },
        { "dictionary replaced by another", () => KeyValueStorage.SetDictionary("a", new Value[] { "k", 1 }), e => { KeyValueStorage.SetDictionary("a", new Value[] { "k", 5 }); ((DictionaryValue)e)["k"] = 9; } },
        { "removed list", () => KeyValueStorage.SetList("a", new Value[] { 1 }), e => { KeyValueStorage.Remove("a"); KeyValueStorage.SetList("a", new Value[] { 5 }); ((ListValue)e).Clear(); } },
        { "cleared value", () => KeyValueStorage.SetValue("a", 1), e => { KeyValueStorage.Clear(); KeyValueStorage.SetValue("a", 5); ((SingleValue)e).Set(9); } },
        { "stale entry removed", () => KeyValueStorage.SetValue("a", 1), e => { KeyValueStorage.SetValue("a", 5); e.Remove(); } },
    };

    [Theory]
    [MemberData(nameof(StaleEntries))]
    public void ChangesThroughAnEntryNoLongerStoredAreNotRecorded(string because, Func<KeyValue> make, Action<KeyValue> change)
    {
        m_store.Start();
        KeyValue old = make();
        change(old);
        Assert.False(old.IsConnected, because);
        string seen = StoreFixture.Snapshot();
        KeyValueStorage.Flush();
        m_store.Restart();
        Assert.Equal(seen, StoreFixture.Snapshot());
        // Equal snapshots alone would also pass if the stale change had damaged the live entry
        // both in memory and in the journal; finding the 5 rules that out.
        Assert.Contains("5", seen);
    }

    [Fact]
    public void KeysThatDifferOnlyOrdinallyStayApart()
    {
        m_store.Start();
        // Holds pairs that a cultural comparison may treat as equal: "ab" with and without a soft
        // hyphen, and the letter Å as one character and as A plus a combining ring. Each key's
        // value is its index, so two merged keys would give a wrong number.
        string[] keys = { "ab", "a\u00ADb", "\u00C5", "A\u030A", "B", "a" };
        for (int i = 0; i < keys.Length; i++)
        {
            KeyValueStorage.SetValue(keys[i], i);
        }
        KeyValueStorage.Flush();
        m_store.Restart();
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i, (int)KeyValueStorage.GetValue(keys[i], -1));
        }
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), KeyValueStorage.GetKeySpace().Keys);
    }

    /// <summary>
    /// A refused call must throw before it touches memory or the journal. The closing check finds
    /// only the three records of the setup, so even the SetDictionary with "x" twice left the
    /// earlier dictionary alone.
    /// </summary>
    [Fact]
    public void RefusedValuesChangeNothing()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        ListValue list = KeyValueStorage.SetList("l", new Value[] { 1 });
        DictionaryValue map = KeyValueStorage.SetDictionary("d", new Value[] { "k", 1 });
        Assert.Throws<ArgumentException>(() => KeyValueStorage.SetValue("a", (string?)null));
        Assert.Throws<ArgumentNullException>(() => KeyValueStorage.SetValue(null!, 1));
        Assert.Throws<ArgumentNullException>(() => list.Add(null!));
        Assert.Throws<ArgumentException>(() => map["k"] = new Value((string?)null));
        Assert.Throws<ArgumentException>(() => KeyValueStorage.SetDictionary("d", new Value[] { "x", 1, "x", 2 }));
        // A lone low surrogate is not valid text and has no UTF-8 form, so it could not be read
        // back as it was.
        Assert.Throws<ArgumentException>(() => KeyValueStorage.SetValue("c", '\uDC00'));
        Assert.Equal(1, (int)KeyValueStorage.GetValue("a", 0));
        Assert.False(KeyValueStorage.Contains("c"));
        Assert.Equal(new[] { "SSET a Int32:1", "LBLK l Int32:1", "DBLK d String:k Int32:1" }, Appended());
    }

    [Fact]
    public void AFailedAppendLeavesTheStoreAsItWas()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        m_store.Files.LimitWritesTo = name => name == "Shared.storage";
        // The first SetValue has not been flushed, so its record may still be in the buffer that
        // the failing write sends out. It must survive all the same, and a half-written record
        // must not hide "b", which is appended after it.
        m_store.Files.WriteBudget = 100;
        // Big enough to send the write buffer to the file, which fails part-way.
        Assert.Throws<InjectedFault>(() => KeyValueStorage.SetValue("a", new string('x', 5000)));
        Assert.Equal(1, (int)KeyValueStorage.GetValue("a", 0));

        m_store.Files.Revive();
        KeyValueStorage.SetValue("b", 2);
        KeyValueStorage.Flush();
        m_store.Crash();
        Assert.Equal("a=Int32:1;b=Int32:2", StoreFixture.Snapshot());
    }

    [Fact]
    public void AFailedFlushIsRetriedWithNothingLost()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        m_store.Files.LimitWritesTo = name => name == "Shared.storage";
        m_store.Files.WriteBudget = 10;
        // This succeeds despite the tiny budget because the small record only reaches the buffer;
        // the fault appears at Flush. Both changes were accepted by then, so the next Flush that
        // works must still write them.
        KeyValueStorage.SetValue("b", 2);
        Assert.Throws<InjectedFault>(() => KeyValueStorage.Flush());

        m_store.Files.Revive();
        KeyValueStorage.SetValue("c", 3);
        KeyValueStorage.Flush();
        m_store.Crash();
        Assert.Equal("a=Int32:1;b=Int32:2;c=Int32:3", StoreFixture.Snapshot());
    }

    [Fact]
    public void AFlushGoesToTheDiskOnlyWithSomethingNewToPush()
    {
        m_store.Start();
        // Counts afresh on each call, as the list of operations grows. The test compares with a
        // count taken after the first flush, so pushes made during start-up do not matter.
        int Pushes() => m_store.Files.Operations.Count(op => op == "flush Shared.storage");
        KeyValueStorage.SetValue("a", 1);
        KeyValueStorage.Flush();
        int afterWrite = Pushes();
        KeyValueStorage.Flush();
        Assert.Equal(afterWrite, Pushes());
        KeyValueStorage.SetValue("b", 2);
        KeyValueStorage.Flush();
        Assert.Equal(afterWrite + 1, Pushes());
        m_store.Crash();
        Assert.Equal("a=Int32:1;b=Int32:2", StoreFixture.Snapshot());
    }

    [Fact]
    public void FlushRaisesItsEventBeforeWriting()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        // Stays at -1 if the handler never runs. The handler must see 2, the compaction markers
        // alone, which proves the change was not yet in the file; after Flush there are 3.
        int recordsWhenRaised = -1;
        KeyValueStorage.BeforeFlushDelegate handler = () => recordsWhenRaised = JournalFiles.Read(m_store.JournalPath).Records.Count;
        KeyValueStorage.OnBeforeFlushed += handler;
        try
        {
            KeyValueStorage.Flush();
        }
        finally
        {
            // The event is static and outlives this test, so a handler left on it would run in
            // later tests' flushes.
            KeyValueStorage.OnBeforeFlushed -= handler;
        }
        Assert.Equal(2, recordsWhenRaised);
        Assert.Equal(3, JournalFiles.Read(m_store.JournalPath).Records.Count);
    }

    /// <summary>
    /// The view is taken while the store is empty, so finding "a" in it shows that it follows later
    /// changes and is no copy.
    /// </summary>
    [Fact]
    public void KeySpaceIsALiveReadOnlyView()
    {
        m_store.Start();
        var view = KeyValueStorage.GetKeySpace();
        KeyValueStorage.SetValue("a", 1);
        Assert.True(view.ContainsKey("a"));
        Assert.Throws<NotSupportedException>(() => ((IDictionary<string, KeyValue>)view).Add("b", view["a"]));
    }

    [Fact]
    public void ARecordForAnotherEntryKindDoesNothingOnReplay()
    {
        // The journal is written by hand before the store starts, because the public methods would
        // not produce such a mix. The list and dictionary records meet a single value under "a",
        // and XYZ is a kind the store does not know; replay must pass over all three and keep the
        // 1.
        JournalFiles.Write(m_store.JournalPath,
            ("SSET", "a", new Value[] { 1 }), ("LADD", "a", new Value[] { 2 }), ("DADD", "a", new Value[] { "k", 2 }), ("XYZ", "a", new Value[0]));
        m_store.Start();
        Assert.Equal("a=Int32:1", StoreFixture.Snapshot());
    }

    [Fact]
    public void ListsAndDictionariesBehaveAsCollections()
    {
        m_store.Start();
        ListValue list = KeyValueStorage.SetList("l", new Value[] { 1, 2, 3 });
        Assert.Equal(1, list.IndexOf(2));
        // Equality of values includes the type, so the Int32 3 in the list is not matched by the
        // Int64 3.
        bool hasInt = list.Contains(3), hasLong = list.Contains(3L);
        Assert.True(hasInt);
        Assert.False(hasLong);
        var copy = new Value[3];
        list.CopyTo(copy, 0);
        Assert.Equal(new[] { 1, 2, 3 }, copy.Select(v => (int)v));

        DictionaryValue map = KeyValueStorage.SetDictionary("d", new Value[] { "a", 1, "b", "t" });
        // An absent key reads differently by route: the typed indexer gives null, Get with a
        // second argument gives that fallback, and the untyped indexer below throws. The untyped
        // one gives null only for a key that is not text, such as 3.
        Assert.Null(map["x"]);
        Assert.Equal(1, map.Get<int>("a"));
        Assert.Equal(7, map.Get("x", 7));
        Assert.Throws<InvalidCastException>(() => map.Get<long>("a"));
        Assert.True(map.TryGetValue("b", out string? text) && text == "t");
        Assert.False(map.TryGetValue("x", out int _));
        bool hasPair = map.Contains(new KeyValuePair<string, Value>("a", 1));
        Assert.True(hasPair);
        // Sorted before comparing, so the test does not depend on the order in which a dictionary
        // entry enumerates its keys.
        Assert.Equal(new[] { "a", "b" }, map.Select(p => p.Key).OrderBy(k => k, StringComparer.Ordinal).ToArray());
        IDictionary untyped = map;
        Assert.Equal(new Value(1), untyped["a"]);
        Assert.Null(untyped[3]);
        Assert.Throws<KeyNotFoundException>(() => untyped["x"]);
        Assert.True(untyped.Contains("a"));
        Assert.False(untyped.Contains(1));
    }
}
