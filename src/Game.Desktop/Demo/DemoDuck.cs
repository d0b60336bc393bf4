/*
 * Drives the duck from two sources that take turns. OnUpdate walks it to random targets with a
 * rest between walks, and once a drag sets m_held the pointer places it and OnUpdate stands back.
 * Releasing clears the hold and starts a rest, after which wandering resumes from the drop point.
 * The code here only sets flags and triggers on the animator; the quack itself sounds when the
 * clip calls PlayQuack. The contact callbacks keep the count behind IsOverPond.
 */
using System.Numerics;
using Engine;

namespace Tav.Desktop.Demo;

/// <summary>The demo duck: wanders, quacks on a tap, follows a drag, and knows when it is over the pond.</summary>
internal sealed class DemoDuck : Component, IPointerPressReceiver, IPointerDragReceiver, IPointerReleaseReceiver, IContactHandler2D
{
    public const string MovingFlag = "Moving";
    public const string HeldFlag = "Held";
    public const string QuackTrigger = "Quack";
    private const float DragPixels = 10f;
    private const float Speed = 1.1f;

    private SpriteAnimator? m_animator;
    private SoundInstance? m_quack;
    private Vector2 m_pressAt;
    private bool m_pressed;
    private bool m_held;
    /// <summary>
    /// Counted up and down by the contact callbacks, so overlapping contacts with a pond must all
    /// end before IsOverPond turns false.
    /// </summary>
    private int m_pondContacts;
    private Vector3 m_target;
    private float m_restLeft;

    public bool IsHeld => m_held;

    public bool IsOverPond => m_pondContacts > 0;

    public string StateName => m_animator?.CurrentStateName ?? string.Empty;

    protected override void OnWake()
    {
        m_animator = GetComponent<SpriteAnimator>();
        m_target = Transform.Position;
        m_restLeft = 0.5f;
    }

    protected override void OnUpdate()
    {
        if (m_held || m_animator == null)
        {
            return;
        }
        if (m_restLeft > 0f)
        {
            m_restLeft -= GameTime.DeltaTime;
            m_animator.SetFlag(MovingFlag, false);
            // The frame that uses up the rest only picks the target; walking starts on the next
            // update.
            if (m_restLeft <= 0f)
            {
                m_target = new Vector3(GameRandom.Range(-2.2f, 2.2f), GameRandom.Range(-1.4f, 3.4f), 0f);
            }
            return;
        }
        var position = Transform.Position;
        var toTarget = m_target - position;
        float distance = toTarget.Length();
        float step = Speed * GameTime.DeltaTime;
        // Snapping when the target is within one step stops the duck from overshooting and
        // swinging back, and catches a distance of zero before the division below. At 60 updates a
        // second a step is about 0.018 units.
        if (distance <= step)
        {
            Transform.Position = m_target;
            m_restLeft = GameRandom.Range(0.8f, 2.2f);
            return;
        }
        Transform.Position = position + (toTarget / distance * step);
        Face(toTarget.X);
        m_animator.SetFlag(MovingFlag, true);
    }

    public void OnPointerPressed(in PointerAction action)
    {
        m_pressed = true;
        m_pressAt = action.ScreenPosition;
    }

    public void OnPointerDragged(in PointerAction action)
    {
        if (!m_pressed)
        {
            return;
        }
        // Movement of exactly 10 pixels or less still counts as a tap. The interface check only
        // guards the start of a hold; a duck already held keeps following.
        if (!m_held && !action.IsOverUserInterface && Vector2.Distance(m_pressAt, action.ScreenPosition) > DragPixels)
        {
            m_held = true;
            m_animator?.SetFlag(HeldFlag, true);
            m_animator?.SetFlag(MovingFlag, false);
            m_animator?.FireTrigger(QuackTrigger);
        }
        if (m_held)
        {
            var p = action.WorldPosition;
            Transform.Position = new Vector3(p.X, p.Y - 0.5f, 0f);
        }
    }

    public void OnPointerReleased(in PointerAction action)
    {
        // Read before the flag is cleared, since it decides between a drop and a tap.
        bool wasHeld = m_held;
        m_pressed = false;
        m_held = false;
        m_animator?.SetFlag(HeldFlag, false);
        if (wasHeld)
        {
            Audio.PlayOneShot(WorldDemoSounds.Pop, Transform.Position);
            if (IsOverPond)
            {
                m_animator?.FireTrigger(QuackTrigger); // a happy quack in the water
            }
            m_target = Transform.Position;
            m_restLeft = 1.5f;
        }
        else if (!action.IsOverUserInterface)
        {
            m_animator?.FireTrigger(QuackTrigger);
        }
    }

    /// <summary>Called by the quack clip.</summary>
    public void PlayQuack()
    {
        // The previous instance is stopped and released before its reference is overwritten, so a
        // quick second quack cuts off the first.
        if (m_quack != null)
        {
            m_quack.Stop();
            m_quack.Release();
        }
        m_quack = Audio.CreateInstance(WorldDemoSounds.Quack);
        m_quack.SetParameter(WorldDemoSounds.QuackType, GameRandom.Range(0, SoundSynth.QuackTypes));
        m_quack.SetParameter(WorldDemoSounds.QuackPitch, GameRandom.Range(-2, 3));
        m_quack.Position = Transform.Position;
        m_quack.Start();
    }

    public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (other.GetComponent<DemoPond>() != null)
        {
            m_pondContacts++;
        }
    }

    public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (other.GetComponent<DemoPond>() != null)
        {
            m_pondContacts--;
        }
    }

    private void Face(float direction)
    {
        var s = Transform.LocalScale;
        // Taking the absolute value first keeps repeated calls from flipping the scale back and
        // forth; a direction of zero gives the positive scale.
        float x = MathF.Abs(s.X);
        Transform.LocalScale = new Vector3(direction < 0f ? -x : x, s.Y, s.Z);
    }
}
