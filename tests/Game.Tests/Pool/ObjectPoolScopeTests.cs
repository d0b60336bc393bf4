/*
 * Drives the game object pool through a headless world and checks who holds an object at a given
 * moment: the caller, a scope's pool or nobody. Apart from the two parsing theories, each test
 * builds its own PoolTestHost, whose manager starts with the generic scope, then pushes scopes,
 * spawns and despawns. Checks that an object has been destroyed come after a host step, which
 * gives the destruction a frame to take effect. Outcomes are read from object state and from
 * captured log lines, so the wording of the pool's messages is part of what these tests pin down.
 */
using System.Numerics;
using Corvel.Core.GameObjectPool;
using Engine;

namespace Game.Tests.Pool;

public class ObjectPoolScopeTests
{
    /// <summary>
    /// Casting to uint exposes the two's complement digits, so -1 is written as FFFFFFFF and
    /// int.MinValue as 80000000. No padding is added, which is why 255 gives FF.
    /// </summary>
    [Theory]
    [InlineData(-1, "FFFFFFFF")]
    [InlineData(255, "FF")]
    [InlineData(int.MinValue, "80000000")]
    [InlineData(0, "0")]
    public void TemplateIdsRoundTripThroughCopyNames(int id, string name)
    {
        Assert.Equal(name, ((uint)id).ToString("X"));
        // Eight digits with the top bit set exceed int.MaxValue, so the parser has to wrap round
        // to the negative id instead of throwing or clamping.
        Assert.Equal(id, ObjectPoolScope.HexToIntParseFast(name));
    }

    /// <summary>
    /// Digits gathered before the stop still count: "1a" gives 1 because the lower-case a ends it,
    /// and "Cell" gives 12 from its C alone. A number coming back is therefore no proof that the
    /// name was written by the pool, and 0 also covers a name with no leading digit.
    /// </summary>
    [Theory]
    [InlineData("1a", 1)]
    [InlineData("FF (1)", 255)]
    [InlineData("Cell", 12)]
    [InlineData("", 0)]
    public void ParsingStopsAtTheFirstCharacterThatIsNotAnUpperCaseHexDigit(string name, int expected)
        => Assert.Equal(expected, ObjectPoolScope.HexToIntParseFast(name));

    [Fact]
    public void TheGenericScopeExistsFromTheStartAndTheLatePassIsOff()
    {
        using var t = new PoolTestHost();
        var generic = Assert.Single(t.Manager.ActiveScopes);
        Assert.Equal(ObjectPoolScope.GenericScopeID, generic.ScopeID);
        Assert.False(t.Manager.LateUpdateEnabled);
        Assert.Same(t.Manager, ObjectPoolManager.Instance);
    }

    /// <summary>
    /// Pushing an id that is already active returns the same scope and raises its count. Two pushes
    /// need two pops: the first leaves a count of 1 and the pool intact, the second reaches 0 and
    /// destroys what was pooled.
    /// </summary>
    [Fact]
    public void ScopeLivesUntilItsLastPopThenItsPooledObjectsGo()
    {
        using var t = new PoolTestHost();
        var template = SceneObject.CreateTemplate("Cell");
        var scope = t.Manager.PushScope(5, null);
        Assert.Same(scope, t.Manager.PushScope(5, null));
        var cell = t.Manager.SpawnGeneric(template, null, scopeID: 5)!;
        // Handing the cell back leaves it in the scope's pool, so its later destruction can be put
        // down to the pop.
        t.Manager.DespawnGeneric(cell, 5);

        t.Manager.PopScope(5);
        // Without this step, a destruction wrongly queued by the first pop could go unnoticed by
        // the checks that follow.
        t.Host.Step();
        Assert.Same(scope, t.Manager.GetPoolScope(5));
        Assert.True(cell.IsAlive);
        Assert.True(t.Logged(LogSeverity.Normal, "Scope popped: 5 - count: 1"));

        t.Manager.PopScope(5);
        t.Host.Step();
        Assert.Null(t.Manager.GetPoolScope(5));
        Assert.False(cell.IsAlive);
        Assert.True(t.Logged(LogSeverity.Normal, "Scope popped: 5 - count: 0"));

        // A pop with no matching push logs an error and leaves nothing behind: the next push of id
        // 5 builds a new scope instead of reviving the old one.
        t.Manager.PopScope(5);
        Assert.True(t.Logged(LogSeverity.Error, "Unable to pop GameObjectPool scope 5! It is not active!"));
        Assert.NotSame(scope, t.Manager.PushScope(5, null));
    }

    [Fact]
    public void ReuseIsLastInFirstOutWithTheTemplatesLocalPoseUnderTheNewParent()
    {
        using var t = new PoolTestHost();
        var template = SceneObject.CreateTemplate("Cell");
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        template.Transform.LocalScale = new Vector3(2, 2, 1);
        var parent = new SceneObject("Grid");

        var a = t.Manager.SpawnGeneric(template, parent)!;
        var b = t.Manager.SpawnGeneric(template, parent)!;
        Assert.Equal(ObjectPoolScope.GetPrefabName(template), a.Name);
        Assert.True(a.ActiveSelf);
        // A pose unlike the template's, so the checks after reuse fail if the old position is
        // carried over.
        a.Transform.LocalPosition = new Vector3(9, 9, 9);
        // Returned in the order b, a, so the spawns below give a first, then b, and the third
        // finds the pool empty and makes a new copy.
        t.Manager.DespawnGeneric(b);
        t.Manager.DespawnGeneric(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(t.Manager.SceneObject, a.Parent);

        var again = t.Manager.SpawnGeneric(template, parent)!;
        Assert.Same(a, again);
        Assert.Same(parent, again.Parent);
        Assert.Equal(new Vector3(1, 2, 0), again.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), again.Transform.LocalScale);
        Assert.Same(b, t.Manager.SpawnGeneric(template, parent));
        Assert.NotSame(a, t.Manager.SpawnGeneric(template, parent));

        // Spawns without a scope id land in the generic scope, whose id is -1. Inside a scope,
        // sets are looked up by the template's instance id.
        var set = t.Manager.GetPoolScope(-1)!.GetPooledSet(template.InstanceId)!;
        Assert.False(SceneObjectOf(set.Template).ActiveSelf);
        Assert.Same(t.Manager.SceneObject, SceneObjectOf(set.Template).Parent);
    }

    /// <summary>
    /// A set's Template is typed as EngineObject and may be a scene object or a component on one.
    /// Both lead to the scene object here; another kind of object would fail the cast.
    /// </summary>
    private static SceneObject SceneObjectOf(EngineObject o) => o as SceneObject ?? ((Component)o).SceneObject;

    [Fact]
    public void PositionFormsPlaceObjectsAtTheSceneRootWithThatWorldPose()
    {
        using var t = new PoolTestHost();
        var template = PoolTestHost.Template<Marker>("Fx");
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        var fresh = t.Manager.SpawnGeneric(template, new Vector3(3, 4, 0), turn)!;
        Assert.Null(fresh.SceneObject.Parent);
        Assert.Equal(new Vector3(3, 4, 0), fresh.Transform.Position);
        t.Manager.DespawnGeneric(fresh);
        // While pooled, an object sits under the manager's node. Reuse has to detach it again as
        // well as apply the new pose, and a position different from the first one would reveal a
        // stale value.
        var reused = t.Manager.SpawnGeneric(template, new Vector3(-1, 0, 0), Quaternion.Identity)!;

        Assert.Same(fresh, reused);
        Assert.Null(reused.SceneObject.Parent);
        Assert.Equal(new Vector3(-1, 0, 0), reused.Transform.Position);
    }

    [Fact]
    public void ATemplateWithANegativeIdNamesItsCopiesWithEightHexDigitsAndFindsThemAgain()
    {
        using var t = new PoolTestHost();
        var live = SceneObject.Instantiate(SceneObject.CreateTemplate("Source"));
        // Guards the precondition: with a positive id the name could be shorter than eight digits
        // and the sign handling would go untested.
        Assert.True(live.InstanceId < 0);

        var copy = t.Manager.SpawnGeneric(live, null)!;
        Assert.Matches("^[0-9A-F]{8}$", copy.Name);
        // The copy carries its template's id in its name. A despawn that misread the eight digits
        // would not reach the set keyed by the negative id, and the count below would fail.
        t.Manager.DespawnGeneric(copy);

        Assert.Equal(1, t.Manager.GetPoolScope(-1)!.GetPooledSet(live.InstanceId)!.Count);
        Assert.True(live.ActiveSelf); // the live template was only switched off while copied
        Assert.Same(copy, t.Manager.SpawnGeneric(live, null));
    }

    [Fact]
    public void ObjectsTheScopeDoesNotKnowAreDestroyedWithAWarning()
    {
        using var t = new PoolTestHost();
        var template = SceneObject.CreateTemplate("Cell");
        var renamed = t.Manager.SpawnGeneric(template, null)!;
        // For a plain scene object the name is the link to its template, so renaming cuts it.
        // "Renamed" and "Stranger" both begin with a letter that is no hex digit, so neither
        // yields an id.
        renamed.Name = "Renamed";
        var stranger = new SceneObject("Stranger");

        t.Manager.DespawnGeneric(renamed);
        t.Manager.DespawnGeneric(stranger);
        t.Host.Step();

        Assert.False(renamed.IsAlive);
        Assert.False(stranger.IsAlive);
        Assert.Equal(2, t.Count("Attempting to return non registered object to pool. Did you forget to spawn from ObjectPool?"));
    }

    [Fact]
    public void ASecondDespawnIsCaughtSoTwoSpawnsNeverShareAnObject()
    {
        using var t = new PoolTestHost();
        var template = SceneObject.CreateTemplate("Cell");
        var cell = t.Manager.SpawnGeneric(template, null)!;

        t.Manager.DespawnGeneric(cell);
        // If this call stored the cell again, the count would be 2 and the two spawns at the end
        // would both receive it. Instead the first gets the cell and the second a new copy.
        t.Manager.DespawnGeneric(cell);

        Assert.Equal(1, t.Manager.GetPoolScope(-1)!.GetPooledSet(template.InstanceId)!.Count);
        Assert.True(t.Logged(LogSeverity.Warning, "which is already back in its pool. Ignored."));
        Assert.NotSame(t.Manager.SpawnGeneric(template, null), t.Manager.SpawnGeneric(template, null));
    }

    [Fact]
    public void PoolablesHearSpawnBeforeActivationAndDespawnAfterDeactivation()
    {
        using var t = new PoolTestHost();
        var template = PoolTestHost.Template<CountingPoolable>("Card");
        // SpawnPoolable takes no scope id here; the template's own PoolScopeID selects the scope,
        // which must be pushed before the spawn.
        template.PoolScopeID = 3;
        t.Manager.PushScope(3, null);

        // With setActive false the caller gets the object still switched off, yet OnSpawn has
        // already run once.
        var card = t.Manager.SpawnPoolable(template, null, setActive: false)!;
        Assert.Equal(1, card.Spawns);
        Assert.False(card.ActiveAtSpawn);
        Assert.False(card.SceneObject.ActiveSelf);
        Assert.Equal(template.InstanceId, card.PrefabInstanceID);

        card.SceneObject.Name = "Shown card"; // a pooled component is found by its field, not its name
        t.Manager.DespawnPoolable(card);
        Assert.Equal(1, card.Despawns);
        Assert.Same(card, t.Manager.SpawnPoolable(template, null));
        Assert.True(card.SceneObject.ActiveSelf);
        // The counter lives on the reused component and is not reset, so the second spawn brings
        // it to 2.
        Assert.Equal(2, card.Spawns);
    }

    /// <summary>
    /// Three copies cover the three states at the time of the pop: back in the pool, waiting for a
    /// delayed despawn, and still held by the caller. The first two go with the scope; the third
    /// lives on until it is returned.
    /// </summary>
    [Fact]
    public void PoppingDestroysPoolAndTemplatesButNotHandedOutObjectsWhichAreDestroyedOnReturn()
    {
        using var t = new PoolTestHost();
        var template = PoolTestHost.Template<Marker>("Row");
        var scope = t.Manager.PushScope(8, null);
        var pooled = t.Manager.SpawnGeneric(template, null, scopeID: 8)!;
        var waiting = t.Manager.SpawnGeneric(template, null, scopeID: 8)!;
        var handedOut = t.Manager.SpawnGeneric(template, null, scopeID: 8)!;
        t.Manager.DespawnGeneric(pooled, 8);
        // Sixty seconds is far longer than the test runs, so the destruction checked below comes
        // from the pop and not from the delay running out.
        t.Manager.DespawnGenericDelayed(waiting, 60f, scopeID: 8);
        // Fetched before the pop, while the scope still holds the set.
        var templateCopy = SceneObjectOf(scope.GetPooledSet(template.InstanceId)!.Template);

        t.Manager.PopScope(8);
        t.Host.Step();

        Assert.False(pooled.IsAlive);
        Assert.False(waiting.IsAlive);
        Assert.False(templateCopy.IsAlive);
        Assert.True(handedOut.IsAlive);
        Assert.Equal(0, t.Manager.PendingDelayedDespawnScopeCount);

        // Scope 8 no longer exists, so there is no pool to take the object and the despawn
        // destroys it, logging an error.
        t.Manager.DespawnGeneric(handedOut, 8);
        t.Host.Step();
        Assert.False(handedOut.IsAlive);
        Assert.True(t.Logged(LogSeverity.Error, "Despawning to invalid scope 8! Destroying instance instead."));
    }

    [Fact]
    public void OperationsOnInactiveScopesFailWithTheirErrors()
    {
        using var t = new PoolTestHost();
        var template = SceneObject.CreateTemplate("Cell");
        var loose = new SceneObject("Loose");

        Assert.Null(t.Manager.SpawnGeneric(template, null, scopeID: 4));
        // The ten-second delay is dropped for an inactive scope, which is why a single step is
        // enough to see the object gone.
        t.Manager.DespawnGenericDelayed(loose, 10f, scopeID: 4);
        t.Host.Step();

        Assert.True(t.Logged(LogSeverity.Error, "Unable to spawn prefab! Scope 4 is not active!"));
        Assert.True(t.Logged(LogSeverity.Error, "Delayed despawning to invalid scope 4! Destroying instance instead. Ignoring delay!"));
        Assert.False(loose.IsAlive);
    }

    [Fact]
    public void AProfileServesOneScopeAtATime()
    {
        using var t = new PoolTestHost();
        var profile = new ObjectPoolPrewarmerProfile { Name = "Cells" };
        var other = new ObjectPoolPrewarmerProfile { Name = "Rows" };

        var first = t.Manager.PushScope(1, profile);
        Assert.Equal(1, profile.ActiveScopeID);
        // A profile already in use does not stop the push: scope 2 is created, just without a
        // profile.
        var second = t.Manager.PushScope(2, profile);
        Assert.Null(second.Profile);
        Assert.True(t.Logged(LogSeverity.Error, "Prewarmer profile (Cells) is already assigned for scope '2'. Ignoring profile!"));

        // This rejected profile still counts as a push, so scope 1 now stands at 2 and needs both
        // pops below before its first profile is released.
        t.Manager.PushScope(1, other);
        Assert.Same(profile, first.Profile);
        Assert.True(t.Logged(LogSeverity.Warning, "Another prewarmer profile (Cells) is already assigned for scope '1'. Ignoring profile (Rows)."));
        Assert.Equal(ObjectPoolScope.InvalidScopeID, other.ActiveScopeID);

        t.Manager.PopScope(1);
        t.Manager.PopScope(1);
        Assert.Equal(ObjectPoolScope.InvalidScopeID, profile.ActiveScopeID);
        Assert.Same(profile, t.Manager.PushScope(3, profile).Profile);
        Assert.Equal(3, profile.ActiveScopeID);
    }

    [Fact]
    public void ProfilesAreFreedWhenTheManagersSceneGoes()
    {
        // Created outside the host because a profile outlives the world. Its scope id must be
        // cleared even though scope 6 is not popped by hand, or the next world would find the
        // profile taken.
        var profile = new ObjectPoolPrewarmerProfile();
        using (var t = new PoolTestHost())
        {
            t.Manager.PushScope(6, profile);
            EngineObject.DestroyImmediate(t.Manager.SceneObject);
        }
        Assert.Equal(ObjectPoolScope.InvalidScopeID, profile.ActiveScopeID);
    }

    [Fact]
    public void HandlerPushesWhileEnabledAndPopsWhenDisabled()
    {
        using var t = new PoolTestHost();
        var obj = new SceneObject("Screen");
        // Kept inactive while the component is added, so that ScopeID is already 12 when enabling
        // the handler pushes its scope.
        obj.SetActive(false);
        var handler = obj.AddComponent<ObjectPoolScopeHandler>();
        handler.ScopeID = 12;
        obj.SetActive(true);

        Assert.NotNull(t.Manager.GetPoolScope(12));
        handler.Enabled = false;
        // No step comes before this check: disabling pops the scope at once, and one push means
        // one pop removes it.
        Assert.Null(t.Manager.GetPoolScope(12));
    }
}
