/*
 * Checks the awaitable operations that routines can yield on, and the handles that stop a routine
 * and dispose what it yielded. Most tests start a routine on a Runner component in a HeadlessHost
 * and step frames by hand, so they can tell in which frame a waiter goes on. WaitFor is the usual
 * waiter, and Frames, CompleteAfterAFrame and Hold are the small routines used as work.
 * FramesUntil counts the steps until a condition holds.
 */
using System.Collections;
using Corvel.Core.Async;
using Engine;

namespace Game.Tests.Core;

public class AsyncOperationTests
{
    [Fact]
    public void OperationCompletedBeforeTheWaitEndsTheWaiterAtItsFirstStep()
    {
        using var host = new HeadlessHost();
        var op = new AsyncOperation().Complete();
        bool done = false;

        // Starting a routine runs it up to its first real wait. The operation is already complete,
        // so the callback runs here without a single frame step.
        RoutineHost(host).StartRoutine(WaitFor(op, () => done = true));

        Assert.True(done);
    }

    [Fact]
    public void WaiterResumesInTheFrameAfterCompletion()
    {
        using var host = new HeadlessHost();
        var op = new AsyncOperation<int>();
        bool done = false;
        RoutineHost(host).StartRoutine(WaitFor(op, () => done = true));
        host.StepFrames(3);
        Assert.False(done);
        Assert.Equal(0, op.Data);

        // Completion comes from another thread, and Join makes sure it has happened before the
        // next step. The waiter polls the operation, so it goes on in that one step.
        var worker = new Thread(() => op.CompleteWithData(42));
        worker.Start();
        worker.Join();
        host.Step();

        Assert.True(done);
        Assert.Equal((true, 42), (op.IsComplete, op.Data));
    }

    [Fact]
    public void RunnerYieldsZeroEachStepUntilCompleteAndResetChangesNothing()
    {
        var op = new AsyncOperation<bool>();

        // Steps the operation by hand without a host: MoveNext answers true while it is pending,
        // and Reset does not undo a completion.
        Assert.True(op.MoveNext());
        Assert.Equal(0, op.Current);
        Assert.False(op.Data);
        op.CompleteWithData(true);
        op.Reset();

        Assert.False(op.MoveNext());
        Assert.True(op.IsComplete);
        Assert.True(op.Data);
    }

    /// <summary>
    /// -1 means no work is ever set, and the operation then completes after one frame. Empty work
    /// completes as the routine starts, in 0 frames, and two frames of work take 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void EnumeratorOperationCompletesWhenItsWorkHasRun(int workFrames, int framesToComplete)
    {
        using var host = new HeadlessHost();
        var op = new AsyncEnumerator();
        if (workFrames >= 0)
        {
            op.SetEnumerator(Frames(workFrames));
        }
        RoutineHost(host).StartRoutine(WaitFor(op, () => { }));

        Assert.Equal(framesToComplete, FramesUntil(host, () => op.IsComplete));
    }

    [Fact]
    public void EnumeratorOperationWithAResultWaitsForItsWorkAndThenForTheResult()
    {
        using var host = new HeadlessHost();
        var op = new AsyncEnumerator<string>();
        RoutineHost(host).StartRoutine(WaitFor(op, () => { }));
        host.StepFrames(2);

        // The wait began before there was any work. The work needs one frame, yet after ten the
        // operation is still open because its result has not been given.
        op.SetEnumerator(Frames(1));
        host.StepFrames(10);
        Assert.False(op.IsComplete);

        op.CompleteWithData("loaded");
        host.Step();
        Assert.Equal((true, "loaded"), (op.IsComplete, op.Data));
    }

    [Fact]
    public void EnumeratorOperationWithAResultCompletedByItsWorkEndsWithIt()
    {
        using var host = new HeadlessHost();
        var op = new AsyncEnumerator<int>();
        // The work delivers the result in its own last step, so work, operation and waiter all
        // finish within one frame.
        op.SetEnumerator(CompleteAfterAFrame(op, 7));
        bool done = false;
        RoutineHost(host).StartRoutine(WaitFor(op, () => done = true));

        host.Step();

        Assert.True(done);
        Assert.Equal(7, op.Data);
    }

    [Fact]
    public void DisposableCoroutineStopsTheRoutineAndDisposesWhatItHeld()
    {
        using var host = new HeadlessHost();
        var owner = RoutineHost(host);
        var held = new Disposable();
        bool finallyRan = false;

        var handle = owner.StartDisposableCoroutine(Hold(held, () => finallyRan = true));
        Assert.True(handle.Routine!.IsRunning);
        // Stopping disposes the suspended iterator, which runs its finally block, and also the
        // object it had yielded.
        owner.StopAndDisposeCoroutine(handle);

        Assert.True(finallyRan);
        Assert.Equal(1, held.Disposals);
        Assert.Null(handle.Routine);
        // Disposing again, or passing null, must do nothing; the count below stays at 1.
        handle.Dispose();
        owner.StopAndDisposeCoroutine(null);
        owner.DisposeCoroutine(null);
        Assert.Equal(1, held.Disposals);
    }

    [Fact]
    public void HandleOfADestroyedComponentIsStillDisposed()
    {
        using var host = new HeadlessHost();
        var owner = RoutineHost(host);
        var held = new Disposable();
        var handle = owner.StartDisposableCoroutine(Hold(held, () => { }));
        // Destroying the owner must not keep its handle from releasing what the routine held.
        EngineObject.DestroyImmediate(owner.SceneObject);

        owner.StopAndDisposeCoroutine(handle);

        Assert.Equal(1, held.Disposals);
    }

    internal static Component RoutineHost(HeadlessHost host) => new SceneObject("Routines").AddComponent<Runner>();

    /// <summary>
    /// The condition is tested before the first step, so one that already holds gives 0. The limit
    /// of 100 ends a wait that would never finish, and the wrong count then fails the test.
    /// </summary>
    private static int FramesUntil(HeadlessHost host, Func<bool> condition)
    {
        int frames = 0;
        while (!condition() && frames < 100)
        {
            host.Step();
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// The callback runs in the same step in which the yielded operation ends.
    /// </summary>
    private static IEnumerator WaitFor(IEnumerator op, Action then)
    {
        yield return op;
        then();
    }

    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    private static IEnumerator CompleteAfterAFrame(AsyncEnumerator<int> op, int value)
    {
        yield return null;
        op.CompleteWithData(value);
    }

    /// <summary>
    /// Yields the same object twice, so the routine is still suspended when a test stops it. The
    /// callback sits in finally and therefore runs on disposal too.
    /// </summary>
    private static IEnumerator Hold(IDisposable held, Action onFinally)
    {
        try
        {
            yield return held;
            yield return held;
        }
        finally
        {
            onFinally();
        }
    }

    public sealed class Runner : Component
    {
    }

    private sealed class Disposable : IDisposable
    {
        /// <summary>
        /// Counted rather than flagged, so that a second disposal is noticed.
        /// </summary>
        public int Disposals;

        public void Dispose() => Disposals++;
    }
}
