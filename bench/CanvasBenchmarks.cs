using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Bench;

/// <summary>
/// A canvas of 500 graphics (50 panels of 1 + 9 images, every fifth panel clipped by a rectangle mask)
/// on a 1080 x 1920 screen. The steady frame changes nothing; the rebuild frame marks every graphic dirty.
/// Two more frames move objects outside the canvas: one, and a thousand (a meadow of walking ducks).
/// The draw-call count (one per batch) is printed at setup.
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private HeadlessHost m_host = null!;
    private readonly List<UIImage> m_images = new();
    private RecordingCanvasBackend m_backend = null!;
    private SceneObject m_mover = null!;
    private readonly Transform[] m_flock = new Transform[1000];

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        m_host.World.Screen.SetSize(1080, 1920);
        m_backend = new RecordingCanvasBackend { KeepItems = false };
        m_host.World.DrawBackend = m_backend;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        for (int p = 0; p < 50; p++)
        {
            var panel = Make(canvas.SceneObject, "panel" + p, new Vector2(200, 150), new Vector2(((p % 5) * 210) - 420, ((p / 5) * 160) - 720));
            if (p % 5 == 0)
            {
                panel.SceneObject.AddComponent<RectMask2D>();
            }
            for (int i = 0; i < 9; i++)
            {
                Make(panel.SceneObject, "item" + i, new Vector2(60, 40), new Vector2(((i % 3) * 70) - 70, ((i / 3) * 45) - 45 + (p % 5 == 0 ? 30 : 0)));
            }
        }
        m_mover = new SceneObject("duck");
        for (int i = 0; i < m_flock.Length; i++)
        {
            m_flock[i] = new SceneObject("duck" + i).Transform;
        }
        m_host.StepFrames(3);
        Console.WriteLine($"// Canvas of {m_images.Count} graphics: {m_backend.DrawCalls} draw calls, {canvas.DrawList.Items.Count} items.");
    }

    private UIImage Make(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var image = obj.AddComponent<UIImage>();
        image.Color = new Color(0.5f + ((m_images.Count % 5) * 0.1f), 0.6f, 0.7f);
        m_images.Add(image);
        return image;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void SteadyFrameWith500Graphics() => m_host.Step();

    /// <summary>Something elsewhere in the world moves (a duck): the canvas has nothing to check or redraw.</summary>
    [Benchmark]
    public void SteadyFrameWhileASpriteMoves()
    {
        m_mover.Transform.LocalPosition = new Vector3(m_host.World.TimeState.FrameCount % 100, 0, 0);
        m_host.Step();
    }

    /// <summary>A thousand objects elsewhere move every frame: the canvas should not notice them.</summary>
    [Benchmark]
    public void SteadyFrameWhile1000SpritesMove()
    {
        Moving1000SpritesWithoutAFrame();
        m_host.Step();
    }

    /// <summary>The same thousand moves without a frame: what <see cref="SteadyFrameWhile1000SpritesMove"/> spends outside the canvas.</summary>
    [Benchmark]
    public void Moving1000SpritesWithoutAFrame()
    {
        float x = m_host.World.TimeState.FrameCount % 100;
        var flock = m_flock;
        for (int i = 0; i < flock.Length; i++)
        {
            flock[i].LocalPosition = new Vector3(x, i, 0);
        }
    }

    [Benchmark]
    public void FrameRebuildingAll500Graphics()
    {
        for (int i = 0; i < m_images.Count; i++)
        {
            m_images[i].SetVerticesDirty();
        }
        m_host.Step();
    }
}
