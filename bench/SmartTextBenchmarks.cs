/*
 * Measures rich text at two levels: the generator alone on one long label, and whole frames of a
 * canvas with 200 labels. Setup prepares both and steps enough frames for the labels to be built
 * before timing starts. The frame benchmarks share that canvas; the changing one rewrites only the
 * first label, so its cost over the unchanged frame is the price of one label's change.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// Rich text: laying out a 300-character label with mixed markup again (its tags already found), a canvas
/// frame in which no label changed, and a canvas of 200 labels of which one changes its text every frame.
/// </summary>
[MemoryDiagnoser]
public class SmartTextBenchmarks
{
    private static readonly string s_markup = BuildMarkup();

    private DynamicFont m_font = null!;
    private SmartTextGenerator m_generator = null!;
    private SmartTextGenerationSettings m_settings;
    private HeadlessHost m_host = null!;
    private readonly List<SmartText> m_labels = new();
    private int m_counter;
    /// <summary>
    /// Built ahead so that joining the strings is not charged to the frame that shows them.
    /// </summary>
    private readonly string[] m_counts = Enumerable.Range(0, 100).Select(i => "Ducks: <c=#E63333>" + i + "</c>").ToArray();

    [GlobalSetup]
    public void Setup()
    {
        m_font = ShippedFonts.Create("Bench", ShippedFonts.DejaVuSans);
        m_generator = new SmartTextGenerator();
        m_settings = new SmartTextGenerationSettings
        {
            font = m_font,
            fontSize = 24,
            generationExtents = new Vector2(600, 800),
            pivot = new Vector2(0.5f, 0.5f),
            horizontalOverflow = HorizontalWrapMode.Wrap,
            richText = true,
            lineSpacing = 1,
            color = new Color32(255, 255, 255, 255),
            textAnchor = TextAnchor.MiddleCenter,
            bidiMode = BidiMode.DetectFromText,
        };
        // A first run before timing, so that LayoutMixedMarkup measures a repeated layout and not
        // the generator's first use.
        m_generator.Populate(s_markup, m_settings, null);
        Console.WriteLine($"// Label of {s_markup.Length} characters: {m_generator.CharacterCount} laid out, {m_generator.Verts.Length} vertices.");

        m_host = new HeadlessHost(captureLog: false);
        m_host.World.Screen.SetSize(1080, 1920);
        m_host.World.DrawBackend = new RecordingCanvasBackend { KeepItems = false };
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < 200; i++)
        {
            var obj = new SceneObject("label" + i);
            var rt = obj.AddComponent<RectTransform>();
            obj.SetParent(canvas.SceneObject);
            rt.SizeDelta = new Vector2(200, 40);
            // Five columns 210 apart and forty rows 45 apart, with i / 5 as integer division:
            // label 7 is in column 2, row 1, at (0, -855), and label 199 is at (420, 855).
            rt.AnchoredPosition = new Vector2(((i % 5) * 210) - 420, ((i / 5) * 45) - 900);
            var label = obj.AddComponent<SmartText>();
            label.font = m_font;
            label.fontSize = 24;
            label.text = "Duck <b>" + i + "</b> is <c=#33B34D>happy</c>";
            m_labels.Add(label);
        }
        m_host.StepFrames(3);
        // Shows each count once, so that work done on the first sight of a text is over before
        // timing.
        foreach (string count in m_counts)
        {
            m_labels[0].text = count;
            m_host.StepFrames(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public int LayoutMixedMarkup()
    {
        // Text and settings are the same on each call, so without this Populate could answer from
        // its earlier result and no layout would be timed.
        m_generator.Invalidate();
        m_generator.Populate(s_markup, m_settings, null);
        return m_generator.Verts.Length;
    }

    [Benchmark]
    public void UnchangedLabelsFrame() => m_host.StepFrames(1);

    [Benchmark]
    public void OneOf200LabelsChangesFrame()
    {
        // Steps through the 100 counts and wraps from 99 to 0, so the new text differs from the
        // one on show. Setup leaves count 99 there, and the first operation sets count 1.
        m_counter = (m_counter + 1) % m_counts.Length;
        m_labels[0].text = m_counts[m_counter];
        m_host.StepFrames(1);
    }

    private static string BuildMarkup()
    {
        var parts = new[]
        {
            "The <b>colony</b> has <c=#E63333>12</c> ducks and ",
            "<s=1.5>three</s> eggs<nbsp/>waiting; ",
            "<i>Mallow</i> found a <c=#33B34D>shiny</c> pebble. ",
            "Feed them <b><i>before</i></b> noon <lt/>really<gt/>. ",
        };
        var text = new System.Text.StringBuilder();
        int i = 0;
        // Repeats the four parts until there are at least 300 characters, then cuts to exactly
        // 300. Six parts give 279 and the seventh 330, so the cut keeps 21 characters of the
        // seventh, "<i>Mallow</i> found a", and splits no tag. Changing a part moves the cut.
        while (text.Length < 300)
        {
            text.Append(parts[i++ % parts.Length]);
        }
        return text.ToString(0, 300);
    }
}
