using System.Numerics;

namespace Engine;

/// <summary>
/// Emits, moves and draws small sprites. It steps on the world's scaled clock in the update pass, keeps its
/// particles in a pool of <see cref="MainModule.MaxParticles"/> made once (no allocation per frame), and
/// draws them after the world's sprites through the draw back end. Its draws come from a generator of its
/// own, seeded from <see cref="GameRandom"/> when it first plays unless <see cref="Seed"/> was set, so a
/// particle system never shifts the draws the game's rules depend on.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>World units per second squared that a gravity modifier of 1 pulls down with.</summary>
    public const float Gravity = 9.81f;

    private Particle[] m_particles = Array.Empty<Particle>();
    private int m_count;
    private float m_cycleTime;
    private float m_emitCarry;
    private bool m_playing;
    private bool m_emitting;
    private bool m_registered;
    private bool m_freshCycle;
    private int? m_seed;
    private IRandomSource? m_random;

    public MainModule Main { get; } = new();

    public EmissionModule Emission { get; } = new();

    public ShapeModule Shape { get; } = new();

    /// <summary>The particles' picture; null draws a soft white disc.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>True from <see cref="Play"/> until it stopped emitting and its last particle died.</summary>
    public bool IsPlaying => m_playing;

    /// <summary>True while it makes new particles (a non-looping cycle stops emitting at its end).</summary>
    public bool IsEmitting => m_emitting;

    public int ParticleCount => m_count;

    /// <summary>The live particles, valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => m_particles.AsSpan(0, m_count);

    /// <summary>Seconds into the current cycle of <see cref="MainModule.Duration"/>.</summary>
    public float Time => m_cycleTime;

    /// <summary>The seed of its generator; setting it restarts the generator, so a run can be repeated.</summary>
    public int Seed
    {
        get => m_seed ??= GameRandom.Range(0, int.MaxValue);
        set
        {
            m_seed = value;
            m_random = new SeededRandomSource(value);
        }
    }

    /// <summary>Starts (or resumes) emitting from the start of a cycle.</summary>
    public void Play()
    {
        EnsurePool();
        if (!m_emitting)
        {
            m_cycleTime = 0f;
            m_emitCarry = 0f;
            m_freshCycle = true;
        }
        m_playing = true;
        m_emitting = true;
    }

    /// <summary>Stops emitting; the live particles run out their lifetimes unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        m_emitting = false;
        if (clear)
        {
            Clear();
        }
        m_playing = m_count > 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => m_count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, as many as the pool has room for.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        int room = m_particles.Length - m_count;
        for (int i = 0; i < Math.Min(count, room); i++)
        {
            Spawn();
        }
        if (m_count > 0)
        {
            m_playing = true;
        }
    }

    /// <summary>Advances the system by <paramref name="seconds"/>: ages and moves the particles, then emits.</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }
        float fall = Gravity * Main.GravityModifier * seconds;
        for (int i = 0; i < m_count;)
        {
            ref var p = ref m_particles[i];
            p.RemainingLifetime -= seconds;
            if (p.RemainingLifetime <= 0f)
            {
                m_particles[i] = m_particles[--m_count];
                continue;
            }
            p.Velocity.Y -= fall;
            p.Position += p.Velocity * seconds;
            i++;
        }
        if (m_emitting)
        {
            EmitOver(seconds);
        }
        if (!m_emitting && m_count == 0)
        {
            m_playing = false;
        }
    }

    protected internal override void OnEnabled()
    {
        SceneObject.World.Particles.Add(this);
        m_registered = true;
        if (Main.PlayOnAwake && !m_playing)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        if (m_registered)
        {
            SceneObject.World.Particles.Remove(this);
            m_registered = false;
        }
    }

    protected internal override void OnUpdate()
    {
        if (m_playing)
        {
            Simulate(GameTime.DeltaTime);
        }
    }

    private void EmitOver(float seconds)
    {
        float duration = Math.Max(Main.Duration, 0.05f);
        // The first step of a cycle takes the bursts at its very start too.
        float before = m_freshCycle ? -1f : m_cycleTime;
        m_freshCycle = false;
        float after = m_cycleTime + seconds;
        m_emitCarry += Math.Max(Emission.RateOverTime, 0f) * seconds;
        int due = (int)m_emitCarry;
        m_emitCarry -= due;
        Emit(due);
        FireBursts(before, Math.Min(after, duration));
        if (after >= duration)
        {
            if (!Main.Loop)
            {
                m_emitting = false;
                m_cycleTime = duration;
                return;
            }
            // A frame longer than a cycle fires the new cycle's bursts once, not once per cycle it skipped.
            after %= duration;
            FireBursts(-1f, after);
        }
        m_cycleTime = after;
    }

    // Bursts due in (from, to] of the cycle.
    private void FireBursts(float from, float to)
    {
        var bursts = Emission.Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            if (bursts[i].Time > from && bursts[i].Time <= to)
            {
                Emit(bursts[i].Count);
            }
        }
    }

    private void EnsurePool()
    {
        int size = Math.Max(Main.MaxParticles, 0);
        if (m_particles.Length != size)
        {
            var pool = new Particle[size];
            m_count = Math.Min(m_count, size);
            Array.Copy(m_particles, pool, m_count);
            m_particles = pool;
        }
    }

    private void Spawn()
    {
        var random = m_random ??= new SeededRandomSource(Seed);
        float angle = random.NextRange(0f, MathF.Tau);
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var origin = Transform.Position;
        var position = new Vector2(origin.X, origin.Y);
        if (Shape.ShapeType == ParticleShapeType.Circle)
        {
            // The square root spreads the starts evenly over the disc rather than bunching them at its centre.
            position += direction * (Math.Max(Shape.Radius, 0f) * MathF.Sqrt(random.NextUnit()));
        }
        float lifetime = Math.Max(Main.StartLifetime, 0f);
        m_particles[m_count++] = new Particle
        {
            Position = position,
            Velocity = direction * Main.StartSpeed,
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            Size = Math.Max(Main.StartSize, 0f),
            Color = Main.StartColor,
        };
    }

    /// <summary>What every new particle starts with, and how long a cycle runs.</summary>
    public sealed class MainModule
    {
        /// <summary>Seconds of one emission cycle.</summary>
        public float Duration { get; set; } = 5f;

        /// <summary>Whether the cycle starts again at its end; otherwise emission stops there.</summary>
        public bool Loop { get; set; } = true;

        public bool PlayOnAwake { get; set; } = true;

        /// <summary>Seconds a particle lives.</summary>
        public float StartLifetime { get; set; } = 5f;

        /// <summary>World units per second.</summary>
        public float StartSpeed { get; set; } = 5f;

        /// <summary>Width and height in world units.</summary>
        public float StartSize { get; set; } = 1f;

        /// <summary>One constant colour every new particle takes.</summary>
        public Color StartColor { get; set; } = Color.White;

        /// <summary>Multiplies <see cref="Gravity"/>; 0 leaves the particles on their straight paths.</summary>
        public float GravityModifier { get; set; }

        /// <summary>The size of the pool; emission beyond it is dropped. Takes effect at the next emission.</summary>
        public int MaxParticles { get; set; } = 1000;
    }

    /// <summary>How many particles are made and when.</summary>
    public sealed class EmissionModule
    {
        /// <summary>Particles per second, spread evenly over the frames.</summary>
        public float RateOverTime { get; set; } = 10f;

        public List<ParticleBurst> Bursts { get; } = new();
    }

    /// <summary>Where particles start.</summary>
    public sealed class ShapeModule
    {
        public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Point;

        public float Radius { get; set; } = 1f;
    }
}
