using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.UI;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Bench;

/// <summary>
/// 100 soft-masked images under two nested soft masks (the outer one sliced, the inner one simple) on a
/// 1080 x 1920 screen. The steady frame changes nothing (goal: no allocation); the moving frame shifts the
/// inner mask, which sends its rectangles and matrices to its replacement material (a partial update) and
/// redraws the canvas.
/// </summary>
[MemoryDiagnoser]
public class SoftMaskBenchmarks
{
    private HeadlessHost m_host = null!;
    private SoftMask m_inner = null!;
    private int m_step;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        m_host.World.Screen.SetSize(1080, 1920);
        m_host.World.DrawBackend = new RecordingCanvasBackend { KeepItems = false };
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        SoftMaskShaders.EnsureRegistered();
        var picture = new Engine.Image(32, 32);
        picture.Fill(new Color32(255, 255, 255, 255));
        var sprite = new Sprite("mask", Texture.FromImage("mask", picture), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f)) { Border = new Vector4(8, 8, 8, 8) };
        var outer = Make(canvas.SceneObject, "outer", new Vector2(1000, 1800), Vector2.Zero).AddComponent<SoftMask>();
        outer.DefaultShader = Shader.Find(SoftMaskShaders.DefaultName);
        outer.Sprite = sprite;
        outer.SpriteBorderMode = BorderMode.Sliced;
        m_inner = Make(outer.SceneObject, "inner", new Vector2(900, 1600), Vector2.Zero).AddComponent<SoftMask>();
        m_inner.DefaultShader = outer.DefaultShader;
        for (int i = 0; i < 100; i++)
        {
            var item = Make(m_inner.SceneObject, "item" + i, new Vector2(80, 60), new Vector2(((i % 10) * 90) - 405, ((i / 10) * 150) - 700));
            item.AddComponent<UIImage>().Color = new Color(0.5f + ((i % 5) * 0.1f), 0.6f, 0.7f);
            item.AddComponent<SoftMaskable>();
        }
        m_host.StepFrames(3);
        // The first move after enabling is a full update; later ones are partial.
        MoveInnerMask();
    }

    private static SceneObject Make(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return obj;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void SteadyFrameWith100SoftMaskedGraphics() => m_host.Step();

    [Benchmark]
    public void FrameWhereTheInnerMaskMoves() => MoveInnerMask();

    private void MoveInnerMask()
    {
        m_step++;
        m_inner.RectTransform.AnchoredPosition = new Vector2(m_step % 20, 0);
        m_host.Step();
    }
}
