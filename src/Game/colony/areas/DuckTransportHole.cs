using Engine;

namespace Tav;

/// <summary>A drop hole: a duck over it is marked as over the hole, whatever the hole's state.</summary>
public sealed class DuckTransportHole : Component, IContactHandler2D
{
    public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (other.SceneObject.GetComponent<DuckV2>() is { } duck)
        {
            duck.IsOverDuckHole = true;
        }
    }

    public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (!other.IsDestroyed && other.SceneObject.GetComponent<DuckV2>() is { } duck)
        {
            duck.IsOverDuckHole = false;
        }
    }
}
