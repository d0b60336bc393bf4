/*
 * Checks how a scope fills its pools ahead of use from a profile, and how that work is spread over
 * frames. PrewarmPool returns a routine for the manager to run, and FrameTime.RateLimiter tells it
 * whether the current frame still has milliseconds left. Time comes from the host's scripted
 * stopwatch: FrameWork advances it in the late pass and CostPerRead advances it at each budget
 * check, so the copies made per frame can be predicted exactly. The frame timer is shared and
 * stays on while a limiter is open, so several tests also check that it is switched off at the
 * end.
 */
using System.Collections;
using Corvel.Core.GameObjectPool;
using Engine;

namespace Game.Tests.Pool;

public class PrewarmTests
{
    /// <summary>Stands for the frame's own work: each late pass moves the scripted clock on.</summary>
    private sealed class FrameWork : Component
    {
        /// <summary>
        /// Null until AddFrameWork assigns it, which has to happen before the first late pass reads
        /// it.
        /// </summary>
        public ScriptedStopwatch Clock = null!;
        public long Milliseconds;

        protected override void OnLateUpdate() => Clock.Now += Milliseconds;
    }

    private static void AddFrameWork(PoolTestHost t, long milliseconds)
    {
        var work = new SceneObject("Work").AddComponent<FrameWork>();
        work.Clock = t.Clock;
        work.Milliseconds = milliseconds;
    }

    /// <summary>
    /// Pushes scope 7 with a one-entry profile and starts no prewarming itself. The template is
    /// returned too, because pooled sets are looked up by its instance id.
    /// </summary>
    private static (ObjectPoolScope Scope, SceneObject Template) ScopeWithProfile(PoolTestHost t, uint count)
    {
        var template = SceneObject.CreateTemplate("Tile");
        var profile = new ObjectPoolPrewarmerProfile();
        profile.m_gameObjectPrewarmData.Add(new GameObjectPrewarmData { Prefab = template, Count = count });
        return (t.Manager.PushScope(7, profile), template);
    }

    /// <summary>
    /// A set does not exist before the first copy is made, so a missing one is read as 0.
    /// </summary>
    private static int Pooled(ObjectPoolScope scope, EngineObject template) => scope.GetPooledSet(template.InstanceId)?.Count ?? 0;

    /// <summary>
    /// The interval is 1000 divided by the rate, cut to whole milliseconds: 60 gives 16 and 30
    /// gives 33. At 1001 the division yields 0, which is raised to 1 so work can still progress. A
    /// rate of 0 means no limit and is shown as -1.
    /// </summary>
    [Theory]
    [InlineData(60u, 16L)]
    [InlineData(30u, 33L)]
    [InlineData(1000u, 1L)]
    [InlineData(1001u, 1L)]
    [InlineData(0u, -1L)]
    public void BudgetIsWholeMillisecondsPerFrameAndNeverBelowOne(uint fps, long budget)
    {
        using var t = new PoolTestHost();
        // Declared after the host, so it is disposed first and closes its capture while the world
        // still exists.
        using var limiter = new FrameTime.RateLimiter(fps);
        Assert.Equal(budget, limiter.TickInterval);
    }

    [Fact]
    public void WithoutATargetEveryCopyIsMadeInTheFirstStep()
    {
        using var t = new PoolTestHost();
        var (scope, template) = ScopeWithProfile(t, 5);

        // A target of 0 sets no budget, so the routine never has to wait and finishes inside
        // StartRoutine, without a host step.
        var routine = t.Manager.StartRoutine(scope.PrewarmPool(0)!);

        Assert.False(routine.IsRunning);
        Assert.Equal(5, Pooled(scope, template));
        Assert.Equal(ObjectPoolScope.PrewarmState.Prewarmed, scope.PrewarmStatus);
        Assert.True(t.Logged(LogSeverity.Normal, "[Tile] Prewarming... Count: 5"));
        Assert.True(t.Logged(LogSeverity.Normal, "[Tile] Prewarming Complete: 5"));
        var set = scope.GetPooledSet(template.InstanceId)!;
        Assert.All(set.m_objects, o => Assert.False(((SceneObject)o).ActiveSelf));
        Assert.False(FrameTime.Instance.Enabled); // its only capture closed
    }

    [Fact]
    public void PrewarmingSpreadsOverFramesWithinTheBudget()
    {
        using var t = new PoolTestHost();
        var (scope, template) = ScopeWithProfile(t, 7);
        AddFrameWork(t, 10); // updates and drawing take 10 ms of the 16
        // The stopwatch returns the elapsed time first and adds the cost afterwards, so the first
        // check of a frame reads 10 and not 12.
        t.Clock.CostPerRead = 2; // and each copy about 2 ms

        t.Manager.StartRoutine(scope.PrewarmPool(60)!);
        Assert.Equal(0, Pooled(scope, template)); // the timer has not measured a frame yet
        var perFrame = new List<int>();
        // Seven copies are used up as 3 + 3 + 1; the fourth frame shows that nothing is added once
        // the target is met.
        for (int frame = 0; frame < 4; frame++)
        {
            int before = Pooled(scope, template);
            t.Host.Step();
            perFrame.Add(Pooled(scope, template) - before);
        }

        // Checks at 10, 12, 14 ms make copies; the check at 16 ms waits for the next frame.
        Assert.Equal(new[] { 3, 3, 1, 0 }, perFrame);
        Assert.Equal(ObjectPoolScope.PrewarmState.Prewarmed, scope.PrewarmStatus);
        Assert.True(t.Logged(LogSeverity.Normal, "[Tile] Prewarmed progress: 3/7"));
        Assert.False(FrameTime.Instance.Enabled);
    }

    [Fact]
    public void ASlowFrameMakesNoCopyAndLogsProgress()
    {
        using var t = new PoolTestHost();
        var (scope, template) = ScopeWithProfile(t, 2);
        // Twenty milliseconds already exceed the 16 allowed at 60 frames per second, so the first
        // check of each frame fails and the prewarm stays open at 0 of 2.
        AddFrameWork(t, 20);

        t.Manager.StartRoutine(scope.PrewarmPool(60)!);
        t.Host.StepFrames(3);

        Assert.Equal(0, Pooled(scope, template));
        Assert.Equal(ObjectPoolScope.PrewarmState.Prewarming, scope.PrewarmStatus);
        Assert.True(t.Count("[Tile] Prewarmed progress: 0/2") >= 3);
    }

    [Fact]
    public void ATargetAboveAThousandStillProgressesOneMillisecondAtATime()
    {
        using var t = new PoolTestHost();
        var (scope, template) = ScopeWithProfile(t, 3);
        // With a 1 ms budget the check at 0 ms passes and the next, at 1 ms, does not. That makes
        // one copy per frame, so three frames are needed for three copies.
        t.Clock.CostPerRead = 1;

        t.Manager.StartRoutine(scope.PrewarmPool(5000)!);
        t.Host.StepFrames(3);

        Assert.Equal(3, Pooled(scope, template));
        Assert.Equal(ObjectPoolScope.PrewarmState.Prewarmed, scope.PrewarmStatus);
    }

    [Fact]
    public void EntriesWithoutATemplateOrCountAreSkippedAndExistingObjectsCount()
    {
        using var t = new PoolTestHost();
        var cell = PoolTestHost.Template<CountingPoolable>("Cell");
        var marker = PoolTestHost.Template<Marker>("Marker");
        var profile = new ObjectPoolPrewarmerProfile();
        profile.m_poolablePrewarmData.Add(new PoolablePrewarmData { Prefab = null, Count = 4 });
        profile.m_poolablePrewarmData.Add(new PoolablePrewarmData { Prefab = cell, Count = 3 });
        profile.m_componentPrewarmData.Add(new ComponentPrewarmData { Prefab = marker, Count = 0 });
        var scope = t.Manager.PushScope(2, profile);
        // Has to match the pushed scope, because SpawnPoolable goes by the template's own scope
        // id.
        cell.PoolScopeID = 2;
        var spawned = t.Manager.SpawnPoolable(cell, null)!;
        // Leaves one object in the pool beforehand. Count is a total to reach, not a number to
        // add, so the prewarm makes two more and ends at 3 instead of 4.
        t.Manager.DespawnPoolable(spawned);

        t.Manager.StartRoutine(scope.PrewarmPool()!);

        Assert.Equal(3, Pooled(scope, cell));
        // A count of 0 skips the entry entirely: not even an empty set is created for it.
        Assert.Null(scope.GetPooledSet(marker.InstanceId));
        Assert.Equal(0, t.Count("[Marker]"));
        var copies = scope.GetPooledSet(cell.InstanceId)!.m_objects.Cast<CountingPoolable>().ToList();
        Assert.All(copies, c => Assert.Equal(cell.InstanceId, c.PrefabInstanceID));
        // Reuse takes from the end of the list, so the last stored copy is the next one handed
        // out.
        Assert.Same(copies[^1], t.Manager.SpawnPoolable(cell, null));
    }

    [Fact]
    public void AScopePrewarmsAtMostOnce()
    {
        using var t = new PoolTestHost();
        var (scope, _) = ScopeWithProfile(t, 1);
        Assert.Null(t.Manager.GetPoolScope(-1)!.PrewarmPool()); // no profile

        var first = scope.PrewarmPool()!;
        t.Manager.StartRoutine(first);

        // Null tells the caller there is nothing to run. The same answer is given above for a
        // scope without a profile, so callers must check before starting a routine.
        Assert.Null(scope.PrewarmPool());
        Assert.Equal(ObjectPoolScope.PrewarmState.Prewarmed, scope.PrewarmStatus);
    }

    [Fact]
    public void APerTemplateRoutineOutsideAPrewarmScopeDoesNothing()
    {
        using var t = new PoolTestHost();
        var template = SceneObject.CreateTemplate("Tile");
        var scope = t.Manager.GetPoolScope(-1)!;

        // Calls the per-template routine directly, without PrewarmPool having opened the prewarm.
        // It logs an error and ends before creating a set.
        t.Manager.StartRoutine(scope._PrewarmPrefab(template, 3, 0));

        Assert.Null(scope.GetPooledSet(template.InstanceId));
        Assert.True(t.Logged(LogSeverity.Error, "Cannot prewarm outside of prewarm scope!"));
    }

    [Fact]
    public void StoppingEarlyStillMarksThePrewarmDoneAndClosesTheCapture()
    {
        using var t = new PoolTestHost();
        var (scope, _) = ScopeWithProfile(t, 5);
        // Fifty milliseconds a frame leave no budget, so the routine is sure to be still waiting
        // when it is stopped.
        AddFrameWork(t, 50);

        var routine = t.Manager.StartRoutine(scope.PrewarmPool(60)!);
        t.Host.Step();
        Assert.True(FrameTime.Instance.Enabled);
        // Stopping has to run the routine's closing steps, or the timer would stay on for good.
        // The status becomes Prewarmed although the five copies were not made, so it says that
        // prewarming is over, not that the pool is full.
        routine.Stop();

        Assert.Equal(ObjectPoolScope.PrewarmState.Prewarmed, scope.PrewarmStatus);
        Assert.False(FrameTime.Instance.Enabled);
        Assert.Equal(0, t.Count("Prewarming Complete"));
    }

    [Fact]
    public void TheTimerStaysOnUntilTheLastOfTwoLimitersCloses()
    {
        using var t = new PoolTestHost();
        var a = new FrameTime.RateLimiter(60);
        var b = new FrameTime.RateLimiter(30);
        Assert.False(a.CanProcessMoreInThisFrame()); // not ready before its first update
        t.Host.Step();
        Assert.True(FrameTime.Instance.IsReady);
        Assert.True(a.CanProcessMoreInThisFrame());

        a.Dispose();
        // The second call must not count. If it did, the capture count would fall from 2 to 0 and
        // the timer would go off while b still needs it.
        a.Dispose();
        Assert.True(FrameTime.Instance.Enabled);
        Assert.Equal(1, FrameTime.Instance.CaptureCount);
        b.Dispose();
        Assert.False(FrameTime.Instance.Enabled);
        Assert.False(FrameTime.Instance.IsReady);
        Assert.Equal(0, FrameTime.Instance.FrameElapsedMilliseconds);
    }

    [Fact]
    public void TheTimerRestartsOncePerFrameBeforeOtherUpdates()
    {
        using var t = new PoolTestHost();
        using var limiter = new FrameTime.RateLimiter(60);
        // A frame this long runs the fixed step several times; the restart count must follow
        // frames, giving 3, and not fixed steps.
        t.Host.FrameSeconds = 0.05f; // several fixed steps per frame
        t.Host.StepFrames(3);

        Assert.Equal(3, t.Clock.Restarts);
        Assert.Equal(-32000, FrameTime.Instance.ExecutionOrder);
    }

    [Fact]
    public void HandlerPrewarmsItsScopeByItselfWhenAsked()
    {
        using var t = new PoolTestHost();
        var template = SceneObject.CreateTemplate("Leaf");
        var profile = new ObjectPoolPrewarmerProfile();
        profile.m_gameObjectPrewarmData.Add(new GameObjectPrewarmData { Prefab = template, Count = 2 });
        var obj = new SceneObject("Screen");
        obj.SetActive(false);
        var handler = obj.AddComponent<ObjectPoolScopeHandler>();
        (handler.ScopeID, handler.Profile, handler.AutoPrewarm) = (9, profile, true);

        // Activation pushes scope 9 and runs its prewarm in the same call. There is no frame
        // target to wait for, so both copies exist without a step.
        obj.SetActive(true);

        Assert.Equal(2, Pooled(t.Manager.GetPoolScope(9)!, template));
    }

    [Fact]
    public void ManagerPrewarmsTheGenericScopeByItselfWhenAsked()
    {
        var profile = new ObjectPoolPrewarmerProfile();
        // Filled in by the callback, since the template is created there, after the host has set
        // up its world.
        SceneObject? template = null;

        // The callback runs while the manager's node is inactive, so the profile and the flag are
        // in place when the manager wakes and prewarms its generic scope.
        using var t = new PoolTestHost(m =>
        {
            template = SceneObject.CreateTemplate("Seed");
            profile.m_gameObjectPrewarmData.Add(new GameObjectPrewarmData { Prefab = template, Count = 4 });
            m.GenericScopePrewarmerProfile = profile;
            m.AutoPrewarm = true;
        });

        var generic = t.Manager.GetPoolScope(ObjectPoolScope.GenericScopeID)!;
        Assert.Equal(-1, profile.ActiveScopeID);
        Assert.Equal(4, Pooled(generic, template!));
    }
}
