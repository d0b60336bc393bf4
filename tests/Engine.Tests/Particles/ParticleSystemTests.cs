/*
 * Drives a ParticleSystem through a HeadlessHost and checks emission, ageing, bursts, the pool
 * limit, start values, shape, seeding and drawing. Make builds a system that emits nothing by
 * itself unless given a rate, so a test adds particles through a rate, bursts or Emit. Counts then
 * steps the host and records the live count after each frame. SpriteLog stands in as the world's
 * draw backend where the drawn output matters.
 */
using System.Numerics;

namespace Engine.Tests.Particles;

/// <summary>The particle system stepped frame by frame on the headless clock (8 frames a second).</summary>
public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Holds the sprites of the latest frame, because BeginFrame empties the list before new ones
    /// are drawn.
    /// </summary>
    private sealed class SpriteLog : IDrawBackend
    {
        public List<SpriteDraw> Sprites { get; } = new();

        public void BeginFrame(Camera? camera, Color background) => Sprites.Clear();

        public void DrawSprite(in SpriteDraw sprite) => Sprites.Add(sprite);

        public void DrawScreenRect(Rect rect, Color color)
        {
        }

        public void EndFrame()
        {
        }
    }

    /// <summary>
    /// 0.125 is exact in binary floating point, so frame times add up without rounding and a burst
    /// at 0.5 s falls on the fourth frame.
    /// </summary>
    private readonly HeadlessHost m_host = new() { FrameSeconds = 0.125f };

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// With the defaults the rate is zero and the 10 s lifetime outlasts the few steps a test
    /// takes, so counts change by bursts, Emit or Stop alone. The fixed seed makes runs repeatable.
    /// </summary>
    private static ParticleSystem Make(float rate = 0f, float lifetime = 10f, Vector3? position = null)
    {
        var obj = new SceneObject("Particles");
        obj.Transform.Position = position ?? Vector3.Zero;
        var system = obj.AddComponent<ParticleSystem>();
        system.Seed = 1;
        system.Emission.RateOverTime = rate;
        system.Main.StartLifetime = lifetime;
        return system;
    }

    private List<int> Counts(ParticleSystem system, int frames)
    {
        var counts = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            m_host.Step();
            counts.Add(system.ParticleCount);
        }
        return counts;
    }

    [Fact]
    public void TheRateEmitsOnTheClockAndParticlesDieAtTheEndOfTheirLifetime()
    {
        // One a frame; each lives 0.3 s, so the third ageing ends it.
        var system = Make(rate: 8f, lifetime: 0.3f);
        // 8 a second times 0.125 s is one particle a frame. The first is born in frame 1 and aged
        // in frames 2, 3 and 4; 0.375 s exceeds 0.3 s, so it dies as the fourth is born and the
        // count stays at 3.
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, Counts(system, 5));

        m_host.World.TimeState.TimeScale = 0f;
        // With time scaled to zero nothing is emitted and nothing ages, so the count holds.
        Assert.Equal(new[] { 3, 3 }, Counts(system, 2));

        m_host.World.TimeState.TimeScale = 1f;
        system.Stop();
        // Stop without clear ends emission but lets living particles run out, one a frame here;
        // the system counts as playing until the last is gone.
        Assert.Equal(new[] { 2, 1, 0 }, Counts(system, 3));
        Assert.False(system.IsPlaying);
    }

    /// <summary>
    /// Entry n is the count after n frames, at n × 0.125 s. The second burst shows in the fourth
    /// entry, and at the eighth, 1 s, the looping row begins a new cycle and gains 5 again, 8 to
    /// 13.
    /// </summary>
    public static readonly TheoryData<bool, int[]> Cycles = new()
    {
        // Bursts of 5 at 0 s and 3 at 0.5 s in a one-second cycle.
        { false, new[] { 5, 5, 5, 8, 8, 8, 8, 8, 8, 8 } },
        { true, new[] { 5, 5, 5, 8, 8, 8, 8, 13, 13, 13 } },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void BurstsFireAtTheirTimeInEachCycleAndASingleCycleStopsEmitting(bool loop, int[] counts)
    {
        var system = Make();
        system.Main.Duration = 1f;
        system.Main.Loop = loop;
        system.Emission.Bursts.Add(new ParticleBurst(0f, 5));
        system.Emission.Bursts.Add(new ParticleBurst(0.5f, 3));

        Assert.Equal(counts, Counts(system, counts.Length));
        Assert.Equal(loop, system.IsEmitting);
        // Holds for the single cycle too: it no longer emits, but its 10 s particles are still
        // alive.
        Assert.True(system.IsPlaying);

        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void ThePoolCapsTheLiveParticles()
    {
        var system = Make();
        system.Main.MaxParticles = 4;
        system.Emission.Bursts.Add(new ParticleBurst(0f, 10));
        m_host.Step();
        // The burst asks for 10 and the pool holds 4; the surplus is dropped, and a later Emit on
        // the full pool adds nothing.
        Assert.Equal(4, system.ParticleCount);

        system.Emit(3);
        Assert.Equal(4, system.ParticleCount);
    }

    [Fact]
    public void AParticleStartsWithTheMainValuesAndFallsWithGravity()
    {
        var system = Make(position: new Vector3(3, 4, 0));
        system.Main.StartSpeed = 2f;
        system.Main.StartSize = 0.5f;
        system.Main.StartColor = new Color(1, 0.5f, 0, 1);
        system.Main.GravityModifier = 1f;
        system.Emit(1);

        var p = system.Particles[0];
        Assert.Equal(new Vector2(3, 4), p.Position);
        Assert.Equal(2f, p.Velocity.Length(), 4);
        Assert.Equal(0.5f, p.Size);
        Assert.Equal(new Color(1, 0.5f, 0, 1), p.Color);
        Assert.Equal(10f, p.RemainingLifetime);

        m_host.Step();
        // Gravity changes the velocity first, and the new velocity then moves the particle, so the
        // position check uses the velocity after this subtraction. The lifetime falls by the same
        // step: 10 - 0.125 = 9.875.
        var velocity = p.Velocity - new Vector2(0, ParticleSystem.Gravity * 0.125f);
        var moved = system.Particles[0];
        Assert.Equal(velocity, moved.Velocity);
        Assert.Equal(p.Position + (velocity * 0.125f), moved.Position);
        Assert.Equal(9.875f, moved.RemainingLifetime, 4);
    }

    [Fact]
    public void ACircleStartsParticlesInsideItMovingAwayFromItsCentre()
    {
        var system = Make(position: new Vector3(1, 1, 0));
        system.Shape.ShapeType = ParticleShapeType.Circle;
        system.Shape.Radius = 2f;
        system.Emit(50);

        float farthest = 0f;
        foreach (var p in system.Particles)
        {
            var fromCentre = p.Position - new Vector2(1, 1);
            farthest = Math.Max(farthest, fromCentre.Length());
            Assert.InRange(fromCentre.Length(), 0f, 2f);
            // The dot product equals distance times speed just when the velocity points straight
            // away from the centre. At distance 2 and the expected speed of 5 it must be 10; at
            // the centre both sides are 0.
            Assert.Equal(fromCentre.Length() * 5f, Vector2.Dot(fromCentre, p.Velocity), 3);
        }
        // Spread over the disc, not all at its centre.
        Assert.True(farthest > 1f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        // Each run makes a fresh system and sets the seed before emitting, so no random state
        // carries over from the run before.
        Vector2[] Run(int seed)
        {
            var system = Make();
            system.Seed = seed;
            system.Emit(5);
            return system.Particles.ToArray().Select(p => p.Velocity).ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void TheWorldDrawsEachParticleAsASpriteAfterTheSpritesAndOnlyWhileEnabled()
    {
        var log = new SpriteLog();
        m_host.World.DrawBackend = log;
        new SceneObject("camera").AddComponent<Camera>();
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("s", Texture.White, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var system = Make();
        system.Main.StartSize = 0.25f;
        system.Main.StartColor = Color.Red;
        system.Emit(2);
        m_host.Step();

        // One sprite from the renderer, then two from the particles.
        Assert.Equal(3, log.Sprites.Count);
        Assert.Same(Texture.White, log.Sprites[0].Texture);
        Assert.All(log.Sprites.Skip(1), d =>
        {
            Assert.Equal(new Vector2(0.25f, 0.25f), d.Size);
            Assert.Equal(new Vector2(0.5f, 0.5f), d.Pivot);
            Assert.Equal(Color.Red, d.Color);
        });
        // Particles are drawn in their list order, so the second particle is the third sprite.
        Assert.Equal(system.Particles[1].Position, log.Sprites[2].Position);

        system.Enabled = false;
        m_host.Step();
        // The step began a new frame and cleared the log, so what remains is the renderer's sprite
        // alone.
        Assert.Single(log.Sprites);
    }
}
