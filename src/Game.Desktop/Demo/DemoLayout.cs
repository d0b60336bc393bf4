using Engine;
using Engine.UI;

namespace Tav.Desktop.Demo;

/// <summary>What the demonstrations build the same way: a camera with a canvas, and rectangles placed in screen pixels (through the canvas kit).</summary>
internal static class DemoLayout
{
    /// <summary>A camera clearing to <paramref name="background"/> and a root canvas; returns the canvas's object.</summary>
    public static SceneObject Canvas(string name, Color background)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f;
        camera.BackgroundColor = background;
        return CanvasKit.RootCanvas(null, name, 0).SceneObject;
    }

    /// <summary>A child rectangle whose lower-left corner and size are <paramref name="rect"/>, in the parent's units from its lower-left corner.</summary>
    public static SceneObject Place(SceneObject parent, string name, Rect rect) => CanvasKit.Pixels(parent, name, rect).SceneObject;
}
