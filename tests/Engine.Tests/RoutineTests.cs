using System.Collections;

namespace Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// A fixed frame length makes timed waits land on a known frame, whatever the speed of the
    /// machine.
    /// </summary>
    private readonly HeadlessHost m_host = new() { FrameSeconds = 0.1f };
    private readonly List<string> m_log = new();
    private readonly Host m_owner;

    public RoutineTests()
    {
        m_owner = new SceneObject("host").AddComponent<Host>();
        m_owner.Log = m_log;
    }

    public void Dispose() => m_host.Dispose();

    private void Mark(string what) => m_log.Add($"{what}@{GameTime.FrameCount}");

    [Fact]
    public void FirstStepRunsInsideStartAndNullResumesNextFrame()
    {
        IEnumerator Body()
        {
            Mark("a");
            yield return null;
            Mark("b");
            yield return 0; // any plain value waits one frame too
            Mark("c");
        }

        // Stepping once first sets the frame count to 1, so "a@1" below can come from StartRoutine
        // and not from a later step.
        m_host.Step(); // frame 1
        var routine = m_owner.StartRoutine(Body());
        Assert.Equal(new[] { "a@1" }, m_log);
        m_host.StepFrames(3);
        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, m_log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void NestedRoutineStartsAtOnceAndAnEmptyOneLetsTheParentGoOn()
    {
        IEnumerator Empty()
        {
            Mark("empty");
            yield break;
        }

        IEnumerator Inner()
        {
            Mark("inner1");
            yield return null;
            Mark("inner2");
        }

        IEnumerator Outer()
        {
            // Empty ends on its first advance, so Outer goes on inside the same StartRoutine call.
            // Inner does wait, and when it ends in frame 1 Outer resumes in that frame, with no
            // extra one lost to the nesting.
            yield return Empty();
            Mark("after-empty");
            yield return Inner();
            Mark("after-inner");
        }

        m_owner.StartRoutine(Outer());
        Assert.Equal(new[] { "empty@0", "after-empty@0", "inner1@0" }, m_log);
        m_host.Step();
        Assert.Equal(new[] { "empty@0", "after-empty@0", "inner1@0", "inner2@1", "after-inner@1" }, m_log);
    }

    /// <summary>
    /// At full scale the clock reads 0.1, 0.2, 0.3 and passes 0.25 in frame 3. At half scale a
    /// frame adds 0.05, so 0.25 is reached in frame 5. The real clock ignores the scale and stays
    /// at frame 3.
    /// </summary>
    public static TheoryData<string, float, int> TimedWaits => new()
    {
        // kind, time scale, frame at which the routine resumes (0.1 s frames, 0.25 s wait)
        { "scaled", 1f, 3 },
        { "scaled", 0.5f, 5 },
        { "real", 0.5f, 3 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void TimedWaitsFollowTheirClock(string kind, float timeScale, int resumeFrame)
    {
        GameTime.TimeScale = timeScale;
        IEnumerator Body()
        {
            yield return kind == "real" ? new WaitRealSeconds(0.25f) : new WaitSeconds(0.25f);
            Mark("done");
        }

        m_owner.StartRoutine(Body());
        m_host.StepFrames(6);
        Assert.Equal(new[] { $"done@{resumeFrame}" }, m_log);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdatesOfTheSameFrame()
    {
        IEnumerator Body()
        {
            // Moves the body into frame 1, so that the wait below begins in the middle of a
            // running frame. A late count of 1 then shows that it resumed in that frame, after
            // OnLateUpdate.
            yield return null;
            yield return WaitEndOfFrame.Instance;
            m_log.Add($"eof@{GameTime.FrameCount} after {m_owner.LateCount} late");
        }

        m_owner.StartRoutine(Body());
        m_host.StepFrames(2);
        Assert.Equal(new[] { "eof@1 after 1 late" }, m_log);
    }

    [Fact]
    public void ConditionWaitGoesOnInTheSameStepWhenItAlreadyHolds()
    {
        bool flag = true;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            Mark("passed");
            flag = false;
            yield return new WaitUntil(() => flag);
            Mark("passed again");
        }

        m_owner.StartRoutine(Body());
        Assert.Equal(new[] { "passed@0" }, m_log);
        // Frames 1 and 2 find the flag false and leave the routine waiting. The flag is set
        // between frames, so the check in frame 3 is the first to pass.
        m_host.StepFrames(2);
        flag = true;
        m_host.Step();
        Assert.Equal(new[] { "passed@0", "passed again@3" }, m_log);
    }

    [Fact]
    public void SceneOperationResumesTheFrameTheSceneExists()
    {
        Scenes.Register("Extra", _ => new SceneObject("extra-root"));
        try
        {
            IEnumerator Body()
            {
                var op = Scenes.LoadAsync("Extra", SceneLoadMode.Additive);
                // The operation itself is what the routine waits on. By the time it resumes, Scene
                // must be set and its root object built, or reading the name below would throw.
                yield return op;
                Mark(op.Scene!.RootObjects[0].Name);
            }

            m_owner.StartRoutine(Body());
            Assert.Empty(m_log);
            m_host.Step();
            Assert.Equal(new[] { "extra-root@1" }, m_log);
        }
        finally
        {
            // The registry is static, so the entry is taken out even when an assertion fails.
            Scenes.Unregister("Extra");
        }
    }

    [Fact]
    public void StoppingDisposesEveryEnumeratorOnTheStack()
    {
        IEnumerator Inner()
        {
            try
            {
                yield return null;
            }
            finally
            {
                m_log.Add("inner disposed");
            }
        }

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                m_log.Add("outer disposed");
            }
        }

        var routine = m_owner.StartRoutine(Outer());
        // Both bodies are suspended inside their try blocks. A finally block in a suspended
        // iterator runs when the enumerator is disposed, so the two lines prove the disposal, and
        // their order shows the nested one goes first.
        routine.Stop();
        Assert.Equal(new[] { "inner disposed", "outer disposed" }, m_log);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// The first two ways end the routine from outside, while it waits at its first yield. The
    /// third ends it from within: the body throws in frame 1, and the exception must not escape
    /// from StepFrames.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("throw")]
    public void OrphanedOrFailedRoutinesEndAndDispose(string how)
    {
        IEnumerator Body()
        {
            try
            {
                yield return null;
                if (how == "throw")
                {
                    throw new InvalidOperationException("fails");
                }
                yield return null;
            }
            finally
            {
                m_log.Add("disposed");
            }
        }

        var routine = m_owner.StartRoutine(Body());
        if (how == "deactivate")
        {
            m_owner.SceneObject.SetActive(false);
        }
        else if (how == "destroy")
        {
            EngineObject.Destroy(m_owner.SceneObject);
        }
        m_host.StepFrames(2);
        Assert.False(routine.IsRunning);
        // A single line also shows that the body was not disposed twice.
        Assert.Equal(new[] { "disposed" }, m_log);
    }

    [Fact]
    public void DisablingTheComponentDoesNotStopItsRoutines()
    {
        IEnumerator Body()
        {
            yield return null;
            Mark("still running");
        }

        m_owner.StartRoutine(Body());
        // Disabling the component differs from deactivating its object, which does end the
        // routines, as the test above shows.
        m_owner.Enabled = false;
        m_host.Step();
        Assert.Equal(new[] { "still running@1" }, m_log);
    }

    private sealed class Host : Component
    {
        public List<string> Log = new();
        /// <summary>
        /// Lets the end-of-frame test tell whether the late updates had already run when its
        /// routine resumed.
        /// </summary>
        public int LateCount;

        protected internal override void OnLateUpdate() => LateCount++;
    }
}
