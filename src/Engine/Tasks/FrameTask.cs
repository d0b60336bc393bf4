namespace Engine;

/// <summary>
/// Awaits on the running world's frame loop, for async methods of game code:
/// <code>await FrameTask.NextUpdate(token);</code>
/// An async method runs its first step inside the call, up to its first await that is not already
/// complete; later steps run in the frame loop on the main thread. Update-phase awaits resume after the
/// components' updates and the tweens and before the routines; end-of-frame awaits after drawing and
/// before the end-of-frame routines.
/// </summary>
public static class FrameTask
{
    /// <summary>Resumes in the update run of the next frame.</summary>
    public static FrameAwaitable NextUpdate(CancellationToken cancellationToken = default) => Frames(1, cancellationToken);

    /// <summary>Resumes at the end of this frame, or of the next one when awaited inside the end of a frame.</summary>
    public static FrameAwaitable EndOfFrame(CancellationToken cancellationToken = default)
    {
        var world = World.RequireCurrent();
        int frame = world.TimeState.FrameCount;
        int resumeFrame = world.InEndOfFramePhase ? frame + 1 : frame;
        return new FrameAwaitable(world.Tasks, FrameWaitKind.EndOfFrame, resumeFrame, 0, cancellationToken, completed: false);
    }

    /// <summary>Resumes in the update run once <paramref name="frames"/> more frames have begun; 0 or less goes on at once.</summary>
    public static FrameAwaitable Frames(int frames, CancellationToken cancellationToken = default)
    {
        var world = World.RequireCurrent();
        return new FrameAwaitable(world.Tasks, FrameWaitKind.Frames, world.TimeState.FrameCount + frames, 0, cancellationToken, completed: frames <= 0);
    }

    /// <summary>Resumes in the first update run, from the next frame on, once this many seconds of scaled game time have passed.</summary>
    public static FrameAwaitable Seconds(float seconds, CancellationToken cancellationToken = default) =>
        Timed(FrameWaitKind.ScaledTime, seconds, cancellationToken);

    /// <summary>As <see cref="Seconds"/> on unscaled game time, which a time scale of 0 does not stop.</summary>
    public static FrameAwaitable UnscaledSeconds(float seconds, CancellationToken cancellationToken = default) =>
        Timed(FrameWaitKind.UnscaledTime, seconds, cancellationToken);

    private static FrameAwaitable Timed(FrameWaitKind kind, float seconds, CancellationToken token)
    {
        var world = World.RequireCurrent();
        var time = world.TimeState;
        if (float.IsNaN(seconds))
        {
            EngineLog.LogWarning("A frame-loop wait of NaN seconds waits for the next update instead.");
            seconds = 0f;
        }
        double now = kind == FrameWaitKind.ScaledTime ? time.Time : time.UnscaledTime;
        return new FrameAwaitable(world.Tasks, kind, time.FrameCount + 1, now + Math.Max(0f, seconds), token, completed: false);
    }
}
