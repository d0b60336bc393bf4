using System.Numerics;
namespace Engine.Tests.UI;

// Inside the namespace, so the canvas Image wins over the engine's pixel Image.
using Engine.UI;

/// <summary>A headless world with a 1080 x 1920 screen, a recording back end and one root canvas (scale 1).</summary>
public sealed class CanvasFixture : IDisposable
{
    public CanvasFixture(int width = 1080, int height = 1920)
    {
        StencilMaterial.ClearAll();
        Host = new HeadlessHost();
        Host.World.Screen.SetSize(width, height);
        Host.World.DrawBackend = Backend;
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public RecordingCanvasBackend Backend { get; } = new();

    public Canvas Canvas { get; }

    public World World => Host.World;

    public CanvasUpdateRegistry Registry => World.Canvases.Registry;

    /// <summary>A child rectangle centred in its parent by default.</summary>
    public RectTransform Rect(string name, SceneObject? parent = null, Vector2? size = null, Vector2? position = null)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent ?? Canvas.SceneObject);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public T Add<T>(string name, SceneObject? parent = null, Vector2? size = null, Vector2? position = null)
        where T : Component, new()
        => Rect(name, parent, size, position).SceneObject.AddComponent<T>();

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public List<string> DrawnNames() => Backend.Items.Select(i => i.Renderer.SceneObject.Name + (i.IsPop ? " (pop)" : "")).ToList();

    public void Dispose()
    {
        StencilMaterial.ClearAll();
        Host.Dispose();
    }
}
