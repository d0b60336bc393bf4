using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav.Desktop.Demo;

/// <summary>What the demonstrations build the same way: a camera with a canvas, and rectangles placed in screen pixels.</summary>
internal static class DemoLayout
{
    /// <summary>A camera clearing to <paramref name="background"/> and a root canvas; returns the canvas's object.</summary>
    public static SceneObject Canvas(string name, Color background)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f;
        camera.BackgroundColor = background;
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>();
        root.AddComponent<Engine.UI.Canvas>();
        return root;
    }

    /// <summary>A child rectangle whose lower-left corner and size are <paramref name="rect"/>, in the parent's units from its lower-left corner.</summary>
    public static SceneObject Place(SceneObject parent, string name, Rect rect)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(rect.X, rect.Y);
        rt.SizeDelta = new Vector2(rect.Width, rect.Height);
        return obj;
    }
}
