using Engine;

namespace Tav;

/// <summary>Ground a duck cannot be left on: it counts the zones a duck is inside, so overlapping zones add up.</summary>
public sealed class DuckUnsafeArea : Component, IContactHandler2D
{
    public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (other.SceneObject.GetComponent<DuckV2>() is { } duck)
        {
            duck.UnsafeZoneCounter++;
        }
    }

    public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (!other.IsDestroyed && other.SceneObject.GetComponent<DuckV2>() is { } duck)
        {
            duck.UnsafeZoneCounter--;
        }
    }
}
