using System.Collections;

namespace Engine;

/// <summary>Something a routine can yield that holds it until <see cref="KeepWaiting"/> turns false.
/// Checked once per frame, after the updates, starting the frame after the yield.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}

/// <summary>Resume once this many seconds of scaled game time have passed. Instances can be reused.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Resume once this many seconds of real (unscaled) time have passed. Instances can be reused.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Resume at the end of the current frame, after the late updates and drawing.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>One shared instance; it holds no state.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Holds while the condition is false. Yielded as a nested routine: a condition that already
/// holds lets the parent go on in the same step.</summary>
public sealed class WaitUntil : IEnumerator
{
    private readonly Func<bool> m_condition;

    public WaitUntil(Func<bool> condition)
    {
        m_condition = condition;
    }

    public object? Current => null;

    public bool MoveNext() => !m_condition();

    public void Reset() { }
}

/// <summary>Holds while the condition is true (see <see cref="WaitUntil"/>).</summary>
public sealed class WaitWhile : IEnumerator
{
    private readonly Func<bool> m_condition;

    public WaitWhile(Func<bool> condition)
    {
        m_condition = condition;
    }

    public object? Current => null;

    public bool MoveNext() => m_condition();

    public void Reset() { }
}
