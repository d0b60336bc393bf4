using Engine;

namespace Tav.Desktop;

/// <summary>
/// Part of the development shortcut that lets ready eggs hatch on a tap: in a run of a set number of
/// frames (CI's), nobody is there to tap, so every second and a half the first ready egg is tapped,
/// as a player would, unless a popup covers the meadow. It goes together with the shortcut once the reveal screen exists.
/// </summary>
internal sealed class UnattendedPlayer
{
    private const float TapEverySeconds = 1.5f;
    private float m_sinceTap;

    public void AfterFrame(World world)
    {
        m_sinceTap += world.TimeState.UnscaledDeltaTime;
        if (m_sinceTap < TapEverySeconds)
        {
            return;
        }
        var toys = GameContext.Instance?.ToyManager;
        var flow = FlowManager.Instance;
        // A player cannot reach an egg through an open popup (the consent question, say).
        if (toys == null || (flow != null && (flow.PopupStack.Count > 0 || flow.IsTransitioning)))
        {
            return;
        }
        foreach (var egg in toys.EggList)
        {
            if (egg.State == Egg.EggState.Ready)
            {
                m_sinceTap = 0f;
                egg.OpenPopup();
                DevelopmentShortcuts.OnEggTapped(egg);
                return;
            }
        }
    }
}
