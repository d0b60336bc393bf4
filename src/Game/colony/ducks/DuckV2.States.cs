/*
 * Runs the duck's state machine. ChangeState does the old state's Exit, stores the new state and
 * then does its Enter, while UpdateState does one step of the current state and calls ChangeState
 * when a timer runs out or a target is reached. Exit and Enter keep the animator triggers, the
 * sorting layer and the nest reservation in step with the state, so a state change should go
 * through ChangeState rather than the CurrentState setter.
 */
using System.Numerics;
using Engine;

namespace Tav;

public sealed partial class DuckV2
{
    /// <summary>Leaves the current state (its exit actions), then enters the new one (its entry actions).
    /// Nothing for a picture on a screen or for the state it is already in.</summary>
    public void ChangeState(DuckState state)
    {
        if (m_isInUI || state == CurrentState)
        {
            return;
        }
        var old = CurrentState;
        // Exit is told the next state because some moves keep what the old state held: Held to
        // Flying keeps the carried pose, FindingNest to LayingEgg keeps the nest.
        Exit(old, state);
        CurrentState = state;
        Enter(state);
    }

    /// <summary>
    /// Hatching and LayingEgg have no case here: their animations end them. Held only updates the
    /// shadow, since the pointer moves the duck.
    /// </summary>
    private void UpdateState(float dt, in DuckWander.Surroundings around)
    {
        switch (CurrentState)
        {
            case DuckState.Idle:
                if (m_isInUI)
                {
                    break;
                }
                m_idleTimer -= dt;
                if (m_idleTimer <= 0f)
                {
                    ChangeState(DuckState.Walking);
                }
                break;
            case DuckState.Walking:
                {
                    var position = Transform.Position;
                    // Uses the height from before this step's move, so a duck crossing the hole's
                    // centre changes layer on its next step.
                    UpdateSortingLayerByHeight(position.Y);
                    m_wander?.UpdateWander(dt, position, around);
                }
                m_walkingTimer -= dt;
                if (m_walkingTimer <= 0f)
                {
                    ChangeState(DuckState.Idle);
                }
                break;
            case DuckState.Held:
                m_shadow?.SetActive(!IsOverDuckHole);
                break;
            case DuckState.FindingNest:
                UpdateFindingNest(dt);
                break;
            case DuckState.Falling:
                {
                    var p = Transform.Position;
                    // The rate is added to Y, so its sign gives the direction: -5 over 0.02
                    // seconds moves the duck by -0.1. Nothing in this case ends the fall.
                    float rate = m_toyManager?.Parameters.DuckFallRate ?? 0f;
                    Transform.Position = new Vector3(p.X, p.Y + (rate * dt), p.Z);
                    break;
                }
            case DuckState.Flying:
                m_shadow?.SetActive(!IsOverDuckHole);
                UpdateSortingLayerByHeight(Transform.Position.Y);
                // Heads for the point that Enter picked for Flying; arriving turns it to Walking,
                // and that exit lets go of the carried pose.
                if (m_wander != null && m_wander.UpdateTargetedPosition(dt, m_wander.CurrentTarget, m_flyingSpeed))
                {
                    ChangeState(DuckState.Walking);
                }
                break;
        }
    }

    private void UpdateFindingNest(float dt)
    {
        // The nest can be destroyed while the duck is on its way. The target is cleared before the
        // state change so that ReleaseNest, run by the exit, is not given a dead nest. Giving up
        // also drops the clone request.
        if (!EngineObject.Alive(m_targetNest))
        {
            m_targetNest = null;
            ChangeState(DuckState.Walking);
            NextEggIsClone = false;
            return;
        }
        m_nestManager?.AssignDuckToNest(this, m_targetNest!);
        // The colony can fill up during the walk. Leaving FindingNest releases the nest, which can
        // clear m_targetNest, hence the new null check below.
        if (m_toyManager != null && m_toyManager.IsColonyFull())
        {
            ChangeState(DuckState.Walking);
            NextEggIsClone = false;
        }
        if (m_targetNest != null && m_wander != null)
        {
            var spot = m_targetNest.NestLayingPosition.Transform.Position;
            // The move comes first in the condition, so the duck keeps closing in while the nest
            // is held. It lays only once it has arrived and the nest is down; until then each step
            // tries again.
            if (m_wander.UpdateTargetedPosition(dt, new Vector2(spot.X, spot.Y), 1f) && !m_targetNest.Held)
            {
                ChangeState(DuckState.LayingEgg);
            }
        }
    }

    /// <summary>Below the hole's centre a duck is drawn in front of the hole's rim, above it behind.</summary>
    private void UpdateSortingLayerByHeight(float y)
    {
        // With the hole at 2, a duck at 1.5 gets the held layer and one at exactly 2 the normal
        // layer. Without a manager no height is below negative infinity, so the layer is normal.
        float holeY = m_toyManager?.DuckHoleY ?? float.NegativeInfinity;
        SetSpriteLayer(y < holeY ? DuckSortLayer.HeldSpriteLayer : DuckSortLayer.NormalSpriteLayer);
    }

    private void SetSpriteLayer(int layer)
    {
        // Walking and flying ducks ask for a layer every step; remembering the last one avoids
        // rewriting all the renderers. A layer set on the assigner directly would leave this value
        // stale.
        if (layer == m_currentSpriteLayer)
        {
            return;
        }
        m_currentSpriteLayer = layer;
        m_spriteAssigner.SetSpriteLayer(layer);
    }

    /// <summary>
    /// Clears the old state's triggers so that one not yet used cannot start its animation later.
    /// </summary>
    private void Exit(DuckState old, DuckState next)
    {
        switch (old)
        {
            case DuckState.Idle:
                m_animator?.ClearTrigger(s_idle);
                break;
            case DuckState.Walking:
                m_animator?.ClearTrigger(s_walking);
                break;
            case DuckState.Held:
                // A duck that flies off keeps its picked-up pose until it leaves Flying, which
                // calls LeaveHands then.
                if (next != DuckState.Flying)
                {
                    LeaveHands();
                }
                break;
            case DuckState.Flying:
                LeaveHands();
                break;
            case DuckState.Falling:
                SetSpriteLayer(DuckSortLayer.NormalSpriteLayer);
                break;
            case DuckState.FindingNest:
                m_animator?.ClearTrigger(s_walking);
                // LayEgg still needs the target nest, so on the way to LayingEgg the reservation
                // stays, and leaving that state releases it.
                if (next != DuckState.LayingEgg)
                {
                    ReleaseNest();
                }
                break;
            case DuckState.LayingEgg:
                ReleaseNest();
                m_animator?.ClearTrigger(s_layingEgg);
                break;
        }
    }

    private void Enter(DuckState state)
    {
        switch (state)
        {
            case DuckState.Idle:
                {
                    var p = m_toyManager?.Parameters;
                    // Without a manager both limits are 0, so the next step already ends the
                    // idling.
                    m_idleTimer = GameRandom.Range(p?.IdleTimeMin ?? 0f, p?.IdleTimeMax ?? 0f);
                    m_animator?.SetNumber(s_idleRandom, GameRandom.Value);
                    m_animator?.FireTrigger(s_idle);
                    break;
                }
            case DuckState.Walking:
                {
                    // The walk's variation is drawn before its length, the other way round from Idle.
                    m_animator?.SetNumber(s_walkRandom, GameRandom.Value);
                    var p = m_toyManager?.Parameters;
                    m_walkingTimer = GameRandom.Range(p?.WalkTimeMin ?? 0f, p?.WalkTimeMax ?? 0f);
                    m_animator?.FireTrigger(s_walking);
                    break;
                }
            case DuckState.Held:
                // Grabbing a flying duck has just fired Released through LeaveHands; left set, it
                // could end the new pose at once.
                m_animator?.ClearTrigger(s_released);
                SetSpriteLayer(DuckSortLayer.HeldSpriteLayer);
                m_animator?.FireTrigger(s_pickUp);
                CloseInfoPopup();
                break;
            case DuckState.FindingNest:
                // The walk to a nest uses a fixed variation instead of a random one.
                m_animator?.SetNumber(s_walkRandom, 0f);
                m_animator?.FireTrigger(s_walking);
                break;
            case DuckState.LayingEgg:
                m_animator?.FireTrigger(s_layingEgg);
                break;
            case DuckState.Falling:
                m_animator?.FireTrigger(s_fall);
                SetSpriteLayer(DuckSortLayer.FallingSpriteLayer);
                break;
            case DuckState.Flying:
                // Chosen on entry because each Flying step steers to the wander's current target.
                m_wander?.SetRandomTargetPoint();
                break;
        }
    }

    /// <summary>
    /// Its normal layer is only a start: Enter runs afterwards and may replace it, as Falling does.
    /// </summary>
    private void LeaveHands()
    {
        m_animator?.ClearTrigger(s_pickUp);
        m_animator?.FireTrigger(s_released);
        SetSpriteLayer(DuckSortLayer.NormalSpriteLayer);
    }

    private void ReleaseNest()
    {
        // The manager undoes the reservation if there is one; otherwise both sides of the link are
        // cleared here.
        if (m_nestManager != null)
        {
            m_nestManager.RemoveDuckFromNest(this, m_targetNest);
        }
        else
        {
            m_targetNest?.SetLayingDuck(null);
            m_targetNest = null;
        }
    }

    private static void CloseInfoPopup()
    {
        var flow = FlowManager.Instance;
        string? view = flow?.CurrentView?.ViewDefinition.ViewName;
        // Other views stay open. A missing flow manager or view gives null, which matches neither
        // name, so flow is set when the popup is closed.
        if (view == DuckInfoView || view == Egg.EggPopupView)
        {
            flow!.ClosePopup();
        }
    }
}
