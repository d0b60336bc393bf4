using System.Numerics;
using Corvel.Core.Logging;
using Engine;

namespace Tav;

public sealed partial class DuckV2
{
    public const string DuckInfoTrigger = "GoToDuckInfoPopup";

    /// <summary>The view name of the duck's popup, which a tap on another duck enters again.</summary>
    public const string DuckInfoView = "DuckInfoPopup";

    // Whether the pointer carrying the duck is over the hedge under the top buttons.
    private bool m_heldOverHedge;

    /// <summary>Picked up: held, with its flapping loop and a quack.</summary>
    protected override void OnHeld()
    {
        m_heldOverHedge = false;
        ChangeState(DuckState.Held);
        ColonySounds.Stop(m_holdInstance, fadeOut: false);
        m_holdInstance = ColonySounds.PlayLooping(m_holdEvent);
        ColonySounds.PlayQuack(DNA, hole: false);
    }

    /// <summary>A held duck follows the pointer but stays whole on the screen and below the buttons along its top.</summary>
    protected override Vector2 HeldPosition(Vector2 pointer)
    {
        m_heldOverHedge = DuckWander.IsOverTheHedge(pointer);
        return m_wander != null ? m_wander.KeepOnScreen(pointer) : pointer;
    }

    protected override void OnDestroyed()
    {
        // A duck removed while held (sacrificed from the hand) takes its flapping loop with it.
        ColonySounds.Stop(m_holdInstance, fadeOut: false);
        m_holdInstance = null;
    }

    /// <summary>Dropped: moved through a transport box, into the hole, off unsafe ground, or onto the ground.</summary>
    protected override void OnRelease()
    {
        ColonySounds.Stop(m_holdInstance, fadeOut: true);
        m_holdInstance = null;

        if (IsOverTransportBox is { } target)
        {
            ColonySounds.PlayQuack(DNA, hole: false);
            if (m_toyManager != null && m_toyManager.MoveDuckToArea(this, target))
            {
                m_targetNest = null;
                m_wander?.SetRandomTargetPoint();
                // Moved into the other area: walk about there rather than stay in the held pose.
                ChangeState(DuckState.Walking);
            }
            else
            {
                ChangeState(DuckState.Flying);
            }
            return;
        }
        if (IsOverDuckHole)
        {
            if (IsFavourite)
            {
                ChangeState(DuckState.Flying);
            }
            else
            {
                ChangeState(DuckState.Falling);
                ColonySounds.PlayOneShot(m_dropHoleEvent, Transform.Position);
            }
            ColonySounds.PlayQuack(DNA, hole: true);
            return;
        }
        // The hedge lies behind the buttons along the top, where a duck is never drawn: a duck carried
        // there stays in sight below them, and let go it is dropped on the hedge, unsafe ground.
        if (UnsafeZoneCounter > 0 || m_heldOverHedge)
        {
            ChangeState(DuckState.Flying);
            ColonySounds.PlayQuack(DNA, hole: true);
            return;
        }
        ChangeState(DuckState.Walking);
        ColonySounds.PlayOneShot(m_dropGroundEvent, Transform.Position);
    }

    /// <summary>Tapped: a quack, and the duck popup for this duck.</summary>
    protected override void OnClick()
    {
        ColonySounds.PlayQuack(DNA, hole: false);
        var flow = FlowManager.Instance;
        if (flow == null)
        {
            Log.Warning(LogID.COLONY, "A duck was tapped but there is no flow manager to show its popup");
            return;
        }
        flow.EnterPopupAgainOrTrigger(DuckInfoView, DuckInfoTrigger, new DuckInfoPopup.EnterParams { Duck = this });
    }
}
