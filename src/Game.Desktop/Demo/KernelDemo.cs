/*
 * Builds a scene from images painted in code and lets a pointer press make the duck hop. Register
 * defines the sorting layers and hands Build to the scene registry; Build sets up the camera,
 * scenery and duck. From then on HoppingDuck does the work: OnUpdate tests each press against the
 * sprite's box and starts the Hop routine, which moves the duck over several frames. Hop also
 * raises the count that DrawCaption shows.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Tav.Desktop.Demo;

/// <summary>
/// A small scene that exercises the kernel in the window: sprites on three sorting layers,
/// a pointer press on the duck, and a routine that makes it hop.
/// </summary>
public static class KernelDemo
{
    public const string SceneName = "KernelDemo";

    public static void Register()
    {
        // The layers are defined before the scene can be built, because Build refers to them by
        // name.
        SortingLayers.Define("Background", SortingLayers.DefaultName, "Front");
        Scenes.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f;
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.93f);

        var pond = new SceneObject("Pond").AddComponent<SpriteRenderer>();
        // At 100 pixels a unit the 320 by 160 image covers 3.2 by 1.6 units.
        pond.Sprite = Sprite.FromImage("pond", DrawEllipse(320, 160, new Color32(70, 140, 200)), 100f);
        pond.SortingLayerName = "Background";
        pond.Transform.Position = new Vector3(0, -1.5f, 0);

        var grass = new SceneObject("Grass").AddComponent<SpriteRenderer>();
        grass.Sprite = Sprite.FromImage("grass", DrawRect(540, 300, new Color32(96, 170, 80)), 100f);
        grass.SortingLayerName = "Background";
        // Grass and pond share a layer and overlap between y = -2.3 and -1.8; the lower order
        // keeps the grass behind the pond.
        grass.SortingOrder = -1;
        grass.Transform.Position = new Vector3(0, -3.3f, 0);

        for (int i = 0; i < 5; i++)
        {
            var pebble = new SceneObject("Pebble " + i).AddComponent<SpriteRenderer>();
            pebble.Sprite = Sprite.FromImage("pebble", DrawEllipse(40, 28, new Color32(150, 140, 130)), 100f);
            // The pebbles stand at x = -2 to 2, with y alternating between -3.6 and -3.4. They
            // name no layer, unlike the other sprites.
            pebble.Transform.Position = new Vector3(-2f + i, -3.6f + (0.2f * (i % 2)), 0);
        }

        var duck = new SceneObject("Duck");
        var body = duck.AddComponent<SpriteRenderer>();
        body.Sprite = Sprite.FromImage("duck", DrawDuck(), 100f);
        body.SortingLayerName = "Front";
        // The height must be set before HoppingDuck wakes, since OnWake takes it as the ground
        // level for hops.
        duck.Transform.Position = new Vector3(0, -0.4f, 0);
        duck.AddComponent<HoppingDuck>();
    }

    private static Image DrawEllipse(int w, int h, Color32 colour)
    {
        var image = new Image(w, h);
        // Radii one pixel short of half the size leave a thin margin inside the image; a width of
        // 320 gives a radius of 159.
        image.FillEllipse(w / 2f, h / 2f, (w / 2f) - 1, (h / 2f) - 1, colour);
        return image;
    }

    private static Image DrawRect(int w, int h, Color32 colour)
    {
        var image = new Image(w, h);
        image.Fill(colour);
        return image;
    }

    private static Image DrawDuck()
    {
        // Later shapes paint over earlier ones, so the eye must follow the head and the wing must
        // follow the body.
        var image = new Image(160, 140);
        image.FillEllipse(80, 92, 62, 40, new Color32(255, 221, 64));   // body
        image.FillEllipse(112, 50, 30, 28, new Color32(255, 221, 64));  // head
        image.FillEllipse(146, 56, 16, 8, new Color32(255, 140, 30));   // beak
        image.FillCircle(118, 44, 5, new Color32(30, 30, 30));          // eye
        image.FillEllipse(64, 88, 30, 16, new Color32(235, 196, 40));   // wing
        return image;
    }

    /// <summary>Hops when pressed; each hop is a routine that moves it up and back down.</summary>
    private sealed class HoppingDuck : Component
    {
        private SpriteRenderer m_renderer = null!;
        private Routine? m_hop;
        /// <summary>
        /// Ground level taken once in OnWake; Hop measures its height from here, so hops do not add
        /// up to a drift.
        /// </summary>
        private float m_baseY;
        private int m_hops;

        protected override void OnWake()
        {
            m_renderer = GetComponent<SpriteRenderer>()!;
            m_baseY = Transform.Position.Y;
            // Paired with the removal in OnDestroyed, so the world does not go on calling a
            // destroyed duck.
            SceneObject.World.ScreenOverlay += DrawCaption;
        }

        protected override void OnDestroyed() => SceneObject.World.ScreenOverlay -= DrawCaption;

        protected override void OnUpdate()
        {
            if (!Input.PointerPressed || Camera.Main is not { } camera)
            {
                return;
            }
            var point = camera.ScreenToWorld(Input.PointerPosition);
            var size = m_renderer.Size;
            var centre = Transform.Position;
            // Tests the sprite's whole rectangle, edges and transparent corners included. The 1.6
            // by 1.4 unit duck is hit within 0.8 across and 0.7 up or down of its present centre,
            // even in mid-hop.
            bool hit = MathF.Abs(point.X - centre.X) <= size.X / 2 && MathF.Abs(point.Y - centre.Y) <= size.Y / 2;
            // A press during a hop is ignored; two routines at once would both write the duck's
            // height.
            if (hit && (m_hop == null || !m_hop.IsRunning))
            {
                m_hop = StartRoutine(Hop());
            }
        }

        private IEnumerator Hop()
        {
            m_hops++;
            m_renderer.FlipX = !m_renderer.FlipX;
            const float duration = 0.4f;
            for (float t = 0; t < duration; t += GameTime.DeltaTime)
            {
                // Half a sine wave: 0 at the start, the full 0.8 units at 0.2 seconds, and back
                // towards 0 at 0.4.
                float height = MathF.Sin(t / duration * MathF.PI) * 0.8f;
                Transform.Position = new Vector3(Transform.Position.X, m_baseY + height, 0);
                yield return null;
            }
            // The loop ends without drawing t = 0.4, so the last height is usually a little above
            // ground; at t = 0.39 it is about 0.06. This line lands the duck exactly.
            Transform.Position = new Vector3(Transform.Position.X, m_baseY, 0);
        }

        private void DrawCaption(IDrawBackend backend)
        {
            var screen = SceneObject.World.Screen;
            backend.DrawScreenRect(new Rect(0, screen.Height - 70, screen.Width, 70), new Color(1, 1, 1, 0.6f));
            backend.DrawScreenText(m_hops == 0 ? "Tap the duck" : $"Hops: {m_hops}", new Vector2(20, screen.Height - 20), 30, Color.Black);
        }
    }
}
