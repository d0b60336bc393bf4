using Engine;

namespace Tav;

/// <summary>
/// A monster out of the hole: it stays for a while and leaves unless the player taps it to death
/// first. Taps show a hit, and at each damage threshold (at most one per tap) a damage pose. Leaving
/// plays the outro, whose end calls <see cref="OnFinished"/>.
/// </summary>
public sealed class MonsterEvent : HoleEvent, IPointerPressReceiver
{
    private static readonly int s_hit = SpriteAnimator.ParameterId("Hit");
    private static readonly int s_damage = SpriteAnimator.ParameterId("Damage");
    private static readonly int s_outro = SpriteAnimator.ParameterId("Outro");

    internal SpriteAnimator? m_animator;
    internal float m_timeToShow;
    internal int m_tapsToDismiss;
    internal int[] m_clickDamageThresholds = new int[3];
    private float m_timer;
    private int m_currentTaps;
    private bool m_shouldReturn;
    private int m_currentDamageThresholdIndex;
    private bool m_wasKilled;
    private bool m_finished;

    public float TimeLeft => m_timer;

    public int CurrentTaps => m_currentTaps;

    public bool IsLeaving => m_shouldReturn;

    public bool WasKilled => m_wasKilled;

    public int TapsToDismiss => m_tapsToDismiss;

    protected override void OnWake()
    {
        m_animator ??= GetComponent<SpriteAnimator>();
        m_shouldReturn = false;
        m_currentDamageThresholdIndex = 0;
        m_timer = m_timeToShow;
        m_currentTaps = 0;
        ColonySounds.PlayOneShot(ColonySounds.MonsterAppear, Transform.Position);
    }

    protected override void OnUpdate()
    {
        if (m_shouldReturn)
        {
            return;
        }
        m_timer -= GameTime.DeltaTime;
        if (m_timer <= 0f)
        {
            Dismiss();
        }
    }

    public void OnPointerPressed(in PointerAction action) => Tap();

    /// <summary>One tap on the monster: a kill once the taps reach the goal, else a hit and perhaps a damage pose.</summary>
    public void Tap()
    {
        if (m_shouldReturn)
        {
            return;
        }
        m_currentTaps++;
        if (m_currentTaps >= m_tapsToDismiss)
        {
            m_wasKilled = true;
            Dismiss();
            return;
        }
        m_animator?.FireTrigger(s_hit);
        ColonySounds.PlayOneShot(ColonySounds.MonsterHit, Transform.Position);
        if (m_currentDamageThresholdIndex < m_clickDamageThresholds.Length
            && m_currentTaps >= m_clickDamageThresholds[m_currentDamageThresholdIndex])
        {
            m_animator?.FireTrigger(s_damage);
            ColonySounds.PlayOneShot(ColonySounds.MonsterDamage, Transform.Position);
            m_currentDamageThresholdIndex++;
        }
    }

    public override void Dismiss()
    {
        // Hits not yet shown would otherwise cut into the outro, and its end is what removes the monster.
        m_animator?.ClearTrigger(s_hit);
        m_animator?.ClearTrigger(s_damage);
        m_animator?.FireTrigger(s_outro);
        m_shouldReturn = true;
        ColonySounds.PlayOneShot(ColonySounds.MonsterOutro, Transform.Position);
    }

    /// <summary>Called by the outro at its end: tells the listener and removes the monster.</summary>
    public void OnFinished()
    {
        if (m_finished)
        {
            return; // the listener hears of one ending only
        }
        m_finished = true;
        OnCompleted?.Invoke(m_wasKilled);
        Destroy(SceneObject);
    }
}
