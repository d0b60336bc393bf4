using System.Numerics;

namespace Engine;

/// <summary>What a value tween writes through its setter.</summary>
internal enum TweenValueKind : byte
{
    Float,
    Vector2,
    Vector3,
    Color,
}

/// <summary>One entry of a sequence: a nested tween or a callback, at a position on the sequence's time line.</summary>
internal struct SequenceItem
{
    public float Start;
    public TweenCore? Tween;
    public Action? Callback;
    /// <summary>The pass in which the nested tween's completion was last reported (-1: none).</summary>
    public int CompletedPass;
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. Life: rented and
/// configured, advanced by the manager from the frame after it was made (its delay first, then its
/// loops), then completed or killed and returned to the pool, which changes its id so that old handles
/// see it as gone. A tween appended to a sequence is advanced by that sequence instead, and goes back to
/// the pool with it. Values are kept as four floats whatever the kind.
/// </summary>
internal sealed class TweenCore
{
    internal int m_id;
    internal bool m_alive;
    internal bool m_isSequence;
    internal TweenCore? m_parent;
    internal int m_activeIndex = -1;
    internal int m_createdFrame;
    internal bool m_started;

    internal float m_delay;
    internal float m_duration;
    internal int m_loops = 1;
    internal LoopType m_loopType;
    internal Ease m_ease = Ease.OutQuad;
    internal bool m_unscaled;
    internal double m_elapsed;

    internal TweenValueKind m_kind;
    internal Vector4 m_from;
    internal Vector4 m_to;
    internal bool m_fromCurrent;
    internal Delegate? m_setter;
    internal Delegate? m_getter;
    internal object? m_target;

    internal Action? m_onComplete;
    internal readonly List<Action> m_awaiters = new();

    internal readonly List<SequenceItem> m_items = new();
    internal float m_sequenceLength;
    internal float m_lastAddedStart;
    internal int m_pass;
    internal float m_passPosition = -1f;

    /// <summary>One loop's length: the duration, or the sequence's time line.</summary>
    internal float LoopLength => m_isSequence ? m_sequenceLength : m_duration;

    internal bool InfiniteLoops => m_loops < 0;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    internal double TotalLength => InfiniteLoops ? double.PositiveInfinity : m_delay + ((double)LoopLength * m_loops);

    internal void Reset()
    {
        m_id++;
        m_alive = false;
        m_isSequence = false;
        m_parent = null;
        m_activeIndex = -1;
        m_started = false;
        m_delay = 0f;
        m_duration = 0f;
        m_loops = 1;
        m_loopType = LoopType.Restart;
        m_ease = Ease.OutQuad;
        m_unscaled = false;
        m_elapsed = 0;
        m_from = default;
        m_to = default;
        m_fromCurrent = false;
        m_setter = null;
        m_getter = null;
        m_target = null;
        m_onComplete = null;
        m_awaiters.Clear();
        m_items.Clear();
        m_sequenceLength = 0f;
        m_lastAddedStart = 0f;
        m_pass = 0;
        m_passPosition = -1f;
    }

    // ---------------------------------------------------------------- value tweens

    /// <summary>Shows the value tween at <paramref name="time"/> since it began (delay included).
    /// False when it cannot go on (its start value is not a number, or its setter failed).</summary>
    internal bool ApplyValueAt(double time)
    {
        if (time < m_delay)
        {
            return true;
        }
        if (!m_started && !Begin())
        {
            return false;
        }
        double u = time - m_delay;
        float duration = m_duration;
        float progress;
        bool reversed = false;
        if (duration <= 0f)
        {
            progress = 1f;
            reversed = m_loopType == LoopType.Yoyo && !InfiniteLoops && m_loops % 2 == 0;
        }
        else
        {
            long loop = (long)Math.Floor(u / duration);
            double within = u - (loop * (double)duration);
            if ((!InfiniteLoops && loop >= m_loops) || (loop > 0 && within <= 0))
            {
                loop--; // a loop's last moment shows its end, not the next loop's start
                within = duration;
                loop = InfiniteLoops ? loop : Math.Min(loop, m_loops - 1);
            }
            progress = (float)(within / duration);
            reversed = m_loopType == LoopType.Yoyo && (loop & 1) == 1;
        }
        if (reversed)
        {
            progress = 1f - progress;
        }
        float eased = Easing.Evaluate(m_ease, progress);
        return Write(m_from + ((m_to - m_from) * eased));
    }

    private bool Begin()
    {
        m_started = true;
        if (!m_fromCurrent)
        {
            return true;
        }
        Vector4 from;
        try
        {
            from = Read();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return false;
        }
        if (!TweenValues.IsFinite(from))
        {
            EngineLog.LogWarning("Tween stopped: its start value is not a finite number.");
            return false;
        }
        m_from = from;
        return true;
    }

    private Vector4 Read() => m_kind switch
    {
        TweenValueKind.Float => new Vector4(((Func<float>)m_getter!)(), 0, 0, 0),
        TweenValueKind.Vector2 => TweenValues.Pack(((Func<Vector2>)m_getter!)()),
        TweenValueKind.Vector3 => TweenValues.Pack(((Func<Vector3>)m_getter!)()),
        _ => TweenValues.Pack(((Func<Color>)m_getter!)()),
    };

    private bool Write(Vector4 v)
    {
        try
        {
            switch (m_kind)
            {
                case TweenValueKind.Float:
                    ((Action<float>)m_setter!)(v.X);
                    break;
                case TweenValueKind.Vector2:
                    ((Action<Vector2>)m_setter!)(new Vector2(v.X, v.Y));
                    break;
                case TweenValueKind.Vector3:
                    ((Action<Vector3>)m_setter!)(new Vector3(v.X, v.Y, v.Z));
                    break;
                default:
                    ((Action<Color>)m_setter!)(new Color(v.X, v.Y, v.Z, v.W));
                    break;
            }
            return true;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return false;
        }
    }

    // ---------------------------------------------------------------- sequences

    /// <summary>Moves the sequence to <paramref name="time"/> since it began: earlier passes are run to
    /// their ends first, so no callback inside them is missed.</summary>
    internal void ApplySequenceAt(double time)
    {
        if (time < m_delay)
        {
            return;
        }
        m_started = true;
        double u = time - m_delay;
        float length = m_sequenceLength;
        long pass;
        float position;
        if (length <= 0f)
        {
            pass = InfiniteLoops ? m_pass : m_loops - 1;
            position = 0f;
        }
        else
        {
            pass = (long)Math.Floor(u / length);
            position = (float)(u - (pass * (double)length));
            if ((!InfiniteLoops && pass >= m_loops) || (pass > 0 && position <= 0f))
            {
                // A pass's last moment shows its end, not the next pass's start.
                pass = InfiniteLoops ? pass - 1 : Math.Min(pass - 1, m_loops - 1);
                position = length;
            }
        }
        if (pass - m_pass > MaxPassesPerStep)
        {
            m_pass = (int)(pass - MaxPassesPerStep); // far behind: skip whole passes rather than stall the frame
            m_passPosition = -1f;
        }
        while (m_pass < pass)
        {
            RunPass(m_passPosition, length);
            m_pass++;
            m_passPosition = -1f;
        }
        RunPass(m_passPosition, position);
        m_passPosition = position;
    }

    private const int MaxPassesPerStep = 64;

    /// <summary>Runs the current pass from <paramref name="from"/> (exclusive; -1 at the pass start) to <paramref name="to"/>.</summary>
    private void RunPass(float from, float to)
    {
        bool forward = m_loopType == LoopType.Restart || (m_pass & 1) == 0;
        float length = m_sequenceLength;
        float at = forward ? to : length - to;
        var items = m_items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Callback != null)
            {
                if (forward && from < item.Start && item.Start <= to)
                {
                    Invoke(item.Callback);
                }
                continue;
            }
            var child = item.Tween!;
            if (!child.m_alive)
            {
                continue;
            }
            if (forward ? at < item.Start : !child.m_started)
            {
                continue;
            }
            double childTime = Math.Clamp(at - item.Start, 0.0, child.TotalLength);
            if (!child.ApplyValueAt(childTime))
            {
                child.m_alive = false; // a broken nested tween stops; the rest of the sequence goes on
                continue;
            }
            if (forward && childTime >= child.TotalLength && item.CompletedPass != m_pass)
            {
                item.CompletedPass = m_pass;
                items[i] = item;
                if (child.m_onComplete != null)
                {
                    Invoke(child.m_onComplete);
                }
            }
        }
    }

    internal static void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
