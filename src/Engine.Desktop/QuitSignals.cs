using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Turns SIGINT (Ctrl+C in the terminal) and SIGTERM (logout, shutdown, a service manager) into a quit
/// request, so the host leaves its loop by the same path as closing the window: the game saves and the
/// process exits normally. A second signal while the first is still being handled is left to its
/// default action, so a hung quit can still be ended.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations = new();
    private volatile bool m_requested;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                m_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                EngineLog.LogWarning($"{signal} cannot be followed here ({e.Message}); it ends the program without saving.");
            }
        }
    }

    /// <summary>A quit signal arrived.</summary>
    public bool Requested => m_requested;

    private void OnSignal(PosixSignalContext context)
    {
        if (m_requested)
        {
            return;
        }
        context.Cancel = true;
        m_requested = true;
    }

    public void Dispose()
    {
        foreach (var registration in m_registrations)
        {
            registration.Dispose();
        }
        m_registrations.Clear();
    }
}
