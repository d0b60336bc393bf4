using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// One card of the sharing screen: a dressed-up frame showing a duck. The screen activates one card at
/// a time, populates it with the duck and captures <see cref="Constraints"/>; the card object's name
/// names the kind of share in the call-to-action record.
/// </summary>
public abstract class AShareImage : Component
{
    private UIDuckImage? m_uiDuck;
    private RectTransform? m_constraintsRect;

    /// <summary>The duck's picture on the card.</summary>
    public UIDuckImage? UIDuck
    {
        get => m_uiDuck;
        set => m_uiDuck = value;
    }

    /// <summary>The screen area captured for this card.</summary>
    public virtual RectTransform? Constraints
    {
        get => m_constraintsRect;
        set => m_constraintsRect = value;
    }

    /// <summary>Shows <paramref name="duck"/> on the card (a placeholder picture when there is none).</summary>
    public virtual void Populate(DuckV2? duck) => m_uiDuck?.Initialize(duck);
}
