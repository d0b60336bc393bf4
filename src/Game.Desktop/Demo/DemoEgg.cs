using Engine;

namespace Tav.Desktop.Demo;

/// <summary>The egg: wobbles, and hops with a chime when clicked.</summary>
internal sealed class DemoEgg : Component, IPointerPressReceiver
{
    public const string HopTrigger = "Hop";

    public void OnPointerPressed(in PointerAction action) => GetComponent<SpriteAnimator>()?.FireTrigger(HopTrigger);

    /// <summary>Called by the hop clip as it leaves the ground.</summary>
    public void Ding() => Audio.PlayOneShot(WorldDemoSounds.Chime, Transform.Position);
}
