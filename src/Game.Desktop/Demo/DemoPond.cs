/*
 * Counts duck contacts from the physics callbacks, chiming as the first one begins and tinting the
 * sprite while the count is above zero, and DemoHud reads the same count for its status line.
 */
using Engine;

namespace Tav.Desktop.Demo;

/// <summary>The pond: a trigger zone that lights up and chimes while a duck is in it.</summary>
internal sealed class DemoPond : Component, IContactHandler2D
{
    private SpriteRenderer? m_renderer;

    public int DucksInside { get; private set; }

    protected override void OnWake() => m_renderer = GetComponent<SpriteRenderer>();

    public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (other.GetComponent<DemoDuck>() == null)
        {
            return;
        }
        // The test sees the count before the increment: going from 0 to 1 chimes, going from 1 to
        // 2 does not.
        if (DucksInside++ == 0)
        {
            Audio.PlayOneShot(WorldDemoSounds.Chime, Transform.Position);
        }
        Refresh();
    }

    public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (other.GetComponent<DemoDuck>() == null)
        {
            return;
        }
        DucksInside--;
        Refresh();
    }

    private void Refresh()
    {
        if (m_renderer != null)
        {
            m_renderer.Color = DucksInside > 0 ? new Color(0.8f, 1f, 1f) : Color.White;
        }
    }
}
