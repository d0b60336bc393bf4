namespace Engine;

public sealed partial class World
{
    private FrameTaskScheduler? m_tasks;

    /// <summary>Awaits and posted work resumed by the frame loop.</summary>
    public FrameTaskScheduler Tasks => m_tasks ??= new FrameTaskScheduler(this);

    /// <summary>Makes this world's synchronisation context current on the calling thread, the host's
    /// loop thread, so that awaits outside the frames also come back to the frame loop. Returns the
    /// context it replaced.</summary>
    public SynchronizationContext? InstallSynchronizationContext() => EnterFrameContext();

    /// <summary>Makes the world's context current on this thread for one frame; returns the one it replaced.</summary>
    private SynchronizationContext? EnterFrameContext()
    {
        var previous = SynchronizationContext.Current;
        Tasks.ClaimMainThread();
        SynchronizationContext.SetSynchronizationContext(Tasks.Context);
        return previous;
    }
}
