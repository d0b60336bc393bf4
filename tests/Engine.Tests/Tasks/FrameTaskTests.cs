/*
 * Tests how FrameTask awaits resume on a HeadlessHost whose frames last 0.1 s and pass only when a
 * test steps them. A body runs inside its call up to the first pending await; its later parts run
 * in later frames and append to the log, often with the frame number, so the expected lists state
 * order and timing together. Cancellation, failures in tasks that are forgotten, async void or
 * dropped, and returns from another thread are covered as well. xUnit builds a new instance for
 * each test, so host and log start fresh, and Dispose ends the host.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class FrameTaskTests : IDisposable
{
    private readonly HeadlessHost m_host = new() { FrameSeconds = 0.1f };
    private readonly List<string> m_log = new();

    public void Dispose() => m_host.Dispose();

    private void Mark(string what) => m_log.Add($"{what}@{GameTime.FrameCount}");

    [Fact]
    public void AwaitsResumeBetweenTheFramePhasesInAFixedOrder()
    {
        var owner = new SceneObject("owner").AddComponent<PhaseProbe>();
        // Must be set before the first Step, because the probe writes to it as soon as OnStart has
        // run.
        owner.Log = m_log;
        m_host.Step(); // frame 1: started

        IEnumerator Routine()
        {
            yield return null;
            m_log.Add("routine");
            yield return WaitEndOfFrame.Instance;
            m_log.Add("routine end of frame");
        }

        async Task Awaiting()
        {
            await FrameTask.NextUpdate();
            m_log.Add("await update");
            await FrameTask.EndOfFrame();
            m_log.Add("await end of frame");
        }

        owner.StartRoutine(Routine());
        var task = Awaiting();
        Tweens.FromTo(0f, 1f, 1f, _ => m_log.Add("tween"));
        // Drops whatever the first frame wrote, so the list below holds exactly one frame. The
        // routine and the awaiting body lose nothing here, as both wait before they write.
        m_log.Clear();
        m_host.Step();
        // The routine was started before the awaiting body, yet in both phases the await comes
        // first: the order follows from the phase, not from who began waiting earlier.
        Assert.Equal(new[] { "update", "tween", "await update", "routine", "late", "await end of frame", "routine end of frame" }, m_log);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void TheFirstStepRunsInsideTheCallAndLaterStepsInTheFrames()
    {
        async Task Body()
        {
            Mark("first");
            await FrameTask.NextUpdate();
            Mark("second");
            // Counted from the frame that resumed the body: frame 2 plus 3 gives "third@5".
            await FrameTask.Frames(3);
            Mark("third");
            await FrameTask.Frames(0); // nothing to wait for: goes on at once
            Mark("fourth");
        }

        m_host.Step();
        var task = Body();
        Assert.Equal(new[] { "first@1" }, m_log);
        m_host.StepFrames(5);
        Assert.Equal(new[] { "first@1", "second@2", "third@5", "fourth@5" }, m_log);
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// At scale 1 the clock reads 0.1, 0.2, 0.3, so 0.25 s is passed in frame 3. At scale 0.5 each
    /// frame adds 0.05 and five are needed. Unscaled waits ignore the scale and end in frame 3 even
    /// when game time stands still. A wait of zero seconds still resumes in frame 1, unlike
    /// Frames(0), which goes on inside the call.
    /// </summary>
    public static TheoryData<string, float, int> TimedWaits => new()
    {
        // kind, time scale, frame at which it resumes (0.1 s frames, 0.25 s wait)
        { "scaled", 1f, 3 },
        { "scaled", 0.5f, 5 },
        { "unscaled", 0.5f, 3 },
        { "unscaled", 0f, 3 },
        { "scaled zero", 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void TimedAwaitsFollowTheirClock(string kind, float timeScale, int resumeFrame)
    {
        GameTime.TimeScale = timeScale;

        async Task Body()
        {
            await (kind switch
            {
                "scaled" => FrameTask.Seconds(0.25f),
                "unscaled" => FrameTask.UnscaledSeconds(0.25f),
                _ => FrameTask.Seconds(0f),
            });
            Mark("done");
        }

        _ = Body();
        m_host.StepFrames(6);
        Assert.Equal(new[] { $"done@{resumeFrame}" }, m_log);
    }

    [Fact]
    public void EndOfFrameAwaitedInsideTheEndOfAFrameWaitsForTheNextOne()
    {
        async Task Body()
        {
            await FrameTask.EndOfFrame();
            Mark("end");
            // This wait is made while the end of frame 1 is being run. If the same pass served it
            // too, both marks would carry frame 1, and a loop of such awaits would never leave the
            // frame.
            await FrameTask.EndOfFrame();
            Mark("next end");
        }

        _ = Body();
        m_host.StepFrames(3);
        Assert.Equal(new[] { "end@1", "next end@2" }, m_log);
    }

    [Fact]
    public void CancellingAWaitEndsItAtTheNextRunWithACancellation()
    {
        using var source = new CancellationTokenSource();

        async Task Body()
        {
            try
            {
                await FrameTask.Seconds(100f, source.Token);
                Mark("elapsed");
            }
            catch (OperationCanceledException)
            {
                Mark("cancelled");
                // Rethrowing matters: an async method that ends with OperationCanceledException
                // gives a task in the Canceled state, while swallowing it here would make the task
                // end as successful.
                throw;
            }
        }

        var task = Body();
        m_host.StepFrames(2);
        source.Cancel();
        Assert.Empty(m_log); // never resumed from inside Cancel
        m_host.Step();
        Assert.Equal(new[] { "cancelled@3" }, m_log);
        Assert.True(task.IsCanceled);
        Assert.Equal(0, m_host.World.Tasks.PendingWaits);
    }

    [Fact]
    public void AnAlreadyCancelledTokenEndsTheAwaitAtOnce()
    {
        using var source = new CancellationTokenSource();
        source.Cancel();

        async Task Body() => await FrameTask.NextUpdate(source.Token);

        var task = Body();
        Assert.True(task.IsCanceled);
        task.Forget();
        Assert.Empty(m_host.Log!.Messages(LogSeverity.Exception)); // a cancellation is not a failure
    }

    [Fact]
    public void AFailureInAForgottenTaskIsLogged()
    {
        async Task Failing()
        {
            await FrameTask.NextUpdate();
            throw new InvalidOperationException("lost in the background");
        }

        Failing().Forget();
        m_host.StepFrames(2);
        Assert.True(m_host.Log!.Contains(LogSeverity.Exception, "lost in the background"));
    }

    [Fact]
    public void AFailureInAnAsyncVoidMethodIsLogged()
    {
        // An async void method has no task to hold its exception, so the runtime posts it to the
        // synchronization context that was current when the method was called. That is why a Step
        // has to come before the call.
        async void Failing()
        {
            await FrameTask.NextUpdate();
            throw new InvalidOperationException("async void failure");
        }

        m_host.Step(); // from here on the world's context is the test's, as it is the game's
        Failing();
        m_host.StepFrames(2);
        Assert.True(m_host.Log!.Contains(LogSeverity.Exception, "async void failure"));
    }

    [Fact]
    public void ATaskNobodyObservedIsLoggedOnTheFrameLoopWhenTurnedOn()
    {
        // The runtime reports an unobserved failure only when the dropped task is finalised, hence
        // the forced collection and the wait below. The report is then held until the next Step,
        // which writes it to the log.
        using var logging = m_host.World.Tasks.LogUnobservedFailures();
        DropAFailedTask();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Empty(m_host.Log!.Messages(LogSeverity.Exception)); // not from the finaliser thread
        m_host.Step();
        Assert.True(m_host.Log!.Contains(LogSeverity.Exception, "dropped on the floor"));
    }

    /// <summary>
    /// Kept out of line so that no reference to the task can linger in the caller's frame, which
    /// could keep the collection from finalising it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropAFailedTask() => _ = Task.FromException(new InvalidOperationException("dropped on the floor"));

    [Fact]
    public void WorkFinishedOnAnotherThreadComesBackToTheFrameLoop()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        int resumedInFrame = -1;

        async Task Body()
        {
            // The await captures the current synchronization context, and this brings the rest of
            // the body back to the thread that steps the host.
            await Task.Run(() => Thread.Sleep(10));
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = GameTime.FrameCount;
        }

        m_host.Step();
        var task = Body();
        // The sleep takes real time, not game time, so the number of frames that pass is not
        // fixed. Hence the high limit here and only a lower bound on the frame below.
        Assert.True(m_host.StepUntil(() => task.IsCompleted, maxFrames: 500_000));
        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedInFrame >= 1);
    }

    [Fact]
    public void WaitsAreReusedSoAwaitingInALoopKeepsNoGarbageWaits()
    {
        async Task Loop()
        {
            for (int i = 0; i < 50; i++)
            {
                await FrameTask.NextUpdate();
            }
        }

        var a = Loop();
        var b = Loop();
        // The first await of each loop is made before any frame, so frame n completes the nth one
        // and 50 frames are just enough for both loops.
        m_host.StepFrames(50);
        Assert.True(a.IsCompletedSuccessfully && b.IsCompletedSuccessfully);
        Assert.Equal(0, m_host.World.Tasks.PendingWaits);
    }

    private sealed class PhaseProbe : Component
    {
        public List<string> Log = null!;
        /// <summary>
        /// Set by OnStart, so that updates are logged only once the component has started.
        /// </summary>
        private bool m_begun;

        protected internal override void OnStart() => m_begun = true;

        protected internal override void OnUpdate()
        {
            if (m_begun)
            {
                Log.Add("update");
            }
        }

        protected internal override void OnLateUpdate()
        {
            if (m_begun)
            {
                Log.Add("late");
            }
        }
    }
}
