using System.Numerics;

namespace Engine;

/// <summary>One live particle, in world units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float Size;
    public Color Color;
}

/// <summary>Where new particles start.</summary>
public enum ParticleShapeType
{
    /// <summary>At the object's position, moving off in a random direction.</summary>
    Point,

    /// <summary>At a random point of a disc of <see cref="ParticleSystem.ShapeModule.Radius"/>, moving away from its centre.</summary>
    Circle,
}

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
