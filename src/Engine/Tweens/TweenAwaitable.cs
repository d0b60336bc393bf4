using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Awaits a tween's end. The awaiting method resumes in the frame loop's next update run after
/// the tween completed or was killed (the same frame when it ended in the tween phase).</summary>
public readonly struct TweenAwaitable
{
    private readonly Tween m_tween;

    internal TweenAwaitable(Tween tween)
    {
        m_tween = tween;
    }

    public Awaiter GetAwaiter() => new(m_tween);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly Tween m_tween;

        internal Awaiter(Tween tween)
        {
            m_tween = tween;
        }

        public bool IsCompleted => !m_tween.IsPlaying;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(ExecutionContextFlow.Wrap(continuation));

        public void UnsafeOnCompleted(Action continuation)
        {
            ArgumentNullException.ThrowIfNull(continuation);
            if (m_tween.Live is { } core)
            {
                core.m_awaiters.Add(continuation);
                return;
            }
            var world = World.RequireCurrent();
            world.Tasks.ResumeNextRun(continuation); // ended in between: resume rather than hang
        }
    }
}
