using Engine;

namespace Tav;

/// <summary>A loading mark that turns about its Z axis at a steady speed, whatever the frame rate.</summary>
public sealed class Spinner : Component
{
    internal float m_speed = 1f;

    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float Speed
    {
        get => m_speed;
        set => m_speed = value;
    }

    protected override void OnUpdate()
    {
        var transform = Transform;
        transform.LocalAngle += m_speed * GameTime.DeltaTime;
    }
}
