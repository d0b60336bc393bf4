using Corvel.Core.Storage;
using CsCheck;

namespace Game.Tests.Storage;

/// <summary>
/// The store's own replay of long journals, which go in several pieces: keys in order across the
/// pieces' edges, one key set again and again across them, removals and clears between.
/// </summary>
public sealed class StoreReplayTests
{
    // Kind: 0 a run of keys set in key order, 1 one key set many times, 2 remove, 3 set, 4 clear.
    private sealed record Step(int Kind, int Key, int Length);

    private static readonly Gen<Step> s_step = Gen.Select(
        Gen.Frequency((4, Gen.Const(0)), (2, Gen.Const(1)), (2, Gen.Const(2)), (2, Gen.Const(3)), (1, Gen.Const(4))),
        Gen.Int[0, 4999],
        Gen.Frequency((2, Gen.Int[1, 50]), (1, Gen.Int[1000, 3000])))
        .Select((kind, key, length) => new Step(kind, key, length));

    private static string Key(int i) => "k" + i.ToString("D4");

    [Fact]
    public void ALongJournalReplaysToWhatWasSet()
    {
        s_step.Array[1, 8].Sample(steps =>
        {
            using var store = new StoreFixture();
            store.Start();
            var model = new SortedDictionary<string, string>(StringComparer.Ordinal);
            int value = 0;
            foreach (Step step in steps)
            {
                switch (step.Kind)
                {
                    case 0:
                        for (int i = step.Key; i < Math.Min(5000, step.Key + step.Length); i++)
                        {
                            Set(Key(i), value++);
                        }
                        break;
                    case 1:
                        for (int n = 0; n < step.Length; n++)
                        {
                            Set(Key(step.Key), value++);
                        }
                        break;
                    case 2:
                        KeyValueStorage.Remove(Key(step.Key));
                        model.Remove(Key(step.Key));
                        break;
                    case 3:
                        Set(Key(step.Key), value++);
                        break;
                    case 4:
                        KeyValueStorage.Clear();
                        model.Clear();
                        break;
                }
            }
            KeyValueStorage.Flush();
            string expected = string.Join(";", model.Select(p => p.Key + "=" + p.Value));
            // As appended, then as compacted at that start, then as copied at the next.
            store.Crash();
            Assert.Equal(expected, StoreFixture.Snapshot());
            store.Restart();
            Assert.Equal(expected, StoreFixture.Snapshot());
            store.Restart();
            Assert.Equal(expected, StoreFixture.Snapshot());

            void Set(string key, int v)
            {
                KeyValueStorage.SetValue(key, v);
                model[key] = "Int32:" + v;
            }
        }, iter: 25, threads: 1);
    }

    // Around the edge between the first two pieces (each of 2048 records) a key that came in order is
    // followed by the same key again, by a smaller one or by a larger one.
    [Theory]
    [InlineData("the same key again", "k9999")]
    [InlineData("a smaller key", "k0000")]
    [InlineData("a key already set", "k0007")]
    [InlineData("a larger key", "l0000")]
    public void TheRecordAfterAKeyInOrderReplaysAtAPiecesEdge(string because, string next)
    {
        for (int lead = 2040; lead <= 2052; lead++)
        {
            using var store = new StoreFixture();
            store.Start();
            for (int i = 0; i < lead; i++)
            {
                KeyValueStorage.SetValue(Key(i), i);
            }
            KeyValueStorage.SetValue("k9999", -1);
            KeyValueStorage.SetValue(next, -2);
            KeyValueStorage.SetValue("k9999", -3);
            KeyValueStorage.Flush();
            var expected = Enumerable.Range(0, lead).ToDictionary(Key, i => "Int32:" + i);
            expected["k9999"] = "Int32:-3";
            if (next != "k9999")
            {
                expected[next] = "Int32:-2";
            }
            string wanted = string.Join(";", expected.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
            store.Crash();
            Assert.True(wanted == StoreFixture.Snapshot(), because + " after " + lead + " keys");
        }
    }
}
