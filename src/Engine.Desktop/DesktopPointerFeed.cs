using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Feeds the window's left button to the world's input once a frame: every press and release the
/// display reported since the last frame, in order, where X11 delivers them one by one; otherwise
/// (or if they stop matching what Raylib sees) Raylib's sampled state.
/// </summary>
internal sealed class DesktopPointerFeed : IDisposable
{
    /// <summary>Frames the button may disagree with Raylib's before Raylib's state is taken: the two
    /// connections to the display can be a frame apart, a longer disagreement means lost events.</summary>
    private const int FramesToTrustSampling = 2;

    private readonly X11ButtonEvents? m_events;
    private readonly List<bool> m_presses = new(16);
    private int m_framesDisagreeing;

    public DesktopPointerFeed(X11ButtonEvents? events)
    {
        m_events = events;
    }

    /// <summary>True when presses come from the display's own events rather than from sampling.</summary>
    public bool QueuesEvents => m_events != null;

    public void Feed(InputState input, Vector2 position)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (m_events == null)
        {
            input.SetPointer(position, down, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
            return;
        }

        m_presses.Clear();
        m_events.Drain(m_presses);
        input.MovePointer(position);
        bool overWindow = Raylib.IsCursorOnScreen();
        foreach (bool press in m_presses)
        {
            if (press)
            {
                // A press elsewhere on the screen is not ours; a release anywhere ends our press.
                if (overWindow)
                {
                    input.QueuePointerDown(position);
                }
            }
            else
            {
                input.QueuePointerUp(position);
            }
        }

        m_framesDisagreeing = m_presses.Count == 0 && down != input.PointerHeld ? m_framesDisagreeing + 1 : 0;
        if (m_framesDisagreeing >= FramesToTrustSampling)
        {
            input.SetPointer(position, down);
            m_framesDisagreeing = 0;
        }
    }

    public void Dispose() => m_events?.Dispose();
}
