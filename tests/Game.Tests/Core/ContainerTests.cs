/*
 * Tests the small containers of the core library and the helpers that walk or change a scene
 * hierarchy. The dictionary and pair tests work on plain objects. The tests that create
 * SceneObjects open a HeadlessHost first and dispose of it at the end, and build their hierarchies
 * with the Child helper. Two small components let them look inside the engine: DestroyRecorder
 * notes the order of destruction, and UpdateHook runs a callback during the update phase.
 */
using System.Text.Json;
using Corvel.Core;
using Corvel.Core.Collections;
using Engine;

namespace Game.Tests.Core;

public class ContainerTests
{
    [Fact]
    public void ReadOnlyViewShowsLaterChangesOfTheWrappedDictionary()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        var view = new ReadOnlyDictionary<string, int>(inner);

        // Added after the view was made: the view has to read through to the wrapped dictionary,
        // as a copy taken in the constructor would still count one entry.
        inner["b"] = 2;

        Assert.Equal(2, view.Count);
        Assert.True(view.ContainsKey("b"));
        Assert.True(view.TryGetValue("b", out int b) && b == 2);
        Assert.Equal(new[] { "a", "b" }, view.Keys.Order());
        Assert.True(view.IsReadOnly);
        Assert.Throws<KeyNotFoundException>(() => view["z"]);
    }

    [Theory]
    [MemberData(nameof(ReadOnlyMutators))]
    public void ReadOnlyViewRefusesEveryChange(Action<ReadOnlyDictionary<string, int>> mutate)
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        var view = new ReadOnlyDictionary<string, int>(inner);

        var error = Assert.Throws<NotSupportedException>(() => mutate(view));

        Assert.Equal("This dictionary is read-only", error.Message);
        // The wrapped dictionary is compared as well, so a mutator that changed it before throwing
        // would fail here.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, inner);
    }

    /// <summary>
    /// Each call would alter a dictionary holding only a=1 if it were passed through. The removals
    /// therefore name the existing key and the exact pair.
    /// </summary>
    public static TheoryData<Action<ReadOnlyDictionary<string, int>>> ReadOnlyMutators() => new()
    {
        v => v.Clear(),
        v => v.Add("b", 2),
        v => v.Add(new KeyValuePair<string, int>("b", 2)),
        v => v.Remove("a"),
        v => v.Remove(new KeyValuePair<string, int>("a", 1)),
        v => v["a"] = 5,
    };

    [Fact]
    public void SerializableDictionaryReplacesOnAddAndKeepsOrderOnRemove()
    {
        // The collection initializer calls Add for each pair. Add with a key already present
        // overwrites its value and keeps its place, unlike the standard Dictionary, which throws;
        // so "a" stays first with the value "one".
        var map = new SerializableDictionary<string, string?> { { "a", "1" }, { "b", "2" }, { "c", null } };

        map.Add("a", "one");
        map["d"] = "4";

        Assert.Equal(4, map.Count);
        Assert.Equal("one", map["a"]);
        Assert.True(map.Remove("b"));
        Assert.False(map.Remove("b"));
        Assert.Equal(new[] { "a", "c", "d" }, map.Keys);
        Assert.Equal(new[] { "one", null, "4" }, map.Values);
        Assert.Throws<KeyNotFoundException>(() => map["b"]);
        Assert.False(map.TryGetValue("b", out _));
        Assert.Throws<NotImplementedException>(() => map.CopyTo(new KeyValuePair<string, string?>[4], 0));
    }

    /// <summary>
    /// A null value needs care: "c" is present and holds null, so the pair matches, while "z" is
    /// absent and must not match just because a failed lookup also leaves null.
    /// </summary>
    [Theory]
    [InlineData("c", null, true)]
    [InlineData("c", "x", false)]
    [InlineData("a", "1", true)]
    [InlineData("a", "2", false)]
    [InlineData("z", null, false)]
    public void PairIsContainedWhenTheKeyHoldsAnEqualValue(string key, string? value, bool expected)
    {
        var map = new SerializableDictionary<string, string?> { { "a", "1" }, { "c", null } };
        var pair = new KeyValuePair<string, string?>(key, value);

        // Contains is asked first because Remove changes the map. Both must agree: a pair whose
        // value differs is neither contained nor removed.
        Assert.Equal(expected, map.Contains(pair));
        Assert.Equal(expected, map.Remove(pair));
    }

    [Fact]
    public void EnumeratorYieldsEveryPairAgainAfterReset()
    {
        var map = new SerializableDictionary<string, int> { { "a", 1 }, { "b", 2 } };
        var enumerator = map.GetEnumerator();
        var seen = new List<string>();

        while (enumerator.MoveNext())
        {
            seen.Add(enumerator.Current.Key);
        }
        enumerator.Reset();
        while (enumerator.MoveNext())
        {
            seen.Add(enumerator.Current.Key);
        }

        Assert.Equal(new[] { "a", "b", "a", "b" }, seen);
    }

    /// <summary>
    /// The map is read from and written to a JSON object with the keys as property names, in the
    /// order of the data.
    /// </summary>
    [Fact]
    public void SerializableDictionaryReadsFromDataAsAnObject()
    {
        var map = JsonSerializer.Deserialize<SerializableDictionary<string, int>>("""{ "x": 1, "y": 2 }""", Resources.JsonOptions)!;

        Assert.Equal(new[] { "x", "y" }, map.Keys);
        Assert.Equal("""{"x":1,"y":2}""", JsonSerializer.Serialize(map, Resources.JsonOptions));
    }

    [Fact]
    public void CurrentPlatformEntriesAreTheFirstMatchingListOrAFreshEmptyOne()
    {
        var first = new SinglePlatformCollection<int> { TargetPlatform = AppInfo.Platform, CollectionElements = { 1 } };
        var second = new SinglePlatformCollection<int> { TargetPlatform = AppInfo.Platform, CollectionElements = { 2 } };
        var other = new SinglePlatformCollection<int> { TargetPlatform = RuntimePlatformKind.IPhone, CollectionElements = { 3 } };
        // The entry for another platform stands first and has to be skipped; of the two that
        // match, the earlier wins. This holds as long as the tests do not run with IPhone as the
        // current platform.
        var collection = new PlatformSpecificCollection<SinglePlatformCollection<int>, int> { AllPlatformCollections = { other, first, second } };
        var none = new PlatformSpecificCollection<SinglePlatformCollection<int>, int> { AllPlatformCollections = { other } };

        Assert.Same(first.CollectionElements, collection.GetCurrentPlatformEntries());
        Assert.Empty(none.GetCurrentPlatformEntries());
        // Without a match each call makes a new list, so a caller that adds to the result does not
        // affect later callers.
        Assert.NotSame(none.GetCurrentPlatformEntries(), none.GetCurrentPlatformEntries());
    }

    [Fact]
    public void PathsJoinNamesFromTheTopDown()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = Child("B", a);
        var c = Child("C", b);
        var stranger = new SceneObject("S");

        Assert.Equal("A", TransformUtils.GetFullPath(a.Transform));
        Assert.Equal("A/B", TransformUtils.GetFullPath(b.Transform));
        Assert.Equal("A/B/C", TransformUtils.GetFullPath(c.Transform));
        // The root's own name is left out of the path: from C up to B only "C" remains. If the
        // given root is not among the ancestors, the walk ends at the top and gives the full path.
        Assert.Equal("C", TransformUtils.GetFullPathToRoot(c.Transform, b.Transform));
        Assert.Equal("B/C", TransformUtils.GetFullPathToRoot(c.Transform, a.Transform));
        Assert.Equal("A/B/C", TransformUtils.GetFullPathToRoot(c.Transform, stranger.Transform));
    }

    /// <summary>
    /// No frame is stepped here, so both variants must have finished on return when called outside
    /// an update phase. Children go from last to first, which keeps the indexes of the remaining
    /// ones valid during the loop.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyChildrenDestroysEveryChildAndKeepsTheParent(bool immediate)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        var children = new[] { Child("1", parent), Child("2", parent), Child("3", parent) };
        var order = new List<string>();
        foreach (var child in children)
        {
            child.AddComponent<DestroyRecorder>().Order = order;
        }

        TransformUtils.DestroyChildren(parent.Transform, immediate);

        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.Equal(new[] { "3", "2", "1" }, order);
        Assert.False(parent.IsDestroyed);
        Assert.Equal(0, parent.ChildCount);
    }

    /// <summary>
    /// Inside an update phase the deferred variant only marks the child: it is still alive straight
    /// after the call and is destroyed by the time Step returns. The hook is needed to make the
    /// call from within that phase.
    /// </summary>
    [Fact]
    public void DeferredDestroyOfChildrenWaitsForTheEndOfTheUpdatePhase()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        var child = Child("1", parent);
        bool aliveRightAfter = false;
        parent.AddComponent<UpdateHook>().Action = () =>
        {
            TransformUtils.DestroyChildren(parent.Transform, immediate: false);
            aliveRightAfter = child.IsAlive;
        };

        host.Step();

        Assert.True(aliveRightAfter);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void LayerIsSetOnTheObjectAndEveryDescendant()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("R");
        var child = Child("C", root);
        var grandchild = Child("G", child);
        var outside = new SceneObject("O");

        // The object outside the hierarchy keeps layer 0, which shows that only the root and its
        // descendants are changed.
        TransformUtils.SetLayerRecusively(root, 5);

        Assert.Equal((5, 5, 5, 0), (root.Layer, child.Layer, grandchild.Layer, outside.Layer));
    }

    [Fact]
    public void PairKeepsBothValues()
    {
        var pair = new Pair<int, string>(1, "a");

        Assert.Equal((1, "a"), (pair.First, pair.Second));
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.SetParent(parent);
        return child;
    }

    public sealed class DestroyRecorder : Component
    {
        /// <summary>
        /// Replaced right after AddComponent by a list shared between the siblings, so that one
        /// list holds the order across all of them.
        /// </summary>
        public List<string> Order = new();

        protected override void OnDestroyed() => Order.Add(Name);
    }

    public sealed class UpdateHook : Component
    {
        /// <summary>
        /// May stay null, in which case the update does nothing.
        /// </summary>
        public Action? Action;

        protected override void OnUpdate() => Action?.Invoke();
    }
}
