/*
 * Checks despawns that the pool manager carries out later. A delayed despawn adds an entry to the
 * object's pool scope and turns on the manager's late pass; each step ticks the waiting scopes,
 * returns due objects to their pools and drops scopes with nothing left. The late pass turns
 * itself off once no scope waits, so most tests end by checking that flag. PoolTestHost supplies
 * the manager and the frames.
 */
using Corvel.Core.GameObjectPool;
using Engine;

namespace Game.Tests.Pool;

public class DelayedDespawnTests
{
    [Fact]
    public void ADelayOfZeroIsCarriedOutInTheNextLatePassWhichThenSwitchesOff()
    {
        using var t = new PoolTestHost();
        var template = SceneObject.CreateTemplate("Splash");
        var splash = t.Manager.SpawnGeneric(template, null)!;

        // Even a delay of 0 is not carried out inside the call: the object stays active until the
        // late pass of the next step.
        t.Manager.DespawnGenericDelayed(splash, 0f);
        Assert.True(t.Manager.LateUpdateEnabled);
        Assert.True(splash.ActiveSelf);
        t.Host.Step();

        Assert.False(splash.ActiveSelf);
        // Scope -1 is the one used when a spawn names no scope.
        Assert.Equal(1, t.Manager.GetPoolScope(-1)!.GetPooledSet(template.InstanceId)!.Count);
        Assert.False(t.Manager.LateUpdateEnabled);
        Assert.Equal(0, t.Manager.PendingDelayedDespawnScopeCount);
    }

    [Fact]
    public void ADirectDespawnCancelsThePendingOneAndTheLatePassFindsNothing()
    {
        using var t = new PoolTestHost();
        var template = PoolTestHost.Template<CountingPoolable>("Card");
        var card = t.Manager.SpawnPoolable(template, null)!;

        t.Manager.DespawnPoolableDelayed(card, 0f);
        // The direct despawn removes the waiting entry at once. If it stayed, the late pass would
        // despawn the card again, and the despawn count and the log below would show it.
        t.Manager.DespawnPoolable(card);
        Assert.Equal(0, t.Manager.GetPoolScope(-1)!.PendingDelayedDespawnCount);
        t.Host.Step();

        Assert.Equal(1, card.Despawns);
        Assert.False(t.Manager.LateUpdateEnabled);
        Assert.Equal(0, t.Count("already back in its pool"));
    }

    [Fact]
    public void EntriesWaitForTheirOwnClock()
    {
        using var t = new PoolTestHost();
        var template = PoolTestHost.Template<Marker>("Fx");
        var scaled = t.Manager.SpawnGeneric(template, null)!;
        var real = t.Manager.SpawnGeneric(template, null)!;
        GameTime.TimeScale = 0f; // game time stands still, real time goes on

        t.Manager.DespawnGenericDelayed(scaled, 0.1f);
        t.Manager.DespawnGenericDelayed(real, 0.1f, independentTime: true);
        // By now 0.2 seconds of real time have passed and none of game time, so only the entry
        // with independentTime is due.
        t.Host.Advance(0.2f);

        Assert.True(scaled.SceneObject.ActiveSelf);
        Assert.False(real.SceneObject.ActiveSelf);
        GameTime.TimeScale = 1f;
        // With the scale back at 1 the game clock covers the 0.1 seconds that the other entry
        // still waits for.
        t.Host.Advance(0.2f);
        Assert.False(scaled.SceneObject.ActiveSelf);
        Assert.False(t.Manager.LateUpdateEnabled);
    }

    [Fact]
    public void ASecondDelayedDespawnKeepsTheFirstEntry()
    {
        using var t = new PoolTestHost();
        var obj = t.Manager.SpawnGeneric(SceneObject.CreateTemplate("Cell"), null)!;

        t.Manager.DespawnGenericDelayed(obj, 0f);
        // The second request is refused with a warning. Had it replaced the first, the object
        // would still be active after one step, with 100 seconds to go.
        t.Manager.DespawnGenericDelayed(obj, 100f);
        t.Host.Step();

        Assert.False(obj.ActiveSelf);
        Assert.True(t.Logged(LogSeverity.Warning, "Attempting to despawn a GameObject that is already in the process of despawning! Don't do this ;)"));
    }

    [Fact]
    public void TwoScopesEmptiedInTheSamePassAreBothTickedAndUnregistered()
    {
        using var t = new PoolTestHost();
        var template = SceneObject.CreateTemplate("Cell");
        t.Manager.PushScope(1, null);
        t.Manager.PushScope(2, null);
        var a = t.Manager.SpawnGeneric(template, null, scopeID: 1)!;
        var b = t.Manager.SpawnGeneric(template, null, scopeID: 2)!;
        var later = t.Manager.SpawnGeneric(template, null, scopeID: 2)!;

        // Scope 1 runs empty during the pass while scope 2 still has to be ticked, so removing the
        // first must not make the loop skip the second. Scope 2 keeps one entry with a longer
        // delay and has to stay registered.
        t.Manager.DespawnGenericDelayed(a, 0f, scopeID: 1);
        t.Manager.DespawnGenericDelayed(b, 0f, scopeID: 2);
        t.Manager.DespawnGenericDelayed(later, 1f, scopeID: 2);
        // This counts scopes and not entries: three despawns wait in two scopes.
        Assert.Equal(2, t.Manager.PendingDelayedDespawnScopeCount);
        t.Host.Step();

        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.True(later.ActiveSelf);
        Assert.Equal(1, t.Manager.PendingDelayedDespawnScopeCount);
        // Advancing 1.1 seconds passes the 1 second delay of the last entry, which empties scope 2
        // and turns the late pass off.
        t.Host.Advance(1.1f);

        Assert.False(later.ActiveSelf);
        Assert.Equal(0, t.Manager.PendingDelayedDespawnScopeCount);
        Assert.False(t.Manager.LateUpdateEnabled);
    }

    [Fact]
    public void ATargetDestroyedWhileWaitingIsDroppedNotPooled()
    {
        using var t = new PoolTestHost();
        var template = SceneObject.CreateTemplate("Cell");
        var obj = t.Manager.SpawnGeneric(template, null)!;
        t.Manager.DespawnGenericDelayed(obj, 0f);

        // The object dies while its entry still waits. The pass must drop the entry without
        // pooling it, or the next spawn could hand out a destroyed object.
        EngineObject.DestroyImmediate(obj);
        t.Host.Step();

        Assert.Equal(0, t.Manager.GetPoolScope(-1)!.GetPooledSet(template.InstanceId)!.Count);
        Assert.False(t.Manager.LateUpdateEnabled);
        Assert.True(t.Manager.SpawnGeneric(template, null)!.IsAlive);
    }
}
