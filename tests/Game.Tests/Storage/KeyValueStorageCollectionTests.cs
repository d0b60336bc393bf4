using System.Buffers.Binary;
using System.Text;
using Corvel.Core.Storage;
using CsCheck;

namespace Game.Tests.Storage;

public sealed class KeyValueStorageCollectionTests
{
    private static SingleValue Entry(string key) => new(key, null, null);

    // Sets the key to the Int32 as a replay of a whole file hands a record on: as its bytes.
    private static void SetAsBytes(KeyValueStorageCollection collection, string key, int value, string? after = null)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(key);
        byte[] item = new byte[5];
        item[0] = (byte)TypeCode.Int32;
        BinaryPrimitives.WriteInt32LittleEndian(item.AsSpan(1), value);
        bool hasAfter = after != null && string.CompareOrdinal(after, key) < 0;
        byte[] afterBytes = hasAfter ? Encoding.UTF8.GetBytes(after!) : Array.Empty<byte>();
        collection.SetRaw(new Journal.RawSet(bytes, StoreKeyTable.HashOf(bytes), JournalFormat.ValueItem, item, hasAfter, afterBytes), null);
    }

    [Theory]
    // Steps: "+k" sets k, "-k" removes k, "*" clears, "?" enumerates (which may put the order right).
    [InlineData("in order", "+a +b +c")]
    [InlineData("out of order", "+c +a +b ? +B +ab")]
    [InlineData("removed and set again", "+a +b +c -b ? +b -a +a")]
    [InlineData("set again without an enumeration between", "+b +a -b +b -a +a +c")]
    [InlineData("cleared and filled again", "+b +a ? * +d +c ? +a")]
    [InlineData("ordinal, not cultural", "+a +B +é +e +Z +_")]
    public void KeysComeInOrdinalOrder(string because, string steps)
    {
        var collection = new KeyValueStorageCollection();
        var model = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string step in steps.Split(' '))
        {
            switch (step[0])
            {
                case '+': collection[step[1..]] = Entry(step[1..]); model.Add(step[1..]); break;
                case '-': Assert.True(collection.Remove(step[1..]), because); model.Remove(step[1..]); break;
                case '*': collection.Clear(); model.Clear(); break;
                case '?': Assert.Equal(model, collection.Keys); break;
            }
        }
        Assert.Equal(model, collection.Keys);
        Assert.Equal(model.Count, collection.Count);
        Assert.All(model, key => Assert.True(collection.ContainsKey(key), because));
    }

    [Fact]
    public void ManyRemovalsLeaveTheRestInOrder()
    {
        var collection = new KeyValueStorageCollection();
        var keys = Enumerable.Range(0, 3000).Select(i => "k" + (i * 7919 % 3000).ToString("D4")).ToList();
        foreach (string key in keys)
        {
            collection[key] = Entry(key);
        }
        foreach (string key in keys.Where((_, i) => i % 10 != 0))
        {
            collection.Remove(key);
        }
        collection["a"] = Entry("a");
        var expected = keys.Where((_, i) => i % 10 == 0).Append("a").OrderBy(k => k, StringComparer.Ordinal);
        Assert.Equal(expected, collection.Keys);
        Assert.Equal(301, collection.Count);
        Assert.False(collection.ContainsKey(keys[1]));
    }

    [Fact]
    public void ChangesWhileEnumeratingAreSeenAsTheyHappen()
    {
        var collection = new KeyValueStorageCollection();
        foreach (string key in new[] { "a", "b", "c", "d" })
        {
            collection[key] = Entry(key);
        }
        SingleValue replacement = Entry("c");
        var seen = new List<string>();
        foreach (var pair in collection)
        {
            seen.Add(pair.Key + (ReferenceEquals(pair.Value, replacement) ? "'" : ""));
            if (pair.Key == "a")
            {
                collection.Remove("b");
                collection["c"] = replacement;
                collection["0"] = Entry("0");
                collection["e"] = Entry("e");
                // A walk inside the walk, with a key that came out of order; then one more removal,
                // which the outer walk still has to see.
                Assert.Equal(new[] { "0", "a", "c", "d", "e" }, collection.Keys);
                collection.Remove("d");
            }
        }
        Assert.Equal(new[] { "a", "c'" }, seen);
        Assert.Equal(new[] { "0", "a", "c", "e" }, collection.Keys);
    }

    [Theory]
    // Steps as above; "w" starts a walk that is still under way when the entries are taken by place,
    // "#k" sets k as its record's bytes.
    [InlineData("in order", "+a +b +c")]
    [InlineData("some kept as bytes", "#a +b #c #d -c")]
    [InlineData("kept as bytes out of order", "#c #a +b #b -a")]
    [InlineData("kept as bytes inside another walk", "#b #c w #a -c +d")]
    [InlineData("with removed keys", "+a +b +c +d -b -d +e")]
    [InlineData("out of order", "+c +a +b -c +c")]
    [InlineData("out of order inside another walk", "+b +c w +a -c +d")]
    [InlineData("removed keys inside another walk", "+a +b +c w -b")]
    [InlineData("empty", "+a -a")]
    public void EntriesByPlaceAreTheLiveEntriesInKeyOrder(string because, string steps)
    {
        var collection = new KeyValueStorageCollection();
        var model = new SortedDictionary<string, SingleValue?>(StringComparer.Ordinal);
        IEnumerator<KeyValuePair<string, KeyValue>>? outer = null;
        foreach (string step in steps.Split(' '))
        {
            switch (step[0])
            {
                case '+': model[step[1..]] = Entry(step[1..]); collection[step[1..]] = model[step[1..]]!; break;
                case '-': Assert.True(collection.Remove(step[1..]), because); model.Remove(step[1..]); break;
                case 'w': outer = collection.GetEnumerator(); Assert.True(outer.MoveNext(), because); break;
                case '#': SetAsBytes(collection, step[1..], step[1]); model[step[1..]] = null; break;
            }
        }
        using (KeyValueStorageCollection.EntriesByPlace entries = collection.ByPlace())
        {
            // An entry set as bytes is still kept so, to be written out as it lies, unless the entries had
            // to be copied out from under another walk.
            var kept = model.Keys.Select((key, i) => entries.TryGetRaw(i, out ReadOnlySpan<byte> bytes, out _, out _) ? Encoding.UTF8.GetString(bytes) : null).ToList();
            var setAsBytes = model.Select(pair => pair.Value == null ? pair.Key : null).ToList();
            Assert.Equal(outer == null ? setAsBytes : setAsBytes.Select((key, i) => kept[i] == null ? null : key), kept);
            var taken = Enumerable.Range(0, entries.Count).Select(i => entries[i]).ToList();
            Assert.Equal(model.Keys, taken.Select(pair => pair.Key));
            Assert.All(taken, pair =>
            {
                if (model[pair.Key] is { } set)
                {
                    Assert.Same(set, pair.Value);
                }
                else
                {
                    Assert.Equal(pair.Key[0], (int)((SingleValue)pair.Value).Get());
                }
            });
            Assert.All(taken, pair => Assert.Same(pair.Value, entries[taken.IndexOf(pair)].Value));
            Assert.Throws<ArgumentOutOfRangeException>(() => entries[entries.Count]);
        }
        outer?.Dispose();
        // Once the walks are over, the order is put right and the removed keys are gone for good.
        collection["zz"] = Entry("zz");
        Assert.Equal(model.Keys.Append("zz"), collection.Keys);
    }

    [Fact]
    public void AddRefusesAPresentKeyButTakesARemovedOne()
    {
        var collection = new KeyValueStorageCollection();
        collection.Add("a", Entry("a"));
        Assert.Throws<ArgumentException>(() => collection.Add("a", Entry("a")));
        collection.Remove("a");
        Assert.Throws<KeyNotFoundException>(() => collection["a"]);
        SingleValue again = Entry("a");
        collection.Add("a", again);
        Assert.Same(again, collection["a"]);
        Assert.Single(collection);
    }

    // Keys "k0000" to "k2999" (ordinal order is index order), so runs of them come in order as a
    // compacted journal's do, and enough of them to pass the point where removals rebuild the map.
    private const int PoolSize = 3000;

    private static string PoolKey(int i) => "k" + i.ToString("D4");

    // One step on the map and the model. Kind: 0 set, 1 set with its hash and a key known to sort before
    // it (as a replay sets), 2 add, 3 remove, 4 clear, 5 walk with steps inside, 6 a run of sets in key
    // order, 7 a run of removals, 8 make room, 9 give room back, 10 look-ups, 11 set as the record's
    // bytes (as a replay of a whole file sets), 12 a run of those in key order.
    private sealed record Step(int Kind, int Key, int Length, Step[] Inside);

    private static readonly Gen<Step> s_flatStep = Gen.Select(
        Gen.Frequency((6, Gen.Const(0)), (6, Gen.Const(1)), (2, Gen.Const(2)), (4, Gen.Const(3)), (1, Gen.Const(4)),
            (3, Gen.Const(6)), (1, Gen.Const(7)), (1, Gen.Const(8)), (1, Gen.Const(9)), (3, Gen.Const(10)),
            (4, Gen.Const(11)), (3, Gen.Const(12))),
        Gen.Frequency((3, Gen.Int[0, 12]), (1, Gen.Int[0, PoolSize - 1])),
        Gen.Frequency((3, Gen.Int[1, 30]), (1, Gen.Int[1, 2500])))
        .Select((kind, key, length) => new Step(kind, key, length, Array.Empty<Step>()));

    private static readonly Gen<Step> s_step = Gen.Frequency(
        (12, s_flatStep),
        (1, Gen.Select(s_flatStep.Array[1, 6], Gen.Int[0, 5]).Select((inside, at) => new Step(5, at, 0, inside))));

    /// <summary>Checks the map against a sorted model, step by step, and runs one step on both.</summary>
    private sealed class Checker
    {
        public readonly KeyValueStorageCollection Map = new();
        public readonly SortedDictionary<string, KeyValue> Model = new(StringComparer.Ordinal);
        // Every key ever set: a key that never was before a walk started is not visited by it.
        public readonly HashSet<string> EverSet = new(StringComparer.Ordinal);
        // The key object last set, as a replay hands on the record before.
        private string? m_lastKey;

        // Stands in the model for an entry set as bytes, until the map is first asked for it; with the
        // value it was set to.
        private static readonly SingleValue s_asBytes = Entry("kept as bytes");
        private readonly Dictionary<string, int> m_setAsBytes = new(StringComparer.Ordinal);
        private int m_nextValue;

        /// <summary>What the map gave for the key is what the model holds: the entry set, or, for one set
        /// as bytes, an entry made of them that the map gives from then on.</summary>
        private void Expect(string key, KeyValue? found)
        {
            if (Model.TryGetValue(key, out KeyValue? expected) && ReferenceEquals(expected, s_asBytes))
            {
                SingleValue made = Assert.IsType<SingleValue>(found);
                Assert.Equal(key, made.Key);
                Assert.Equal(m_setAsBytes[key], (int)made.Get());
                Model[key] = made;
                return;
            }
            Assert.Same(expected, found);
        }

        private void SetAsBytes(string key)
        {
            int value = m_nextValue++;
            KeyValueStorageCollectionTests.SetAsBytes(Map, key, value, m_lastKey);
            m_lastKey = key;
            Model[key] = s_asBytes;
            m_setAsBytes[key] = value;
            EverSet.Add(key);
        }

        public void Run(Step step)
        {
            string key = new(PoolKey(step.Key).AsSpan());
            switch (step.Kind)
            {
                case 0:
                    Set(key, replayed: false);
                    break;
                case 1:
                    Set(key, replayed: true);
                    break;
                case 2:
                    SingleValue added = Entry(key);
                    if (Model.ContainsKey(key))
                    {
                        Assert.Throws<ArgumentException>(() => Map.Add(key, added));
                    }
                    else
                    {
                        Map.Add(key, added);
                        Model[key] = added;
                        EverSet.Add(key);
                    }
                    break;
                case 3:
                    Assert.Equal(Model.Remove(key), Map.Remove(key));
                    break;
                case 4:
                    Map.Clear();
                    Model.Clear();
                    break;
                case 5:
                    Walk(step);
                    break;
                case 6:
                    for (int i = step.Key; i < Math.Min(PoolSize, step.Key + step.Length); i++)
                    {
                        Set(new string(PoolKey(i).AsSpan()), replayed: true);
                    }
                    break;
                case 7:
                    for (int i = step.Key; i < Math.Min(PoolSize, step.Key + step.Length); i++)
                    {
                        Assert.Equal(Model.Remove(PoolKey(i)), Map.Remove(PoolKey(i)));
                    }
                    break;
                case 8:
                    Map.EnsureCapacity(Map.Count + step.Length);
                    break;
                case 9:
                    Map.TrimExcess();
                    break;
                case 10:
                    Assert.Equal(Model.ContainsKey(key), Map.ContainsKey(key));
                    Assert.Equal(Model.ContainsKey(key), Map.TryGetValue(key, out KeyValue? found));
                    Expect(key, found);
                    Assert.Equal(Model.Count, Map.Count);
                    break;
                case 11:
                    SetAsBytes(key);
                    break;
                case 12:
                    for (int i = step.Key; i < Math.Min(PoolSize, step.Key + step.Length); i++)
                    {
                        SetAsBytes(PoolKey(i));
                    }
                    break;
            }
        }

        private void Set(string key, bool replayed)
        {
            SingleValue entry = Entry(key);
            Model.TryGetValue(key, out KeyValue? old);
            if (replayed)
            {
                string? after = m_lastKey != null && string.CompareOrdinal(m_lastKey, key) < 0 ? m_lastKey : null;
                Map.Set(key, StoreKeyTable.HashOf(key), entry, after);
            }
            else
            {
                Map[key] = entry;
            }
            m_lastKey = key;
            Model[key] = entry;
            EverSet.Add(key);
            // The entry it replaced is cut off from the store.
            if (old != null)
            {
                Assert.Same(entry, Map[key]);
            }
        }

        // A walk in key order with steps run inside it at one place: what it visits comes in order, is
        // there as it is visited, and takes in every key that was there at the start and stayed.
        private void Walk(Step walk)
        {
            var atStart = new HashSet<string>(Model.Keys, StringComparer.Ordinal);
            var everBefore = new HashSet<string>(EverSet, StringComparer.Ordinal);
            var dropped = new HashSet<string>(StringComparer.Ordinal);
            var visited = new List<string>();
            int place = 0;
            bool ranInside = false;
            foreach (var pair in Map)
            {
                Assert.True(Model.ContainsKey(pair.Key), "visited a key that is not there: " + pair.Key);
                Expect(pair.Key, pair.Value);
                Assert.True(everBefore.Contains(pair.Key), "visited a key first set during the walk: " + pair.Key);
                visited.Add(pair.Key);
                if (place++ == walk.Key)
                {
                    ranInside = true;
                    RunInside(walk.Inside, dropped);
                }
            }
            if (!ranInside)
            {
                RunInside(walk.Inside, dropped);
            }
            Assert.Equal(visited.OrderBy(k => k, StringComparer.Ordinal).Distinct(), visited);
            var missed = atStart.Where(k => !dropped.Contains(k) && !visited.Contains(k)).ToList();
            Assert.True(missed.Count == 0, "not visited though there all along: " + string.Join(",", missed));
        }

        private void RunInside(Step[] steps, HashSet<string> dropped)
        {
            foreach (Step step in steps)
            {
                if (step.Kind is 3 or 4 or 7)
                {
                    dropped.UnionWith(step.Kind == 4 ? Model.Keys : step.Kind == 3 ? new[] { PoolKey(step.Key) }
                        : Enumerable.Range(step.Key, Math.Max(0, Math.Min(PoolSize, step.Key + step.Length) - step.Key)).Select(PoolKey));
                }
                Run(step);
                // A walk inside the walk sees exactly what is there.
                Assert.Equal(Model.Keys, Map.Keys);
            }
        }

        public void Check()
        {
            Assert.Equal(Model.Keys, Map.Keys);
            foreach (string key in Model.Keys.ToList())
            {
                Expect(key, Map[key]);
            }
            Assert.Equal(Model.Values, Map.Values);
            Assert.Equal(Model.Count, Map.Count);
            foreach (var (key, value) in Model)
            {
                Assert.Same(value, Map[key]);
            }
        }
    }

    [Fact]
    public void AnySequenceOfChangesMatchesASortedMap()
    {
        Gen.Select(s_step.Array[0, 60], Gen.Int[0, 3]).Sample((steps, checks) =>
        {
            var checker = new Checker();
            for (int i = 0; i < steps.Length; i++)
            {
                checker.Run(steps[i]);
                if (checks > 0 && i % checks == 0)
                {
                    checker.Check();
                }
            }
            checker.Check();
        }, iter: 300);
    }
}
