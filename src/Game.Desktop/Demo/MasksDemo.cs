using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Tav.Desktop.Demo;

/// <summary>
/// The image and mask kinds of the front end on one canvas, from the top: a nine-sliced frame, a progress bar
/// filled to 40 % through its rounded caps over a dark track, a yellow panel dimmed by an overlay with a
/// stencil hole, and a list of rows faded at its top and bottom edges by a soft mask. Places are in screen
/// pixels from the bottom-left of the 540 x 960 window (CI checks pixels against them).
/// </summary>
public static class MasksDemo
{
    public const string SceneName = "MasksDemo";

    public static readonly Rect Frame = new(40, 700, 460, 200);

    public static readonly Rect Bar = new(40, 560, 460, 60);

    public const float BarFill = 0.4f;

    public static readonly Rect Panel = new(40, 300, 460, 200);

    public static readonly Rect Hole = new(200, 350, 140, 100);

    public static readonly Rect ListBack = new(20, 20, 500, 260);

    public static readonly Rect ListView = new(40, 40, 460, 220);

    public static readonly Color32 FrameEdge = new(0x8B, 0x5A, 0x2B);
    public static readonly Color32 FrameFill = new(0xF5, 0xE6, 0xC8);
    public static readonly Color BarColour = new(0.25f, 0.69f, 0.31f);
    public static readonly Color TrackColour = new(0.19f, 0.22f, 0.22f);
    public static readonly Color PanelColour = new(1f, 0.8f, 0.2f);
    public static readonly Color DimColour = new(0f, 0f, 0f, 0.6f);
    public static readonly Color ListBackColour = new(0.125f, 0.19f, 0.31f);
    public static readonly Color RowA = new(0.88f, 0.44f, 0.25f);
    public static readonly Color RowB = new(0.25f, 0.63f, 0.88f);

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var root = DemoLayout.Canvas("Masks Canvas", new Color(0.3f, 0.35f, 0.4f));

        var frame = DemoLayout.Place(root, "Sliced frame", Frame).AddComponent<ImageSlicedExtended>();
        frame.Sprite = FrameSprite();
        frame.Type = ImageSlicedExtended.ImageType.Sliced;

        DemoLayout.Place(root, "Track", Bar).AddComponent<UIImage>().Color = TrackColour;
        var bar = DemoLayout.Place(root, "Bar", Bar).AddComponent<ImageSlicedFilled>();
        bar.Sprite = BarSprite();
        bar.Color = BarColour;
        bar.FillAmount = BarFill;

        DemoLayout.Place(root, "Panel", Panel).AddComponent<UIImage>().Color = PanelColour;
        var overlay = DemoLayout.Place(root, "Tutorial overlay", new Rect(0, 0, 540, 960));
        var hole = DemoLayout.Place(overlay, "Hole", Hole);
        // The hole's shape only marks the stencil: it draws nothing visible.
        hole.AddComponent<UIImage>().Color = new Color(1, 1, 1, 0);
        hole.AddComponent<InverseStencilMaskHole>();
        DemoLayout.Place(overlay, "Dimmer", Panel).AddComponent<InverseStencilMaskFill>().Color = DimColour;

        DemoLayout.Place(root, "List back", ListBack).AddComponent<UIImage>().Color = ListBackColour;
        var view = DemoLayout.Place(root, "List view", ListView);
        var mask = view.AddComponent<SoftMask>();
        SoftMaskShaders.EnsureRegistered();
        mask.DefaultShader = Shader.Find(SoftMaskShaders.DefaultName);
        mask.Sprite = FadeSprite();
        var content = DemoLayout.Place(view, "Content", new Rect(0, 0, ListView.Width, ListView.Height));
        for (int i = 0; i < 6; i++)
        {
            // The top row reaches out of the view: the mask hides that part.
            var row = DemoLayout.Place(content, "Row " + i, new Rect(0, (i * 44) + 2, ListView.Width, 40));
            row.AddComponent<UIImage>().Color = i % 2 == 0 ? RowA : RowB;
            row.AddComponent<SoftMaskable>();
        }
    }

    /// <summary>A 48 x 48 frame: a 12-pixel brown edge around a cream centre, sliced at the edge.</summary>
    private static Sprite FrameSprite()
    {
        var image = new Engine.Image(48, 48);
        image.Fill(FrameEdge);
        image.FillRect(12, 12, 24, 24, FrameFill);
        // Crisp sampling: a stretched centre would otherwise blend in the edge's colour.
        var texture = Texture.FromImage("frame", image);
        texture.Smooth = false;
        return new Sprite("frame", texture, new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f)) { Border = new Vector4(12, 12, 12, 12) };
    }

    /// <summary>A 64 x 32 white bar with round ends (the ends are its 16-pixel borders).</summary>
    private static Sprite BarSprite()
    {
        var image = new Engine.Image(64, 32);
        image.FillRect(16, 0, 32, 32, new Color32(255, 255, 255));
        image.FillCircle(16, 16, 15.5f, new Color32(255, 255, 255));
        image.FillCircle(48, 16, 15.5f, new Color32(255, 255, 255));
        return new Sprite("bar", Texture.FromImage("bar", image), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f)) { Border = new Vector4(16, 0, 16, 0) };
    }

    /// <summary>A 4 x 64 alpha ramp: clear for 6 rows at top and bottom, rising over 14 rows to opaque in the middle.</summary>
    private static Sprite FadeSprite()
    {
        var image = new Engine.Image(4, 64);
        for (int y = 0; y < 64; y++)
        {
            int fromEdge = Math.Min(y, 63 - y);
            float a = Math.Clamp((fromEdge - 5) / 14f, 0f, 1f);
            for (int x = 0; x < 4; x++)
            {
                image.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        }
        return new Sprite("fade", Texture.FromImage("fade", image), new Rect(0, 0, 4, 64), new Vector2(0.5f, 0.5f));
    }
}
