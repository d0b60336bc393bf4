/*
 * Turns the particles of a world's listed systems into sprite draws. Add and Remove maintain the
 * list, and Render walks it in the order added, so later systems are submitted after earlier ones.
 * Systems without a sprite texture use Disc, built on first use and shared by all worlds.
 */
using System.Numerics;

namespace Engine;

/// <summary>The playing particle systems of a world, drawn after its sprites.</summary>
internal sealed class ParticleRegistry
{
    private static Texture? s_disc;

    private readonly List<ParticleSystem> m_systems = new();

    /// <summary>
    /// No duplicate check: a system added twice is drawn twice, and Remove takes out one entry per
    /// call.
    /// </summary>
    public void Add(ParticleSystem system) => m_systems.Add(system);

    public void Remove(ParticleSystem system) => m_systems.Remove(system);

    /// <summary>A soft white disc, the picture particles take when they have no sprite of their own.</summary>
    public static Texture Disc
    {
        get
        {
            if (s_disc == null)
            {
                const int size = 32;
                var image = new Image(size, size);
                for (int y = 0; y < size; y++)
                {
                    for (int x = 0; x < size; x++)
                    {
                        float dx = ((x + 0.5f) / size * 2f) - 1f;
                        float dy = ((y + 0.5f) / size * 2f) - 1f;
                        // Opaque up to distance 0.75 from the centre, then fading linearly to the
                        // rim: 0.875 gives 0.5, alpha 127. The clamp keeps the corners, beyond
                        // distance 1, at zero.
                        float edge = Math.Clamp((1f - MathF.Sqrt((dx * dx) + (dy * dy))) * 4f, 0f, 1f);
                        image.Pixels[(y * size) + x] = new Color32(255, 255, 255, (byte)(edge * 255f));
                    }
                }
                s_disc = Texture.FromImage("ParticleDisc", image);
            }
            return s_disc;
        }
    }

    public void Render(IDrawBackend backend)
    {
        for (int s = 0; s < m_systems.Count; s++)
        {
            var system = m_systems[s];
            // An inactive or disabled system keeps its place in the list; only its drawing is
            // skipped.
            if (!system.IsActiveAndEnabled)
            {
                continue;
            }
            var sprite = system.Sprite;
            var texture = sprite?.Texture ?? Disc;
            var source = sprite?.PixelRect ?? new Rect(0, 0, texture.Width, texture.Height);
            var particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                backend.DrawSprite(new SpriteDraw(texture, source, p.Position, 0f, new Vector2(p.Size, p.Size), new Vector2(0.5f, 0.5f), false, false, p.Color));
            }
        }
    }
}

public sealed partial class World
{
    internal ParticleRegistry Particles { get; } = new();
}
