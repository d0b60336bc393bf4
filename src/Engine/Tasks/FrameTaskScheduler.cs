namespace Engine;

/// <summary>
/// Resumes awaiting code in the frame loop. Two runs a frame: the update run (after the components'
/// updates and the tweens, before the routines) takes the work posted to the context since the last
/// run, then the due waits in the order they were made; the end-of-frame run (after drawing, before
/// the end-of-frame routines) takes the end-of-frame waits. A wait made inside a run is never due in
/// that same run. A cancelled wait resumes, throwing <see cref="OperationCanceledException"/>, at the
/// next run of its own phase. Waits are pooled, so awaiting allocates nothing once the pool is warm.
/// </summary>
public sealed class FrameTaskScheduler
{
    private readonly World m_world;
    private readonly object m_postLock = new();
    private List<PostedWork> m_posted = new();
    private List<PostedWork> m_postedRunning = new();
    private readonly List<WaitNode?> m_updateWaits = new();
    private readonly List<WaitNode?> m_endWaits = new();
    private readonly Stack<WaitNode> m_pool = new();
    private int m_mainThreadId;

    internal FrameTaskScheduler(World world)
    {
        m_world = world;
        m_mainThreadId = Environment.CurrentManagedThreadId;
        Context = new FrameSynchronizationContext(this);
    }

    /// <summary>The context that posts to the next update run.</summary>
    public FrameSynchronizationContext Context { get; }

    /// <summary>Waits not yet resumed, in both phases.</summary>
    public int PendingWaits => Count(m_updateWaits) + Count(m_endWaits);

    /// <summary>
    /// Brings the failure of a task that nobody awaited or observed to the engine log, on the main
    /// thread at the next update run (the finaliser thread that reports it must not write to the log's
    /// sinks). For a process that runs one world; the desktop host turns it on.
    /// </summary>
    /// <returns>Disposing it turns the logging off again.</returns>
    public IDisposable LogUnobservedFailures()
    {
        EventHandler<UnobservedTaskExceptionEventArgs> handler = (_, e) =>
        {
            e.SetObserved();
            Enqueue(static s => EngineLog.LogException((Exception)s!), e.Exception);
        };
        TaskScheduler.UnobservedTaskException += handler;
        return new Unsubscriber(handler);
    }

    private sealed class Unsubscriber : IDisposable
    {
        private EventHandler<UnobservedTaskExceptionEventArgs>? m_handler;

        public Unsubscriber(EventHandler<UnobservedTaskExceptionEventArgs> handler)
        {
            m_handler = handler;
        }

        public void Dispose()
        {
            if (m_handler != null)
            {
                TaskScheduler.UnobservedTaskException -= m_handler;
                m_handler = null;
            }
        }
    }

    internal bool IsMainThread => Environment.CurrentManagedThreadId == m_mainThreadId;

    /// <summary>The thread that runs the frames is the main thread.</summary>
    internal void ClaimMainThread() => m_mainThreadId = Environment.CurrentManagedThreadId;

    internal void Enqueue(SendOrPostCallback callback, object? state)
    {
        lock (m_postLock)
        {
            m_posted.Add(new PostedWork(callback, state));
        }
    }

    /// <summary>Resumes <paramref name="continuation"/> in the next update run, whatever the frame.</summary>
    internal void ResumeNextRun(Action continuation) =>
        Register(continuation, FrameWaitKind.Ready, 0, 0, CancellationToken.None);

    internal void Register(Action continuation, FrameWaitKind kind, int resumeFrame, double resumeAt, CancellationToken token)
    {
        if (!IsMainThread)
        {
            // Awaited off the main thread: make the wait in the next update run instead.
            Enqueue(static s =>
            {
                var (self, c, k, f, at, t) = ((FrameTaskScheduler, Action, FrameWaitKind, int, double, CancellationToken))s!;
                self.Register(c, k, f, at, t);
            }, (this, continuation, kind, resumeFrame, resumeAt, token));
            return;
        }
        var node = m_pool.Count > 0 ? m_pool.Pop() : new WaitNode();
        node.Continuation = continuation;
        node.Kind = kind;
        node.ResumeFrame = resumeFrame;
        node.ResumeAt = resumeAt;
        node.Cancelled = 0;
        if (token.CanBeCanceled)
        {
            node.Registration = token.UnsafeRegister(static s => Volatile.Write(ref ((WaitNode)s!).Cancelled, 1), node);
        }
        (kind == FrameWaitKind.EndOfFrame ? m_endWaits : m_updateWaits).Add(node);
    }

    /// <summary>The update run: posted work first, then the due waits.</summary>
    internal void RunUpdatePhase()
    {
        lock (m_postLock)
        {
            (m_posted, m_postedRunning) = (m_postedRunning, m_posted);
        }
        for (int i = 0; i < m_postedRunning.Count; i++)
        {
            var work = m_postedRunning[i];
            try
            {
                work.Callback(work.State);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        m_postedRunning.Clear();
        RunWaits(m_updateWaits, endOfFrame: false);
    }

    internal void RunEndOfFramePhase() => RunWaits(m_endWaits, endOfFrame: true);

    private void RunWaits(List<WaitNode?> waits, bool endOfFrame)
    {
        int count = waits.Count;
        if (count == 0)
        {
            return;
        }
        var time = m_world.TimeState;
        bool resumedAny = false;
        for (int i = 0; i < count; i++)
        {
            var node = waits[i]!;
            if (!IsDue(node, time) && Volatile.Read(ref node.Cancelled) == 0)
            {
                continue;
            }
            waits[i] = null;
            resumedAny = true;
            var continuation = node.Continuation!;
            Release(node);
            try
            {
                continuation();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        if (resumedAny)
        {
            waits.RemoveAll(static n => n == null);
        }
    }

    private static bool IsDue(WaitNode node, TimeState time) => node.Kind switch
    {
        FrameWaitKind.Ready => true,
        FrameWaitKind.ScaledTime => time.FrameCount >= node.ResumeFrame && time.Time >= node.ResumeAt,
        FrameWaitKind.UnscaledTime => time.FrameCount >= node.ResumeFrame && time.UnscaledTime >= node.ResumeAt,
        _ => time.FrameCount >= node.ResumeFrame,
    };

    private void Release(WaitNode node)
    {
        node.Registration.Dispose();
        node.Registration = default;
        node.Continuation = null;
        m_pool.Push(node);
    }

    private static int Count(List<WaitNode?> waits)
    {
        int n = 0;
        foreach (var w in waits)
        {
            if (w != null)
            {
                n++;
            }
        }
        return n;
    }

    private readonly record struct PostedWork(SendOrPostCallback Callback, object? State);

    private sealed class WaitNode
    {
        public Action? Continuation;
        public FrameWaitKind Kind;
        public int ResumeFrame;
        public double ResumeAt;
        public CancellationTokenRegistration Registration;
        public int Cancelled;
    }
}
