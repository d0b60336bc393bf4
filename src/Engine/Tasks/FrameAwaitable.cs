using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// An await on the frame loop (see <see cref="FrameTask"/>). Awaiting it resumes the method in the
/// frame loop's run of the right phase; a cancelled token ends the await with
/// <see cref="OperationCanceledException"/>. Await each value once.
/// </summary>
public readonly struct FrameAwaitable
{
    private readonly FrameTaskScheduler? m_scheduler;
    private readonly CancellationToken m_token;
    private readonly double m_resumeAt;
    private readonly int m_resumeFrame;
    private readonly FrameWaitKind m_kind;
    private readonly bool m_completed;

    internal FrameAwaitable(FrameTaskScheduler? scheduler, FrameWaitKind kind, int resumeFrame, double resumeAt, CancellationToken token, bool completed)
    {
        m_scheduler = scheduler;
        m_kind = kind;
        m_resumeFrame = resumeFrame;
        m_resumeAt = resumeAt;
        m_token = token;
        m_completed = completed;
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameAwaitable m_wait;

        internal Awaiter(FrameAwaitable wait)
        {
            m_wait = wait;
        }

        public bool IsCompleted => m_wait.m_completed || m_wait.m_scheduler == null || m_wait.m_token.IsCancellationRequested;

        public void GetResult() => m_wait.m_token.ThrowIfCancellationRequested();

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(ExecutionContextFlow.Wrap(continuation));

        public void UnsafeOnCompleted(Action continuation)
        {
            ArgumentNullException.ThrowIfNull(continuation);
            m_wait.m_scheduler!.Register(continuation, m_wait.m_kind, m_wait.m_resumeFrame, m_wait.m_resumeAt, m_wait.m_token);
        }
    }
}
