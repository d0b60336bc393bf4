/*
 * Tests CoroutineScheduler, which advances IEnumerator routines by hand-fed frame numbers and
 * times, and the pooled CoroutineNode. StartCoroutine already runs a routine up to its first
 * yield; UpdateAllCoroutines then resumes those whose wait is over. The iterator helpers below
 * serve as routines: they note their steps in lists, or their disposal in a finally block, and the
 * tests compare those lists.
 */
using System.Collections;
using Corvel.Core.Async;

namespace Game.Tests.Core;

public class CoroutineSchedulerTests
{
    /// <summary>
    /// An int waits for frames and a float for seconds, so the boxed type matters. Three frames
    /// from frame 10 resume at 13; 0.5 seconds from time 2 end at 2.5, so frame 1 at time 3
    /// resumes. Zero and negative waits resume at the next update.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0f, 13)]
    [InlineData(1, 10, 0f, 11)]
    [InlineData(0, 0, 0f, 1)]
    [InlineData(-2, 0, 0f, 1)]
    [InlineData(0.5f, 0, 2f, 1)]
    [InlineData(0f, 0, 0f, 1)]
    [InlineData(-1f, 0, 0f, 1)]
    public void RoutineRunsAgainWhenItsWaitIsOver(object wait, int startFrame, float startTime, int resumeFrame)
    {
        var scheduler = new CoroutineScheduler();
        var steps = new List<int>();
        int frame = startFrame;
        // Gives the scheduler its current frame and time before the start, because the wait is
        // counted from them.
        scheduler.UpdateAllCoroutines(startFrame, startTime);
        scheduler.StartCoroutine(Yielding(wait, () => steps.Add(frame)));

        // Goes two frames beyond the expected one, so a second or late resumption would show in
        // the list. The callback captures this same loop variable and so records the current
        // frame.
        for (frame = startFrame + 1; frame <= resumeFrame + 2; frame++)
        {
            // Time runs at one second per frame from the start time.
            scheduler.UpdateAllCoroutines(frame, startTime + (frame - startFrame));
        }

        Assert.Equal(new[] { resumeFrame }, steps);
        Assert.False(scheduler.HasCoroutines);
    }

    [Fact]
    public void NestedRoutineRunsFirstAndItsWaiterResumesOnceItFinished()
    {
        var scheduler = new CoroutineScheduler();
        var log = new List<string>();
        bool callback = false;

        scheduler.StartCoroutine(Outer(log), () => callback = true);
        scheduler.UpdateAllCoroutines(1, 0f);
        scheduler.UpdateAllCoroutines(2, 0f);

        Assert.Equal(new[] { "outer starts", "inner step 1", "inner step 2", "outer ends" }, log);
        Assert.True(callback);
        Assert.False(scheduler.HasCoroutines);
    }

    [Fact]
    public void StoppingARoutineStopsTheOneItWaitsForFirst()
    {
        var scheduler = new CoroutineScheduler();
        var disposed = new List<string>();
        var outer = scheduler.StartCoroutine(Tracked("outer", disposed, Tracked("inner", disposed, Forever())))!;

        scheduler.StopCoroutine(outer);
        scheduler.UpdateAllCoroutines(1, 0f);

        // Stopping the outer routine must dispose of the inner one too. The names are sorted, so
        // this checks that both finally blocks ran.
        Assert.Equal(new[] { "inner", "outer" }, disposed.Order());
        Assert.False(scheduler.HasCoroutines);
    }

    [Fact]
    public void StopAllReleasesEveryRoutine()
    {
        var scheduler = new CoroutineScheduler();
        var disposed = new List<string>();
        scheduler.StartCoroutine(Tracked("a", disposed, Forever()));
        scheduler.StartCoroutine(Tracked("b", disposed, Forever()));

        scheduler.StopAllCoroutines();

        // The routine started last is released first.
        Assert.Equal(new[] { "b", "a" }, disposed);
        Assert.False(scheduler.HasCoroutines);
    }

    /// <summary>
    /// The first step runs inside StartCoroutine, so the exception for an unsupported yield reaches
    /// the caller directly.
    /// </summary>
    [Fact]
    public void UnknownYieldIsRefusedAndTheRoutineLeavesTheList()
    {
        var scheduler = new CoroutineScheduler();

        var error = Assert.Throws<ArgumentException>(() => scheduler.StartCoroutine(Yielding("text", () => { })));

        Assert.Equal("CoroutineScheduler: Unexpected coroutine yield type: System.String", error.Message);
        Assert.False(scheduler.HasCoroutines);
        Assert.Null(scheduler.StartCoroutine(null));
    }

    [Fact]
    public void ReleasedNodesGoBackToThePoolAndExtraReleasesAreIgnored()
    {
        var node = CoroutineNode.Get(Forever());
        node.Release();
        // If the second release put the node into the pool again, the two Get calls below would
        // hand out the same node twice.
        node.Release();

        var first = CoroutineNode.Get(Forever());
        var second = CoroutineNode.Get(Forever());

        Assert.Same(node, first);
        Assert.NotSame(first, second);
        Assert.Equal((-1, -1f, false), (first.WaitForFrame, first.WaitForTime, first.Finished));
    }

    private static IEnumerator Yielding(object wait, Action after)
    {
        yield return wait;
        after();
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer starts");
        yield return Inner(log);
        log.Add("outer ends");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner step 1");
        yield return null;
        log.Add("inner step 2");
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Disposing an iterator runs its finally block only once execution has entered the try, which
    /// the first step inside StartCoroutine ensures.
    /// </summary>
    private static IEnumerator Tracked(string name, List<string> disposed, IEnumerator body)
    {
        try
        {
            yield return body;
        }
        finally
        {
            disposed.Add(name);
        }
    }
}
