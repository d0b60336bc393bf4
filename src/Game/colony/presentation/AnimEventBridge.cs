using Engine;

namespace Tav;

/// <summary>Lets an animation event call an action bound to the object, for clips that drive other objects' behaviour.</summary>
public sealed class AnimEventBridge : Component
{
    [NotCopied] internal Action? m_action;

    public Action? Action
    {
        get => m_action;
        set => m_action = value;
    }

    /// <summary>Called by an animation event: runs the bound action, if any.</summary>
    public void CallAction() => m_action?.Invoke();
}
