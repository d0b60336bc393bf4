/*
 * Checks the analytics storage components against both stores, the KeyValueStorage journal and
 * Preferences. Reads and writes go through one cache shared by the components, and written values
 * reach the store only at Flush. Tests of what is kept therefore write, flush, call Restart to
 * drop the cache, and fetch Hub.Storage again before reading.
 */
using Corvel.Analytics;
using Corvel.Core.Storage;
using Engine;

namespace Game.Tests.Services;

public sealed class AnalyticsStorageTests
{
    public static TheoryData<StorageKind> Kinds => new() { StorageKind.KeyValue, StorageKind.Preferences };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ReadsAreCachedWritesStayInTheCacheAndOneCacheServesEveryInstance(StorageKind kind)
    {
        using var world = new AnalyticsWorld(kind);
        var storage = world.Hub.Storage!;
        storage.SetInt("n", 5);
        // One cached entry answers for the key whatever type is asked for, so the integer reads
        // back as its text.
        Assert.Equal("5", storage.GetString("n", null));
        Assert.False(KeyValueStorage.Contains("n"));
        Assert.False(Preferences.HasKey("n"));

        // A second component, of either kind, sees the same values.
        var other = new SceneObject("Other").AddComponent<PreferencesAnalyticsStorage>();
        Assert.Equal(5, other.GetInt("n", 0));
        other.IncrementInt("n", 2);
        // Neither key exists yet, so each increment starts from zero and leaves just the amount
        // added.
        other.IncrementFloat("f", 1.5f);
        other.IncrementDouble("d", 0.25);
        Assert.Equal(7, storage.GetInt("n", 0));
        Assert.Equal(1.5f, storage.GetFloat("f", 0f));
        Assert.Equal(0.25, storage.GetDouble("d", 0d));
    }

    [Fact]
    public void OneFlushWritesTheWholeCacheToTheJournal()
    {
        using var world = new AnalyticsWorld();
        var storage = world.Hub.Storage!;
        KeyValueStorage.SetValue("stored-int", 41);
        KeyValueStorage.SetValue("stored-text", "kept");
        KeyValueStorage.Flush();
        // Values were put straight into the journal; a new process with an empty cache has to read
        // them from there.
        world.Restart();
        storage = world.Hub.Storage!;

        Assert.Equal(41, storage.GetInt("stored-int", 0));
        Assert.Equal("kept", storage.GetString("stored-text", null));
        Assert.Equal(0, storage.GetInt("absent-int", 0));
        Assert.Null(storage.GetString("absent-text", null));
        storage.SetInt("i", 3);
        storage.SetFloat("f", 2.5f);
        storage.SetDouble("d", 0.1);
        storage.SetString("s", "text");
        storage.Flush();
        world.Restart();

        var keys = KeyValueStorage.GetKeySpace().Keys.Where(k => !k.StartsWith("param:", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);
        // The absent integer read with default 0 is written as 0; the absent text read with no default is not written.
        Assert.Equal(new[] { "absent-int", "d", "f", "i", "s", "stored-int", "stored-text" }, keys);
        // An integer and a float keep their type in the journal, but the double is written as the
        // text 0.1 and parsed again by GetDouble.
        Assert.Equal(TypeCode.Int32, KeyValueStorage.GetValue("absent-int", new Value()).GetTypeCode());
        Assert.Equal(TypeCode.Int32, KeyValueStorage.GetValue("stored-int", new Value()).GetTypeCode());
        Assert.Equal(TypeCode.Single, KeyValueStorage.GetValue("f", new Value()).GetTypeCode());
        Assert.Equal("0.1", (string?)KeyValueStorage.GetValue("d", new Value()));
        storage = world.Hub.Storage!;
        Assert.Equal(0.1, storage.GetDouble("d", 0d));
        Assert.Equal(2.5f, storage.GetFloat("f", 0f));
        Assert.Equal(3, storage.GetInt("i", 0));
        Assert.Equal("text", storage.GetString("s", null));
    }

    [Fact]
    public void ThePreferencesStoreKeepsTheSameValuesAcrossARestart()
    {
        using var world = new AnalyticsWorld(StorageKind.Preferences);
        var storage = world.Hub.Storage!;
        storage.SetInt("i", 3);
        storage.SetFloat("f", 2.5f);
        storage.SetDouble("d", 0.1);
        storage.SetString("s", "text");
        // Reading absent text with a null default must leave no key behind, even after the flush.
        Assert.Null(storage.GetString("absent", null));
        storage.Flush();
        world.Restart();
        storage = world.Hub.Storage!;

        Assert.Equal(3, storage.GetInt("i", 0));
        Assert.Equal(2.5f, storage.GetFloat("f", 0f));
        Assert.Equal(0.1, storage.GetDouble("d", 0d));
        Assert.Equal("text", storage.GetString("s", null));
        Assert.False(Preferences.HasKey("absent"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void StoredTextThatIsNotADoubleReadsAsZeroAndUnderAnIntegerFails(StorageKind kind)
    {
        using var world = new AnalyticsWorld(kind);
        // Written to both stores so that the same test body serves either kind, and before the
        // first read of x, so the cache does not hide it.
        KeyValueStorage.SetValue("x", "not a number");
        Preferences.SetString("x", "not a number");
        var storage = world.Hub.Storage!;
        // A key that is present but unreadable gives 0, not the default of 1 passed in.
        Assert.Equal(0d, storage.GetDouble("x", 1d));
        storage.SetString("y", "abc");
        // Integers are stricter: text that does not parse throws instead of reading as 0.
        Assert.Throws<FormatException>(() => storage.GetInt("y", 0));
    }
}
