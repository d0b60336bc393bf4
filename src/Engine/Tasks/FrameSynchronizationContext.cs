namespace Engine;

/// <summary>
/// The main thread's synchronisation context: work posted to it (an awaiting method's continuation,
/// from any thread) runs in the next update phase of the frame loop, on the main thread. The world
/// makes it current for the length of each frame; the hosts install it on their loop's thread.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly FrameTaskScheduler m_scheduler;

    internal FrameSynchronizationContext(FrameTaskScheduler scheduler)
    {
        m_scheduler = scheduler;
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        m_scheduler.Enqueue(d, state);
    }

    /// <summary>Runs at once on the main thread; from another thread it waits until the next update phase ran it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (m_scheduler.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        m_scheduler.Enqueue(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null)
        {
            throw new InvalidOperationException("The posted work failed on the main thread.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}
