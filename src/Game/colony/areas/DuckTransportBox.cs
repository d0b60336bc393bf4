using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The way between the areas: tapping it shows its target area; a duck dropped on it is moved there
/// (the duck reads the mark this zone sets while it is over it).
/// </summary>
public sealed class DuckTransportBox : DuckZone, IPointerPressReceiver
{
    internal AreaTags m_targetArea;
    internal string m_clickSfx = ColonySounds.StorageButton;

    public AreaTags TargetArea => m_targetArea;

    public void OnPointerPressed(in PointerAction action) => Trigger();

    /// <summary>Plays the click and asks for the target area (an animation or a button may call it too).</summary>
    public void Trigger()
    {
        ColonySounds.PlayOneShot(m_clickSfx, Vector3.Zero);
        GameContext.Instance?.AreaManager?.SetArea(m_targetArea);
    }

    protected override void Enter(DuckV2 duck) => duck.IsOverTransportBox = m_targetArea;

    protected override void Leave(DuckV2 duck) => duck.IsOverTransportBox = null;
}
