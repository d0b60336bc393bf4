using Engine;

namespace Tav;

/// <summary>The egg popup's ready panel: its button opens the reveal screen for the egg.</summary>
public sealed partial class EggPopupUIReady : Component
{
    private Egg? m_egg;

    /// <summary>The panel's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public Egg? Egg
    {
        get => m_egg;
        set => m_egg = value;
    }

    public void Initialize(Egg egg, float totalTime) => m_egg = egg;

    public void OnHatchEgg()
    {
        if (EngineObject.Alive(m_egg))
        {
            FlowManager.Instance?.Trigger(DuckRevealScreen.TriggerName, new DuckRevealScreen.EnterParams { Egg = m_egg });
        }
    }
}
