namespace Corvel.Core.GameObjectPool;

public sealed partial class FrameTime
{
    /// <summary>
    /// Answers whether more work fits into the current frame: true while the frame is younger than
    /// 1000 / targetFPS whole milliseconds (never less than 1, so work always progresses), always
    /// for a target of 0. Keeps the frame timer running until disposed.
    /// </summary>
    public sealed class RateLimiter : IDisposable
    {
        private readonly long m_tickInterval = -1;
        private bool m_disposed;

        public RateLimiter(uint targetFPS)
        {
            Instance.BeginFrameTimeCapture();
            if (targetFPS != 0)
            {
                m_tickInterval = Math.Max(1u, 1000u / targetFPS);
            }
        }

        /// <summary>The budget in whole milliseconds, -1 for none.</summary>
        public long TickInterval => m_tickInterval;

        public bool CanProcessMoreInThisFrame()
        {
            if (m_tickInterval == -1)
            {
                return true;
            }
            if (!Exists)
            {
                return false;
            }
            var timer = Instance;
            return timer.IsReady && timer.FrameElapsedMilliseconds < m_tickInterval;
        }

        public void Dispose()
        {
            if (m_disposed)
            {
                return;
            }
            m_disposed = true;
            if (Exists)
            {
                Instance.EndFrameTimeCapture();
            }
        }
    }
}
