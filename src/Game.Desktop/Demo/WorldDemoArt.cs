/*
 * Draws the sprites of the world scene pixel by pixel into images and wraps them as textures. Each
 * method paints from back to front, as later shapes cover earlier ones, and then fixes the pivot
 * about which the sprite is placed and turned. Nothing is kept between calls: a second call draws
 * a new picture, so callers share a sprite by passing it on.
 */
using System.Numerics;
using Engine;

namespace Tav.Desktop.Demo;

/// <summary>The demonstration scene's pictures, drawn by code.</summary>
internal static class WorldDemoArt
{
    private static readonly Color32 s_yellow = new(250, 208, 60);
    private static readonly Color32 s_darkYellow = new(222, 170, 40);
    private static readonly Color32 s_orange = new(240, 130, 40);
    private static readonly Color32 s_black = new(30, 30, 30);
    private static readonly Color32 s_white = new(255, 255, 255);

    public static Sprite Body()
    {
        // Image rows count downwards, so the head at y 28 is above the body at y 55.
        var img = new Image(110, 90);
        img.FillEllipse(48, 55, 40, 28, s_yellow);          // body
        img.FillEllipse(40, 56, 20, 13, s_darkYellow);      // wing
        img.FillPolygon(new[] { new Vector2(6, 40), new Vector2(20, 48), new Vector2(14, 60) }, s_yellow); // tail
        img.FillCircle(80, 28, 20, s_yellow);               // head
        img.FillPolygon(new[] { new Vector2(96, 26), new Vector2(109, 31), new Vector2(96, 37) }, s_orange); // beak
        img.FillCircle(86, 22, 4, s_black);
        img.FillCircle(87, 21, 1.3f, s_white);
        // The pivot is low in the picture, near the belly, so tilting and squashing work from
        // there and not from the centre.
        return new Sprite("demo-duck-body", Texture.FromImage("demo-duck-body", img), new Rect(0, 0, 110, 90), new Vector2(0.5f, 0.1f));
    }

    public static Sprite Legs(bool stepLeft)
    {
        var img = new Image(110, 30);
        // True gives legs spread apart, with feet centred at 28 and 64; false brings them
        // together, at 38 and 54. Alternating the two reads as walking.
        float a = stepLeft ? 36 : 46;
        float b = stepLeft ? 62 : 52;
        img.DrawLine(a, 0, a - 4, 22, 5, s_orange);
        img.DrawLine(b, 0, b + 4, 22, 5, s_orange);
        img.FillEllipse(a - 8, 24, 9, 4, s_orange);
        img.FillEllipse(b + 2, 24, 9, 4, s_orange);
        string name = stepLeft ? "demo-duck-legs-a" : "demo-duck-legs-b";
        // The pivot is near the top, so the legs hang down from where they join the body.
        return new Sprite(name, Texture.FromImage(name, img), new Rect(0, 0, 110, 30), new Vector2(0.5f, 0.9f));
    }

    public static Sprite Shadow()
    {
        var img = new Image(100, 24);
        img.FillEllipse(50, 12, 46, 10, new Color32(0, 0, 0, 70));
        return Sprite.FromImage("demo-shadow", img);
    }

    public static Sprite Pond()
    {
        var img = new Image(320, 200);
        img.FillEllipse(160, 100, 158, 98, new Color32(70, 150, 220));
        img.FillEllipse(160, 95, 140, 80, new Color32(110, 185, 240));
        img.FillEllipse(110, 70, 40, 10, new Color32(190, 230, 255, 160));
        return Sprite.FromImage("demo-pond", img);
    }

    public static Sprite Egg()
    {
        var img = new Image(60, 76);
        img.FillEllipse(30, 40, 26, 34, new Color32(250, 244, 225));
        img.FillCircle(20, 30, 5, new Color32(150, 200, 120));
        img.FillCircle(38, 50, 4, new Color32(150, 200, 120));
        img.FillCircle(34, 22, 3, new Color32(150, 200, 120));
        // A pivot close to the egg's lower end makes it rock on its base.
        return new Sprite("demo-egg", Texture.FromImage("demo-egg", img), new Rect(0, 0, 60, 76), new Vector2(0.5f, 0.05f));
    }

    public static Sprite Ground()
    {
        var img = new Image(64, 64);
        img.Fill(new Color32(120, 190, 95));
        for (int i = 0; i < 40; i++)
        {
            // Fixed multipliers scatter the tufts the same way on each run: (0, 0), (37, 23), (10,
            // 46) and so on. As 37 shares no factor with 64, the 40 tufts start in different
            // columns.
            int x = (i * 37) % 64;
            int y = (i * 23) % 64;
            img.FillRect(x, y, 2, 4, new Color32(100, 170, 80));
        }
        return new Sprite("demo-ground", Texture.FromImage("demo-ground", img), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 8f);
    }
}
