/*
 * Opens a frame on the backend, sorts the world's renderer list in place and submits its visible
 * sprites, then runs particles, draw systems and the screen overlay before closing the frame.
 * Without a main camera, sprites and particles are skipped but the other stages still run.
 */
using System.Numerics;

namespace Engine;

/// <summary>Draws the world's sprites back to front: by sorting layer, then order, then the order they were enabled in.</summary>
internal static class SpriteRenderPass
{
    private static readonly Comparison<SpriteRenderer> s_compare = Compare;

    public static void Render(World world, IDrawBackend backend)
    {
        var camera = Camera.Main;
        backend.BeginFrame(camera, camera?.BackgroundColor ?? Color.Black);
        if (camera != null)
        {
            var items = world.Renderers.Items;
            items.Sort(s_compare);
            for (int i = 0; i < items.Count; i++)
            {
                var r = items[i];
                if (r.Sprite is not { } sprite || !r.IsActiveAndEnabled)
                {
                    continue;
                }
                var t = r.Transform;
                var position = t.Position;
                var scale = t.LossyScale;
                // A 200x100 pixel sprite at 100 pixels per unit and scale (2, 1) is drawn 4 by 1
                // units.
                var size = sprite.WorldSize;
                var draw = new SpriteDraw(
                    sprite.Texture,
                    sprite.PixelRect,
                    new Vector2(position.X, position.Y),
                    t.Angle,
                    new Vector2(size.X * scale.X, size.Y * scale.Y),
                    sprite.Pivot,
                    r.FlipX,
                    r.FlipY,
                    r.Color);
                backend.DrawSprite(draw);
            }
            world.Particles.Render(backend);
        }
        world.RunDrawSystems(backend);
        world.RaiseScreenOverlay(backend);
        backend.EndFrame();
    }

    private static int Compare(SpriteRenderer a, SpriteRenderer b)
    {
        int c = a.SortingLayerId.CompareTo(b.SortingLayerId);
        if (c != 0)
        {
            return c;
        }
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        // List.Sort is not stable, so the unique registration number settles ties and keeps equals
        // from swapping between frames. Enabling a renderer again gives it a higher number,
        // placing it after its equals.
        return c != 0 ? c : a.m_registrationOrder.CompareTo(b.m_registrationOrder);
    }
}
