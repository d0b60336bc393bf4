using Engine;

namespace Tav;

/// <summary>
/// The bottom of the hole: every duck that enters is reported to the hole, which sacrifices those
/// falling. A duck already inside when it starts to fall (released low over the hole) is reported
/// as it starts, since it will not enter again.
/// </summary>
public sealed class DuckHoleKillBox : Component, IContactHandler2D
{
    internal DuckHoleV2? m_hole;
    [NotCopied] private readonly DucksInside m_inside = new();

    protected override void OnWake()
    {
        m_hole ??= SceneObject.GetComponentInParent<DuckHoleV2>();
    }

    public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (other.SceneObject.GetComponent<DuckV2>() is not { } duck)
        {
            return;
        }
        m_inside.Add(duck);
        m_hole?.DuckHitKillBox(duck);
    }

    public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other) => m_inside.Remove(other.SceneObject);

    protected override void OnUpdate()
    {
        for (int i = m_inside.Count - 1; i >= 0; i--)
        {
            var duck = m_inside[i];
            if (!EngineObject.Alive(duck) || duck.SceneObject.IsDestroyPending)
            {
                m_inside.RemoveAt(i);
            }
            else if (duck.CurrentState == DuckV2.DuckState.Falling)
            {
                m_hole?.DuckHitKillBox(duck);
            }
        }
    }

    protected override void OnDisabled() => m_inside.Clear();
}
