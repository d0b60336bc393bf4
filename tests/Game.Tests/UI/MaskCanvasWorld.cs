/*
 * Builds the fixture that masking tests draw into: a host, a portrait screen, a back end and a
 * canvas, set up by the constructor in that order. Object and Add hang new rectangles below the
 * canvas, Step runs frames, and Quads reads back the corners a graphic produced. The two material
 * caches are static, so state left in them would pass from one world to the next; the constructor
 * and Dispose both empty them.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;
using EngineImage = Engine.Image;

namespace Game.Tests.UI;

/// <summary>A headless world with a 1080 x 1920 screen, a recording back end and one root canvas; the material caches start empty.</summary>
public sealed class MaskCanvasWorld : IDisposable
{
    public MaskCanvasWorld()
    {
        StencilMaterial.ClearAll();
        Host = new HeadlessHost();
        InverseStencilMaskMaterial.ClearAll();
        Host.World.Screen.SetSize(1080, 1920);
        Host.World.DrawBackend = Backend;
        // SceneObject takes no world argument, so the canvas is made last, when the host, its
        // screen size and its back end are in place.
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public RecordingCanvasBackend Backend { get; } = new();

    public Canvas Canvas { get; }

    public CapturingLogSink Log => Host.Log!;

    public SceneObject Object(string name, SceneObject? parent = null, Vector2? size = null, Vector2? position = null)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent ?? Canvas.SceneObject);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return obj;
    }

    public T Add<T>(string name, SceneObject? parent = null, Vector2? size = null, Vector2? position = null)
        where T : Component, new()
        => Object(name, parent, size, position).AddComponent<T>();

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>A sprite over a whole picture of the given size, every pixel of the given alpha.</summary>
    public static Sprite Sprite(int width, int height, Vector4 border = default, Vector4 padding = default, byte alpha = 255, float pixelsPerUnit = 100f)
    {
        var image = new EngineImage(width, height);
        image.Fill(new Color32(255, 255, 255, alpha));
        return new Sprite("sprite", Texture.FromImage("sprite", image), new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), pixelsPerUnit)
        {
            Border = border,
            Padding = padding,
        };
    }

    /// <summary>The quads of a mesh as (xMin, yMin, xMax, yMax), four vertices each.</summary>
    public static List<Vector4> Quads(Graphic graphic)
    {
        var v = graphic.WorkerMesh.Vertices;
        var quads = new List<Vector4>();
        // Vertices i and i + 2 are taken as opposite corners, so a quad must start at its minimum
        // corner. A remainder of fewer than four is dropped: ten vertices give quads from 0 and 4,
        // and 8 + 3 is past the end.
        for (int i = 0; i + 3 < v.Length; i += 4)
        {
            quads.Add(new Vector4(v[i].Position.X, v[i].Position.Y, v[i + 2].Position.X, v[i + 2].Position.Y));
        }
        return quads;
    }

    public void Dispose()
    {
        StencilMaterial.ClearAll();
        InverseStencilMaskMaterial.ClearAll();
        ProcessWideState.EndWorld(Host);
    }
}
