using Engine;

namespace Tav;

/// <summary>
/// A trigger zone that marks the ducks inside it. It remembers them, so that when the zone itself is
/// switched off (its area hidden) it takes its marks back: the engine reports the contact's end only
/// to a side that is still active, and ducks hidden along with the zone would keep a stale mark.
/// </summary>
public abstract class DuckZone : Component, IContactHandler2D
{
    [NotCopied] private readonly DucksInside m_inside = new();

    /// <summary>The ducks this zone has marked.</summary>
    public IReadOnlyList<DuckV2> DucksInside => m_inside.Ducks;

    protected abstract void Enter(DuckV2 duck);

    protected abstract void Leave(DuckV2 duck);

    public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (other.SceneObject.GetComponent<DuckV2>() is { } duck && m_inside.Add(duck))
        {
            Enter(duck);
        }
    }

    public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (m_inside.Remove(other.SceneObject) is { } duck)
        {
            Leave(duck);
        }
    }

    protected override void OnDisabled()
    {
        for (int i = m_inside.Count - 1; i >= 0; i--)
        {
            Leave(m_inside[i]);
        }
        m_inside.Clear();
    }
}
