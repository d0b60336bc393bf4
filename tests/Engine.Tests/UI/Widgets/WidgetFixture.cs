using System.Numerics;
namespace Engine.Tests.UI.Widgets;

// Inside the namespace, so the canvas Image wins over the engine's pixel Image.
using Engine.UI;

/// <summary>A canvas fixture with a raycaster, an event system and a scripted pointer; frames are 1/60 s.</summary>
public sealed class WidgetFixture : IDisposable
{
    public static readonly Vector2 Centre = new(540, 960);

    public WidgetFixture()
    {
        Canvas.Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Events.PixelDragThreshold = 10;
    }

    public CanvasFixture Canvas { get; } = new();

    public EventSystem Events { get; }

    public World World => Canvas.World;

    public InputState Input => World.Input;

    public RectTransform Rect(string name, SceneObject? parent = null, Vector2? size = null, Vector2? position = null)
        => Canvas.Rect(name, parent, size, position);

    public T Add<T>(string name, SceneObject? parent = null, Vector2? size = null, Vector2? position = null)
        where T : Component, new()
        => Canvas.Add<T>(name, parent, size, position);

    public void Step(int frames = 1) => Canvas.Step(frames);

    public void Step(float seconds) => Canvas.Host.Step(seconds);

    /// <summary>Moves the pointer (held or not) and runs one frame.</summary>
    public void Pointer(Vector2 position, bool held)
    {
        Input.SetPointer(position, held);
        Step();
    }

    /// <summary>A press at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, and a release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true)
    {
        Pointer(from, held: true);
        for (int i = 1; i <= steps; i++)
        {
            Pointer(Vector2.Lerp(from, to, i / (float)steps), held: true);
        }
        if (release)
        {
            Pointer(to, held: false);
        }
    }

    public void Click(Vector2 at)
    {
        Pointer(at, held: true);
        Pointer(at, held: false);
    }

    public void Dispose() => Canvas.Dispose();
}
