using Engine;

namespace Corvel.Vantor;

/// <summary>Real seconds for the backend's time-outs and waits: monotonic, unaffected by the time scale.</summary>
public interface IRealTimeClock
{
    double RealTime { get; }
}

/// <summary>
/// The running world's real time since start-up, shifted by one second so that no moment of the
/// run reads 0 (a start time of 0 must not look like "never started").
/// </summary>
public sealed class RealTimeClock : IRealTimeClock
{
    public static readonly RealTimeClock Default = new();

    public double RealTime => (World.Current?.TimeState.RealTimeSinceStartup ?? 0) + 1.0;
}
