namespace Engine;

/// <summary>
/// Advances a world's tweens once per frame, in the update phase after the components' updates (so late
/// updates and drawing see this frame's values). A tween made during a frame first moves in the next
/// one. Tween state is pooled: a running tween allocates nothing per frame, and a finished one goes
/// back to the pool for the next.
/// </summary>
public sealed class TweenManager
{
    private readonly World m_world;
    private readonly List<TweenCore?> m_active = new();
    private readonly Stack<TweenCore> m_pool = new();
    private bool m_hasGaps;

    internal TweenManager(World world)
    {
        m_world = world;
    }

    /// <summary>Tweens and sequences being advanced (not counting those nested in sequences).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in m_active)
            {
                if (t != null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Kills every running tween, without completing them.</summary>
    public void KillAll()
    {
        for (int i = 0; i < m_active.Count; i++)
        {
            if (m_active[i] is { } core)
            {
                Kill(core, complete: false);
            }
        }
    }

    internal TweenCore Rent()
    {
        var core = m_pool.Count > 0 ? m_pool.Pop() : new TweenCore();
        core.m_alive = true;
        core.m_createdFrame = m_world.TimeState.FrameCount;
        core.m_activeIndex = m_active.Count;
        m_active.Add(core);
        return core;
    }

    /// <summary>Takes a fresh tween off the running list: its sequence advances it from now on.</summary>
    internal void Adopt(TweenCore child, TweenCore sequence)
    {
        Unlist(child);
        child.m_parent = sequence;
    }

    internal void Update()
    {
        var time = m_world.TimeState;
        int frame = time.FrameCount;
        int count = m_active.Count; // tweens made from inside the loop wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var core = m_active[i];
            if (core == null || core.m_createdFrame >= frame)
            {
                continue;
            }
            float dt = core.m_unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            core.m_elapsed += dt;
            Advance(core);
        }
        if (m_hasGaps)
        {
            Compact();
        }
    }

    private void Advance(TweenCore core)
    {
        int id = core.m_id; // a callback may kill it, and the pool hand the state to a new tween
        double total = core.TotalLength;
        double at = Math.Min(core.m_elapsed, total);
        if (core.m_isSequence)
        {
            core.ApplySequenceAt(at);
        }
        else if (!core.ApplyValueAt(at))
        {
            Kill(core, complete: false);
            return;
        }
        if (core.m_id == id && core.m_alive && core.m_elapsed >= total)
        {
            Finish(core);
        }
    }

    internal void Kill(TweenCore core, bool complete)
    {
        if (!core.m_alive)
        {
            return;
        }
        if (complete)
        {
            int id = core.m_id;
            double end = core.InfiniteLoops ? EndOfCurrentLoop(core) : core.TotalLength;
            core.m_elapsed = end;
            if (core.m_isSequence)
            {
                core.ApplySequenceAt(end);
            }
            else
            {
                core.ApplyValueAt(end);
            }
            if (core.m_id == id && core.m_alive)
            {
                Finish(core);
            }
            return;
        }
        End(core);
    }

    private static double EndOfCurrentLoop(TweenCore core)
    {
        double length = core.LoopLength;
        if (length <= 0)
        {
            return core.m_delay;
        }
        double u = Math.Max(0, core.m_elapsed - core.m_delay);
        double loops = Math.Max(1, Math.Ceiling(u / length));
        return core.m_delay + (loops * length);
    }

    private void Finish(TweenCore core)
    {
        core.m_alive = false; // a kill from inside the callback finds it already ending
        if (core.m_onComplete != null)
        {
            TweenCore.Invoke(core.m_onComplete);
        }
        End(core);
    }

    /// <summary>Resumes whoever awaits it, and returns it (and what it holds) to the pool.</summary>
    private void End(TweenCore core)
    {
        core.m_alive = false;
        Unlist(core);
        ResumeAwaiters(core);
        foreach (var item in core.m_items)
        {
            if (item.Tween is { } child)
            {
                ResumeAwaiters(child);
                Release(child);
            }
        }
        Release(core);
    }

    private void ResumeAwaiters(TweenCore core)
    {
        var awaiters = core.m_awaiters;
        for (int i = 0; i < awaiters.Count; i++)
        {
            m_world.Tasks.ResumeNextRun(awaiters[i]);
        }
        awaiters.Clear();
    }

    private void Unlist(TweenCore core)
    {
        int index = core.m_activeIndex;
        if (index >= 0 && index < m_active.Count && m_active[index] == core)
        {
            m_active[index] = null;
            m_hasGaps = true;
        }
        core.m_activeIndex = -1;
    }

    private void Release(TweenCore core)
    {
        core.Reset();
        m_pool.Push(core);
    }

    private void Compact()
    {
        m_hasGaps = false;
        int write = 0;
        for (int read = 0; read < m_active.Count; read++)
        {
            var core = m_active[read];
            if (core == null)
            {
                continue;
            }
            core.m_activeIndex = write;
            m_active[write++] = core;
        }
        m_active.RemoveRange(write, m_active.Count - write);
    }
}
