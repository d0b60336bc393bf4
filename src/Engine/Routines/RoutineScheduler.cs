/*
 * Steps stacks of enumerators against the world's clock and frame count. Starting a routine runs
 * it at once up to its first wait; after that, two phase calls walk the list, test each stored
 * wait and resume those that are due. Ending a routine only marks it and empties its stack, and
 * the sweep at the end of a phase takes it off the list. User code runs inside each step and may
 * start or stop routines, so the list is walked by index and additions made during a walk are held
 * back.
 */
using System.Collections;

namespace Engine;

/// <summary>Runs routines: the first step inside the start call, later steps in the routine phase of
/// each frame (or at its end for end-of-frame waits).</summary>
public sealed class RoutineScheduler
{
    private readonly World m_world;
    private readonly List<Routine> m_routines = new();
    /// <summary>
    /// Routines started while a phase is walking the main list; they join it when that phase ends.
    /// </summary>
    private readonly List<Routine> m_added = new();
    private bool m_iterating;

    internal RoutineScheduler(World world)
    {
        m_world = world;
    }

    /// <summary>
    /// Ended routines still count until the next phase sweeps them out.
    /// </summary>
    public int Count => m_routines.Count + m_added.Count;

    internal Routine Start(Component owner, IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        var routine = new Routine(owner, this);
        // A refused start still returns a handle, already ended and with its enumerator never
        // stepped, so callers get no null.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            EngineLog.LogError($"Routine cannot start on '{owner.Name}': its object is inactive or destroyed.");
            routine.MarkEnded();
            return routine;
        }
        routine.m_stack.Push(enumerator);
        Step(routine);
        // A routine that finished, failed or was stopped in its first step is never listed.
        if (routine.IsRunning)
        {
            (m_iterating ? m_added : m_routines).Add(routine);
        }
        return routine;
    }

    /// <summary>
    /// Leaves the list alone, which makes it usable from inside a step; the next sweep removes the
    /// routine.
    /// </summary>
    internal void Kill(Routine routine) => routine.MarkEnded();

    internal void StopAll(Component owner)
    {
        StopWhere(m_routines, owner, null);
        StopWhere(m_added, owner, null);
    }

    /// <summary>Stops every routine whose owner sits on <paramref name="obj"/> or beneath it.</summary>
    internal void StopAllUnder(SceneObject obj)
    {
        StopWhere(m_routines, null, obj);
        StopWhere(m_added, null, obj);
    }

    private static void StopWhere(List<Routine> routines, Component? owner, SceneObject? under)
    {
        // Ending a routine runs its finally blocks and Ended handlers, which may start others and
        // grow this list; an index loop tolerates that where foreach would throw.
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && (r.Owner == owner || (under != null && IsUnder(r.Owner.SceneObject, under))))
            {
                r.MarkEnded();
            }
        }
    }

    /// <summary>
    /// Walks up the parents from the object itself, so an object counts as being under itself.
    /// </summary>
    private static bool IsUnder(SceneObject? o, SceneObject ancestor)
    {
        for (; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The routine phase: resumes routines whose wait is over (not end-of-frame ones).</summary>
    internal void RunFramePhase() => Run(endOfFrame: false);

    internal void RunEndOfFramePhase() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        m_iterating = true;
        try
        {
            var time = m_world.TimeState;
            for (int i = 0; i < m_routines.Count; i++)
            {
                var r = m_routines[i];
                if (!r.IsRunning)
                {
                    continue;
                }
                // Checked before the wait, so a routine whose owner went inactive ends in the next
                // phase even if its wait is not over.
                if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
                {
                    r.MarkEnded();
                    continue;
                }
                if (IsReady(r, endOfFrame, time))
                {
                    Step(r);
                }
            }
        }
        finally
        {
            m_iterating = false;
            // The walk is over, so removing entries can no longer shift the index. Merging
            // afterwards lets a routine started in the frame phase still be seen by the same
            // frame's end-of-frame phase.
            m_routines.RemoveAll(static r => !r.IsRunning);
            if (m_added.Count > 0)
            {
                m_routines.AddRange(m_added);
                m_added.Clear();
            }
        }
    }

    /// <summary>
    /// The frame test stands beside each time or operation test, so even a zero-second wait yielded
    /// in frame 100 holds until frame 101.
    /// </summary>
    private static bool IsReady(Routine r, bool endOfFrame, TimeState time)
    {
        switch (r.m_wait)
        {
            case WaitKind.EndOfFrame:
                return endOfFrame && time.FrameCount >= r.m_resumeFrame;
            case WaitKind.NextFrame:
                return !endOfFrame && time.FrameCount >= r.m_resumeFrame;
            case WaitKind.ScaledTime:
                return !endOfFrame && time.FrameCount >= r.m_resumeFrame && time.Time >= r.m_resumeAt;
            case WaitKind.RealTime:
                return !endOfFrame && time.FrameCount >= r.m_resumeFrame && time.RealTimeSinceStartup >= r.m_resumeAt;
            case WaitKind.Operation:
                return !endOfFrame && time.FrameCount >= r.m_resumeFrame && !(r.m_waitOn?.KeepWaiting ?? false);
            default:
                return false;
        }
    }

    /// <summary>
    /// Runs the top enumerator until one yields a real wait, the stack empties or the routine ends.
    /// Nested enumerators are entered and left without costing a frame.
    /// </summary>
    private void Step(Routine r)
    {
        var time = m_world.TimeState;
        while (r.IsRunning && r.m_stack.Count > 0)
        {
            var top = r.m_stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; the parents are
                // disposed, not given a chance to catch it.
                EngineLog.LogException(e);
                r.MarkEnded();
                return;
            }
            // The stack has already been emptied by then, so going on to Pop would throw.
            if (!r.IsRunning)
            {
                return; // stopped from inside its own step
            }
            if (!moved)
            {
                r.m_stack.Pop();
                (top as IDisposable)?.Dispose();
                continue; // the parent goes on in the same step
            }
            object? yielded = top.Current;
            r.m_waitOn = null;
            // The default for every wait; only the end-of-frame case overrides it.
            r.m_resumeFrame = time.FrameCount + 1;
            switch (yielded)
            {
                // Tested before IRoutineWait, so an object that is both is run as a nested
                // routine. It gets its first step right away.
                case IEnumerator nested:
                    r.m_stack.Push(nested);
                    continue;
                case WaitSeconds seconds:
                    r.m_wait = WaitKind.ScaledTime;
                    // Yielding 2 seconds at time 10 gives 12; the routine resumes in the first
                    // frame phase at or past that.
                    r.m_resumeAt = time.Time + seconds.Seconds;
                    break;
                case WaitRealSeconds real:
                    r.m_wait = WaitKind.RealTime;
                    r.m_resumeAt = time.RealTimeSinceStartup + real.Seconds;
                    break;
                case WaitEndOfFrame:
                    r.m_wait = WaitKind.EndOfFrame;
                    // Within the frame's own end-of-frame phase, wait for the next frame's.
                    r.m_resumeFrame = m_world.InEndOfFramePhase ? time.FrameCount + 1 : time.FrameCount;
                    break;
                case IRoutineWait wait:
                    r.m_wait = WaitKind.Operation;
                    r.m_waitOn = wait;
                    break;
                default:
                    // Null and any unrecognised value mean one frame.
                    r.m_wait = WaitKind.NextFrame;
                    break;
            }
            return;
        }
        if (r.m_stack.Count == 0)
        {
            r.MarkEnded();
        }
    }
}
