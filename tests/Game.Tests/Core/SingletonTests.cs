/*
 * Checks how singletons are created, found, refused and replaced, using five small nested classes
 * that each derive from a different base. Tests that need a world open a SingletonTestHost, which
 * empties the slots before and after; tests of the plain, non-component singleton reset the slots
 * themselves. Timing matters: a component added outside a scene build wakes within AddComponent,
 * while one added inside a Scenes.Register callback wakes later. The callbacks use that gap to ask
 * for an instance that is placed but not yet awake.
 */
using Corvel.Core;
using Engine;

namespace Game.Tests.Core;

public class SingletonTests
{
    [Fact]
    public void OnDemandManagerIsCreatedOnceAsASurvivingRootNamedAfterItsClass()
    {
        using var t = new SingletonTestHost();

        var first = OnDemand.Instance;
        var second = OnDemand.Instance;

        Assert.Same(first, second);
        Assert.Equal("OnDemand", first.SceneObject.Name);
        Assert.Null(first.SceneObject.Parent);
        Assert.True(first.SceneObject.SurvivesSceneLoad);
        // OnCreated ran once although Instance was read twice.
        Assert.Equal(1, first.CreatedCount);
        Assert.Equal(-31998, first.ExecutionOrder);
    }

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void MisuseRaisesTheExactMessageAndRegistersNothing(Func<HeadlessHost, object> misuse, string message)
    {
        using var t = new SingletonTestHost();

        var error = Assert.Throws<SingletonException>(() => misuse(t.Host));

        // The whole text is compared, so the space after the last colon in the first case counts.
        Assert.Equal(message, error.Message);
        Assert.IsAssignableFrom<InvalidOperationException>(error);
        Assert.False(InScene.Exists);
        Assert.False(NoFlags.Exists);
    }

    /// <summary>
    /// The cases take the host because the first has to boot a scene; the other two ignore it.
    /// </summary>
    public static TheoryData<Func<HeadlessHost, object>, string> MisuseCases() => new()
    {
        { AskWhileTwoCopiesAreInTheScene, "Multiple instances of Searched attached to A, B objects: " },
        { _ => InScene.Instance, "Creating Singleton: InScene these should be instantiated in the scene not at runtime" },
        { _ => NoFlags.Instance, "Creating Singleton: NoFlags. Singleton is missing SingletonFlagsAttribute!" },
    };

    // Copies register as they wake, so two are only ever found while a scene is still being built.
    private static object AskWhileTwoCopiesAreInTheScene(HeadlessHost host)
    {
        Exception? error = null;
        // Starts as true so that the check after the boot fails unless the catch block ran and
        // found nothing registered.
        bool registeredWhenRefused = true;
        Scenes.Register("TwoCopies", scene =>
        {
            new SceneObject("A").AddComponent<Searched>();
            new SceneObject("B").AddComponent<Searched>();
            try
            {
                _ = Searched.Instance;
            }
            catch (SingletonException e)
            {
                // Kept and thrown again after the boot, so that the scene is unregistered first
                // and the caller's Assert.Throws still sees it.
                error = e;
                registeredWhenRefused = Searched.Exists;
            }
        });
        try
        {
            host.Boot("TwoCopies");
        }
        finally
        {
            Scenes.Unregister("TwoCopies");
        }
        Assert.False(registeredWhenRefused);
        // If nothing was raised, the plain InvalidOperationException fails the caller, since
        // Assert.Throws wants exactly SingletonException.
        throw error ?? new InvalidOperationException("no error was raised");
    }

    [Fact]
    public void SceneOnlyManagerIsReturnedOnceItWoke()
    {
        using var t = new SingletonTestHost();
        var placed = new SceneObject("Placed").AddComponent<InScene>();

        Assert.Same(placed, InScene.Instance);
        Assert.False(placed.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void AnInstanceLeftInAReplacedWorldNoLongerCounts()
    {
        OnDemand stale;
        using var first = new SingletonTestHost();
        stale = OnDemand.Instance;
        // A second world without a reset of the slots, as when one host ends and another begins.
        using var second = new HeadlessHost();
        // The slot was not reset, yet an instance that belongs to another world is not counted as
        // existing.
        Assert.False(OnDemand.Exists);
        var fresh = OnDemand.Instance;
        Assert.NotSame(stale, fresh);
        Assert.Same(second.World, fresh.SceneObject.World);
    }

    [Fact]
    public void SecondCopyWakingIsDestroyedAndTheFirstStaysRegistered()
    {
        using var t = new SingletonTestHost();
        var first = new SceneObject("First").AddComponent<InScene>();

        var duplicate = new SceneObject("Second").AddComponent<InScene>();

        Assert.True(duplicate.IsDestroyed);
        // The duplicate is reported through the log rather than thrown, so AddComponent returns
        // normally and the destroyed copy can be inspected.
        Assert.True(t.Log.Contains(LogSeverity.Exception, "Multiple instances of singleton (type:InScene) detected! Very strange!"));
        Assert.True(InScene.Exists);
        Assert.Same(first, InScene.Instance);
    }

    [Fact]
    public void ManagerFoundBeforeItWokeIsNotRejectedWhenItWakes()
    {
        using var t = new SingletonTestHost();
        Searched? placed = null;
        Searched? found = null;
        Scenes.Register("Found", _ =>
        {
            var parent = new SceneObject("Parent");
            var child = new SceneObject("Child");
            child.SetParent(parent);
            placed = child.AddComponent<Searched>();
            // The search finds the component before it wakes and registers it. When it wakes later
            // it must recognise itself in the slot, or it would be destroyed as a duplicate.
            found = Searched.Instance;
        });
        try
        {
            t.Host.Boot("Found");
        }
        finally
        {
            Scenes.Unregister("Found");
        }

        Assert.Same(placed, found);
        Assert.False(placed!.IsDestroyed);
        // Being found and then waking are two ways into the set-up, but OnCreated may run only
        // once.
        Assert.Equal(1, placed.CreatedCount);
        Assert.Same(placed, Searched.Instance);
        // It was placed under Parent, yet ends as a root object that survives scene loads.
        Assert.Null(placed.SceneObject.Parent);
        Assert.True(placed.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void ExistsNeverCreatesAndIsFalseOnceTheInstanceIsDestroyed()
    {
        using var t = new SingletonTestHost();

        Assert.False(OnDemand.Exists);
        // Looks for the object by its class name, to show that reading Exists created nothing.
        Assert.Null(t.Host.World.FindObject("OnDemand"));

        var instance = OnDemand.Instance;
        Assert.True(OnDemand.Exists);
        EngineObject.Destroy(instance.SceneObject);

        Assert.False(OnDemand.Exists);
        var replacement = OnDemand.Instance;
        Assert.NotSame(instance, replacement);
    }

    [Fact]
    public void SimpleSingletonRefusesASecondConstructionAndStartsFreshAfterDestroy()
    {
        // Plain is not a component and needs no world, so the slots are reset here and in the
        // finally block instead of by a SingletonTestHost.
        SingletonSlots.ResetAllForTests();
        try
        {
            var first = Plain.Instance;

            var error = Assert.Throws<SingletonException>(() => new Plain());
            // FullName joins a nested type with a plus sign, so the message names
            // Game.Tests.Core.SingletonTests+Plain.
            Assert.Equal($"Singleton {typeof(Plain).FullName} already exist! Are you trying to instantiate it manually?", error.Message);
            Assert.Same(first, Plain.Instance);

            Plain.Destroy();
            var second = Plain.Instance;

            Assert.NotSame(first, second);
            Assert.Equal(1, first.Disposals);
            Assert.Equal(0, second.Disposals);
            // The first Destroy removes the second instance; the next finds none registered and
            // throws.
            Assert.Throws<InvalidOperationException>(() => { Plain.Destroy(); Plain.Destroy(); });
        }
        finally
        {
            SingletonSlots.ResetAllForTests();
        }
    }

    [Fact]
    public void DirectConstructionWithNoneRegisteredLeavesItUnregistered()
    {
        SingletonSlots.ResetAllForTests();
        try
        {
            // With the slot empty the constructor does not throw, but it does not claim the slot
            // either, so Instance below builds an object of its own.
            var loose = new Plain();

            Assert.False(Plain.Exists);
            Assert.NotSame(loose, Plain.Instance);
        }
        finally
        {
            SingletonSlots.ResetAllForTests();
        }
    }

    /// <summary>
    /// Reading Instance creates this one when none exists.
    /// </summary>
    public sealed class OnDemand : SingletonBehaviour<OnDemand>
    {
        public int CreatedCount;

        protected override void OnCreated()
        {
            base.OnCreated();
            CreatedCount++;
        }
    }

    /// <summary>
    /// Serves the tests in which Instance has to find a component already placed in the scene; the
    /// counter shows how often OnCreated ran.
    /// </summary>
    public sealed class Searched : Singleton<Searched>
    {
        public int CreatedCount;

        protected override void OnCreated()
        {
            base.OnCreated();
            CreatedCount++;
        }
    }

    /// <summary>
    /// Must be placed in a scene: reading Instance with none there throws instead of creating one.
    /// </summary>
    public sealed class InScene : SceneSingleton<InScene>
    {
    }

    /// <summary>
    /// Derives straight from BaseSingleton and carries no SingletonFlagsAttribute, so reading
    /// Instance is refused.
    /// </summary>
    public sealed class NoFlags : BaseSingleton<NoFlags>
    {
    }

    public sealed class Plain : SimpleSingleton<Plain>
    {
        /// <summary>
        /// Counts Dispose calls, which shows that Destroy disposes the registered instance once and
        /// leaves its successor alone.
        /// </summary>
        public int Disposals;

        public override void Dispose() => Disposals++;
    }
}
