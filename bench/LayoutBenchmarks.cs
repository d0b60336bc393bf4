using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// A vertical layout group of 40 rows, each a label in the shipped font, on a 1080 x 1920 screen.
/// The steady frame changes nothing; the text frame changes one label between two texts whose glyphs
/// are in the atlas (its mesh and the group's layout are rebuilt); the layout frame marks the group
/// for a rebuild of all 40 rows.
/// </summary>
[MemoryDiagnoser]
public class LayoutBenchmarks
{
    private HeadlessHost m_host = null!;
    private VerticalLayoutGroup m_group = null!;
    private Label m_changing = null!;
    private bool m_flip;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        m_host.World.Screen.SetSize(1080, 1920);
        m_host.World.DrawBackend = new RecordingCanvasBackend { KeepItems = false };
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var column = new SceneObject("Column");
        var rect = column.AddComponent<RectTransform>();
        column.SetParent(canvas.SceneObject);
        rect.SizeDelta = new Vector2(1000, 1800);
        m_group = column.AddComponent<VerticalLayoutGroup>();
        m_group.Spacing = 4;
        m_group.ChildForceExpandHeight = false;
        for (int i = 0; i < 40; i++)
        {
            var row = new SceneObject("Row " + i);
            row.AddComponent<RectTransform>();
            row.SetParent(column);
            var label = row.AddComponent<Label>();
            label.FontSize = 28;
            label.Text = "Ducks " + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "/45 Stored 00/25";
            m_changing = label;
        }
        m_changing.Text = "Ducks 01/45";
        m_host.StepFrames(3);
        m_changing.Text = "Ducks 02/45";
        m_host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void SteadyFrameWith40Labels() => m_host.Step();

    [Benchmark]
    public void FrameChangingOneLabelsText()
    {
        m_flip = !m_flip;
        m_changing.Text = m_flip ? "Ducks 01/45" : "Ducks 02/45";
        m_host.Step();
    }

    [Benchmark]
    public void FrameLayingOut40Rows()
    {
        m_group.SetDirty();
        m_host.Step();
    }
}
