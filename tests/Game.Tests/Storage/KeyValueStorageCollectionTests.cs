using Corvel.Core.Storage;

namespace Game.Tests.Storage;

public sealed class KeyValueStorageCollectionTests
{
    private static SingleValue Entry(string key) => new(key, null, null);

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
}
