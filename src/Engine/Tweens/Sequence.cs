namespace Engine;

/// <summary>
/// Handle of a sequence: tweens, intervals and callbacks on one time line, run as one tween (see
/// <see cref="Tween"/> for the handle's rules). Build it in the frame it was made; the tweens it takes
/// must be fresh and finite, and from then on belong to it: they run on its clock, end with it and
/// cannot be killed on their own. Callbacks run when the time line passes them going forward.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween m_tween;

    internal Sequence(Tween tween)
    {
        m_tween = tween;
    }

    public bool IsPlaying => m_tween.IsPlaying;

    /// <summary>Length of one loop of the time line, in seconds.</summary>
    public float Duration => m_tween.Live?.m_sequenceLength ?? 0f;

    public static implicit operator Tween(Sequence sequence) => sequence.m_tween;

    /// <summary>Adds the tween at the end of the time line.</summary>
    public Sequence Append(Tween tween) => Add(tween, null, Position.End);

    /// <summary>Adds the tween at the start of what was added last, so both run together.</summary>
    public Sequence Join(Tween tween) => Add(tween, null, Position.LastStart);

    /// <summary>Adds the tween at <paramref name="at"/> seconds into the time line.</summary>
    public Sequence Insert(float at, Tween tween) => Add(tween, null, Position.At, at);

    /// <summary>Lengthens the time line by <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Editable() is not { } core || !Valid(seconds, "interval"))
        {
            return this;
        }
        core.m_lastAddedStart = core.m_sequenceLength;
        core.m_sequenceLength += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => Add(default, callback, Position.End);

    public Sequence InsertCallback(float at, Action callback) => Add(default, callback, Position.At, at);

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        m_tween.SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        m_tween.SetDelay(seconds);
        return this;
    }

    public Sequence SetUnscaledTime(bool unscaled = true)
    {
        m_tween.SetUnscaledTime(unscaled);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        m_tween.OnComplete(callback);
        return this;
    }

    public void Kill(bool complete = false) => m_tween.Kill(complete);

    public TweenAwaitable AwaitCompletion() => m_tween.AwaitCompletion();

    public IRoutineWait WaitForCompletion() => m_tween.WaitForCompletion();

    private enum Position
    {
        End,
        LastStart,
        At,
    }

    private TweenCore? Editable()
    {
        var core = m_tween.Live;
        if (core == null)
        {
            return null;
        }
        if (core.m_started || core.m_elapsed > 0)
        {
            EngineLog.LogWarning("A sequence that has begun cannot be changed.");
            return null;
        }
        return core;
    }

    private static bool Valid(float seconds, string what)
    {
        if (float.IsFinite(seconds))
        {
            return true;
        }
        EngineLog.LogWarning($"Sequence {what} refused: it is not a finite number.");
        return false;
    }

    private Sequence Add(Tween tween, Action? callback, Position position, float at = 0f)
    {
        if (Editable() is not { } core)
        {
            return this;
        }
        if (position == Position.At && !Valid(at, "position"))
        {
            return this;
        }
        TweenCore? child = null;
        if (callback == null)
        {
            child = tween.Live;
            if (child == null)
            {
                return this; // a refused or finished tween adds nothing
            }
            if (child.m_isSequence || child.m_parent != null || child.m_started || child.m_elapsed > 0 || child == core)
            {
                EngineLog.LogWarning("Only a fresh tween that is not a sequence and in no other sequence can join a sequence.");
                return this;
            }
            if (child.InfiniteLoops)
            {
                EngineLog.LogWarning("A tween with endless loops runs once inside a sequence.");
                child.m_loops = 1;
            }
        }
        float start = position switch
        {
            Position.End => core.m_sequenceLength,
            Position.LastStart => core.m_lastAddedStart,
            _ => Math.Max(0f, at),
        };
        float length = child == null ? 0f : (float)child.TotalLength;
        if (child != null)
        {
            m_tween.m_manager!.Adopt(child, core);
        }
        var items = core.m_items;
        int index = items.Count;
        while (index > 0 && items[index - 1].Start > start)
        {
            index--;
        }
        items.Insert(index, new SequenceItem { Start = start, Tween = child, Callback = callback, CompletedPass = -1 });
        core.m_lastAddedStart = start;
        core.m_sequenceLength = Math.Max(core.m_sequenceLength, start + length);
        return this;
    }
}
