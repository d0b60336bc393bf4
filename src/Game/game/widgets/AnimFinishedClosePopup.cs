using Engine;

namespace Tav;

/// <summary>
/// Behaviour for an animation state that closes the current popup when the animation is done: on
/// entering the state, or on leaving it. Added to a state with <see cref="GraphState.AddListener"/>;
/// one instance serves every animator that runs the state. An animator that belongs to a popup
/// closes the current popup only while its own popup is the current one, so an animation finishing
/// under a newer popup does not close that newer popup.
/// </summary>
public sealed class AnimFinishedClosePopup : IGraphStateListener
{
    internal bool m_finishedOnStateEntry;

    public AnimFinishedClosePopup(bool finishedOnStateEntry = false)
    {
        m_finishedOnStateEntry = finishedOnStateEntry;
    }

    /// <summary>True: finish as the state starts; false: finish as it is left.</summary>
    public bool FinishedOnStateEntry
    {
        get => m_finishedOnStateEntry;
        set => m_finishedOnStateEntry = value;
    }

    public void OnStateEntered(SpriteAnimator animator, AnimStateInfo state)
    {
        if (m_finishedOnStateEntry)
        {
            Finish(animator);
        }
    }

    public void OnStateExited(SpriteAnimator animator, AnimStateInfo state)
    {
        if (!m_finishedOnStateEntry)
        {
            Finish(animator);
        }
    }

    private static void Finish(SpriteAnimator animator)
    {
        if (FlowManager.Instance?.CurrentView is not UIPopup current)
        {
            return;
        }
        var owner = animator != null && EngineObject.Alive(animator) ? animator.GetComponentInParent<UIPopup>() : null;
        if (owner != null && owner != current)
        {
            return;
        }
        current.ClosePopup();
    }
}
