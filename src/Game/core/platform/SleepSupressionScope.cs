using Corvel.Core.Logging;
using Engine;

namespace Corvel.Core;

/// <summary>
/// Keeps the screen from dimming while at least one scope is open; the first open saves the
/// screen's sleep time-out and the last close restores it. The desktop only records the value.
/// </summary>
public sealed class SleepSupressionScope : IDisposable
{
    private const int NeverSleep = -1;

    private static int s_supressionCount;
    private static int s_prevTimeout;

    private bool m_disposed;

    public SleepSupressionScope()
    {
        Push();
    }

    public static int SupressionCount => s_supressionCount;

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }
        m_disposed = true;
        Pop();
    }

    public static void Push()
    {
        if (s_supressionCount == 0)
        {
            Log.Info(LogID.PLATFORM, "Suppressing sleep timeout");
            s_prevTimeout = Screen.SleepTimeout;
            Screen.SleepTimeout = NeverSleep;
        }
        s_supressionCount++;
        Log.Verbose(LogID.PLATFORM, "SleepSupressionScope.Push = {0}", s_supressionCount);
    }

    public static void Pop()
    {
        s_supressionCount--;
        if (s_supressionCount == 0)
        {
            Log.Info(LogID.PLATFORM, "Restoring sleep timeout {0}", s_prevTimeout);
            Screen.SleepTimeout = s_prevTimeout;
        }
        Log.Verbose(LogID.PLATFORM, "SleepSupressionScope.Pop = {0}", s_supressionCount);
        if (s_supressionCount < 0)
        {
            Log.Error(LogID.PLATFORM, "Sleep Suppression is < 0! {0}", s_supressionCount);
            s_supressionCount = 0;
        }
    }

    internal static void ResetForTests() => s_supressionCount = 0;
}
