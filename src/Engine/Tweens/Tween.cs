namespace Engine;

/// <summary>
/// Handle of a running tween or sequence (made by <see cref="Tweens"/>). Configure it in the same frame
/// it was made: it starts moving in the next frame. The handle stays safe to use after the tween ended:
/// it then reports not playing and its calls do nothing. The default handle is no tween at all, which
/// is also what a refused tween gives.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? m_core;
    internal readonly int m_id;
    internal readonly TweenManager? m_manager;

    internal Tween(TweenManager manager, TweenCore core)
    {
        m_manager = manager;
        m_core = core;
        m_id = core.m_id;
    }

    internal TweenCore? Live => m_core != null && m_core.m_id == m_id && m_core.m_alive ? m_core : null;

    /// <summary>True from creation until it completes or is killed, delays included.</summary>
    public bool IsPlaying => Live != null;

    /// <summary>The object this tween acts on, when it was given one.</summary>
    public object? Target => Live?.m_target;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } core)
        {
            core.m_ease = ease;
        }
        return this;
    }

    /// <summary>Seconds before it begins; a value that is not a finite number is refused with a warning.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } core)
        {
            if (!float.IsFinite(seconds))
            {
                EngineLog.LogWarning("Tween delay refused: it is not a finite number.");
                return this;
            }
            core.m_delay = Math.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1: until killed).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } core)
        {
            core.m_loops = loops < 0 ? -1 : Math.Max(1, loops);
            core.m_loopType = loopType;
        }
        return this;
    }

    /// <summary>Runs on unscaled time, so that a time scale of 0 (a paused game) does not hold it.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (Live is { } core)
        {
            core.m_unscaled = unscaled;
        }
        return this;
    }

    /// <summary>Called once when it completes (not when killed without completing).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } core)
        {
            core.m_onComplete = callback;
        }
        return this;
    }

    /// <summary>Stops it. With <paramref name="complete"/> it first jumps to its end and reports completion.
    /// A tween inside a sequence belongs to the sequence: kill the sequence instead.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } core)
        {
            return;
        }
        if (core.m_parent != null)
        {
            EngineLog.LogWarning("A tween inside a sequence cannot be killed on its own; kill its sequence.");
            return;
        }
        m_manager!.Kill(core, complete);
    }

    /// <summary>Awaits its end: completion or a kill. Ends at once for a tween that is already gone.</summary>
    public TweenAwaitable AwaitCompletion() => new(this);

    /// <summary>For a routine: yield this to wait until the tween ended.</summary>
    public IRoutineWait WaitForCompletion() => new TweenRoutineWait(this);

    public bool Equals(Tween other) => m_core == other.m_core && m_id == other.m_id;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(m_core, m_id);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    private sealed class TweenRoutineWait : IRoutineWait
    {
        private readonly Tween m_tween;

        public TweenRoutineWait(Tween tween)
        {
            m_tween = tween;
        }

        public bool KeepWaiting => m_tween.IsPlaying;
    }
}
