namespace Engine;

/// <summary>The clocks of one world, advanced once per frame by the loop.</summary>
public sealed class TimeState
{
    /// <summary>Longest frame the loop will simulate; a longer gap (a debugger stop, a slow load) is cut to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double RealTimeSinceStartup { get; internal set; }
    public int FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True inside fixed steps; <see cref="DeltaTime"/> then reads the fixed delta.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;
}

/// <summary>Static access to the running world's clocks.</summary>
public static class GameTime
{
    private static TimeState State => World.RequireCurrent().TimeState;

    /// <summary>Scaled seconds of this frame (the fixed delta inside fixed steps).</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime * State.TimeScale : State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the world started.</summary>
    public static float Time => (float)State.Time;
    public static double TimeAsDouble => State.Time;
    public static float UnscaledTime => (float)State.UnscaledTime;
    /// <summary>Real seconds since the world started, independent of the time scale and of frame cuts.</summary>
    public static float RealTimeSinceStartup => (float)State.RealTimeSinceStartup;
    public static int FrameCount => State.FrameCount;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = Math.Max(0f, value);
    }

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = Math.Max(0.0001f, value);
    }

    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }
}
