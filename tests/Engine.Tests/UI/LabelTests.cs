/*
 * Checks the canvas label from its text to the quads it draws. Tests with the fixed-advance font
 * can predict every position and size by arithmetic, while those with shipped fonts read the atlas
 * pixels behind the quads. MakeLabel sets up a label, a frame builds its mesh, and the tests then
 * inspect WorkerMesh, the renderer or the font's counters. Others cover when a label is rebuilt,
 * and canvases of different scale sharing one font's atlas.
 */
using System.Numerics;
namespace Engine.Tests.UI;

using Engine.Tests.Text;
using Engine.UI;

/// <summary>The plain canvas label: glyph quads, alignment, layout answers, material and rebuild costs.</summary>
public sealed class LabelTests : IDisposable
{
    private readonly CanvasFixture m_fixture = new();

    public void Dispose() => m_fixture.Dispose();

    // Advance 10, ink 8 x 12 from the baseline, ascent 16, line height 20.
    private static FixedAdvanceFont Fixed() => new(fontSize: 20, advance: 10, glyphWidth: 8, glyphHeight: 12, ascent: 16, missing: "#");

    /// <summary>
    /// The size of 20 equals the fixed font's own size, so its metrics apply unscaled in a 100 x
    /// 100 rectangle.
    /// </summary>
    private Label MakeLabel(Font font, string text, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var label = m_fixture.Add<Label>("Label", size: new Vector2(100, 100));
        label.Font = font;
        label.FontSize = 20;
        label.Alignment = alignment;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// In UpperLeft the top is 50, so the first baseline is 50 - 16 = 34 and the next is 20 lower,
    /// at 14. In MiddleCenter the two lines are 40 tall, so the top is 20 and the baselines are 4
    /// and -16. In LowerRight the font lacks "#", which gets neither a quad nor an advance: two
    /// glyphs of 10 start at 50 - 20 = 30, and the baseline is -50 + 20 - 16 = -46.
    /// </summary>
    public static readonly TheoryData<TextAnchor, string, float[]> Placements = new()
    {
        // Glyph bottom-left corners (x, y) in the rectangle centred on its pivot (-50..50).
        { TextAnchor.UpperLeft, "ab\ncd", new float[] { -50, 34, -40, 34, -50, 14, -40, 14 } },
        { TextAnchor.MiddleCenter, "ab\ncd", new float[] { -10, 4, 0, 4, -10, -16, 0, -16 } },
        { TextAnchor.LowerRight, "a#b", new float[] { 30, -46, 40, -46 } },
        { TextAnchor.UpperCenter, "abc", new float[] { -15, 34, -5, 34, 5, 34 } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ALabelDrawsOneQuadPerGlyphWhereItsAlignmentPutsIt(TextAnchor alignment, string text, float[] corners)
    {
        var label = MakeLabel(Fixed(), text, alignment);
        m_fixture.Step();
        var vertices = label.WorkerMesh.Vertices;
        // Two numbers describe one glyph and each glyph has four vertices, so a missing or extra
        // quad fails here before any position is compared.
        Assert.Equal(corners.Length / 2 * 4, vertices.Length);
        for (int q = 0; q < corners.Length / 2; q++)
        {
            // Top-left, top-right, bottom-right, bottom-left.
            var bottomLeft = vertices[(q * 4) + 3].Position;
            var topRight = vertices[(q * 4) + 1].Position;
            Assert.Equal(new Vector2(corners[q * 2], corners[(q * 2) + 1]), new Vector2(bottomLeft.X, bottomLeft.Y));
            Assert.Equal(new Vector2(bottomLeft.X + 8, bottomLeft.Y + 12), new Vector2(topRight.X, topRight.Y));
        }
        var indices = label.WorkerMesh.GetIndices(0);
        if (indices.Length > 0)
        {
            // Two triangles share the diagonal from the first to the third corner.
            Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, indices[..6].ToArray());
        }
    }

    [Fact]
    public void ALabelAnswersItsPreferredSizeAndAFitterUsesIt()
    {
        var label = MakeLabel(Fixed(), "abc\nde");
        // The widest line has 3 glyphs of 10, and two lines of 20 make 40.
        Assert.Equal(30, label.PreferredWidth);
        Assert.Equal(40, label.PreferredHeight);
        Assert.Equal(0, label.MinWidth);
        Assert.Equal(-1, label.FlexibleWidth);
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        m_fixture.Step();
        // The fitter shrinks the 100 x 100 rectangle to the preferred size during the frame.
        Assert.Equal(new Vector2(30, 40), new Vector2(label.RectTransform.Rect.Width, label.RectTransform.Rect.Height));
        label.Text = "abcdef";
        m_fixture.Step();
        Assert.Equal(new Vector2(60, 20), new Vector2(label.RectTransform.Rect.Width, label.RectTransform.Rect.Height));
        // Null counts as no text: the preferred size falls to zero and the mesh is emptied,
        // without an exception.
        label.Text = null!;
        m_fixture.Step();
        Assert.Equal(Vector2.Zero, new Vector2(label.RectTransform.Rect.Width, label.RectTransform.Rect.Height));
        Assert.Equal(0, label.WorkerMesh.VertexCount);
    }

    /// <summary>
    /// Sizes are held between 1 and 300, and the property reads back the clamped value.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(40, 40)]
    [InlineData(301, 300)]
    public void TheSizeIsClamped(int size, int expected)
    {
        var label = MakeLabel(Fixed(), "a");
        label.FontSize = size;
        Assert.Equal(expected, label.FontSize);
    }

    [Fact]
    public void ALabelDrawsWithItsFontsMaterialAndAtlas()
    {
        var font = Fixed();
        var label = MakeLabel(font, "ab");
        m_fixture.Step();
        // The label uses the font's own material instance and not a copy, so the atlas set on it
        // reaches the label's drawing.
        Assert.Same(font.Material, label.CanvasRenderer.GetMaterial(0));
        Assert.Same(font.AtlasTexture, font.Material.MainTexture);
        Assert.Same(font.AtlasTexture, label.CanvasRenderer.Texture);
        Assert.Equal(BuiltinShaders.UIFontName, font.Material.Shader.Name);
    }

    [Fact]
    public void AnUnchangedLabelIsLeftAloneUntilItsFontsAtlasIsRebuilt()
    {
        // A font of its own keeps the counters free of other tests, and the small atlas is easy to
        // overfill.
        var font = ShippedFonts.Create("Small atlas", ShippedFonts.DejaVuSans, atlasSize: 128);
        var label = MakeLabel(font, "ab");
        m_fixture.Step();
        int builds = label.GeometryBuildCount;
        m_fixture.Step(3);
        Assert.Equal(builds, label.GeometryBuildCount);

        // Someone else fills the atlas: it is rebuilt, and the label's UVs with it.
        font.RequestCharactersInTexture("ABCDEFGHIJKLMNOPQRSTUVWXYZ", 40);
        // The rebuild happens inside the request, before the next frame, so the label's UVs are
        // out of date until it is stepped.
        Assert.Equal(1, font.RebuildCount);
        m_fixture.Step();
        // Exactly one more build: the label noticed the rebuild although its own text and settings
        // never changed.
        Assert.Equal(builds + 1, label.GeometryBuildCount);
        AssertQuadsShowInk(label);
    }

    public static TheoryData<string, string> Scripts => TextSamples.Languages;

    [Theory]
    [MemberData(nameof(Scripts))]
    public void TheQuadsOfEveryLanguageSamplePointAtInkInTheAtlas(string language, string text)
    {
        var label = MakeLabel(ShippedFonts.Default, text);
        label.FontSize = 24;
        label.RectTransform.SizeDelta = new Vector2(600, 60);
        m_fixture.Step();
        // Whitespace leaves no ink, so it is not expected to have a quad. The count is of UTF-16
        // units, and the check below lets one of them go without a quad.
        int inked = text.Count(c => !char.IsWhiteSpace(c));
        Assert.True(label.WorkerMesh.VertexCount / 4 >= inked - 1, $"{language}: {label.WorkerMesh.VertexCount / 4} quads for {inked} letters");
        AssertQuadsShowInk(label);
    }

    public static readonly TheoryData<float, float> CanvasFactorPairs = new()
    {
        // scale factor of the fixture's canvas, of a second canvas drawing the same font
        { 0.5f, 1f },
        { 1f, 2f },
        { 0.25f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(CanvasFactorPairs))]
    public void LabelsOnCanvasesAtDifferentFactorsShareTheAtlasEachRasterisedAtItsOwnPixelSize(float first, float second)
    {
        // Large enough for both sizes at once; the test relies on no rebuild taking place.
        var font = ShippedFonts.Create("Two canvases", ShippedFonts.DejaVuSans, atlasSize: 1024);
        var rebuilt = new List<Font>();
        void OnRebuilt(Font f) => rebuilt.Add(f);
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        Font.TextureRebuilt += OnRebuilt;
        try
        {
            m_fixture.Canvas.ScaleFactor = first;
            var a = MakeLabel(font, "Hl");
            a.FontSize = 48;
            var other = new SceneObject("Other canvas").AddComponent<Canvas>();
            other.ScaleFactor = second;
            var b = m_fixture.Add<Label>("Other label", other.SceneObject, new Vector2(200, 100));
            b.Font = font;
            b.FontSize = 48;
            b.Text = "Hl";
            m_fixture.Step();
            // With factors 0.5 and 1, the same 48 point text is rasterised for 24 and for 48
            // pixels.
            AssertDrawnAt(a, first);
            AssertDrawnAt(b, second);

            // Both redraw every frame: each finds its own glyphs, nothing is drawn or rebuilt again.
            int drawn = font.RasterisedGlyphCount;
            // Baselines are taken after both labels have drawn once, so later growth would mean
            // that glyphs were rasterised again.
            int version = font.AtlasTexture.Version;
            int buildsA = a.GeometryBuildCount;
            for (int frame = 0; frame < 4; frame++)
            {
                // Marking both dirty makes them look up their glyphs each frame, alternating
                // between the two sizes in one atlas.
                a.SetVerticesDirty();
                b.SetVerticesDirty();
                m_fixture.Step();
            }
            // Shows that the labels really were rebuilt; otherwise the unchanged counters below
            // would prove nothing.
            Assert.True(a.GeometryBuildCount > buildsA);
            Assert.Equal((drawn, version, 0), (font.RasterisedGlyphCount, font.AtlasTexture.Version, font.RebuildCount));
            Assert.Empty(rebuilt);

            // A canvas whose factor changes (the window resized) draws its text again at the new size.
            other.ScaleFactor = second * 2f;
            m_fixture.Step();
            AssertDrawnAt(b, second * 2f);
            // The first label's canvas did not change, so its quads must still match the old
            // factor after the new glyphs are added.
            AssertDrawnAt(a, first);
            AssertQuadsShowInk(a);
            AssertQuadsShowInk(b);
        }
        finally
        {
            Font.TextureRebuilt -= OnRebuilt;
        }
    }

    /// <summary>Each quad of the label maps its canvas size onto atlas pixels at the canvas's factor: one texel per screen pixel.</summary>
    private static void AssertDrawnAt(Label label, float factor)
    {
        var atlas = label.Font.AtlasTexture.Image!;
        var vertices = label.WorkerMesh.Vertices;
        // Expects a quad for every character, so it suits only text without spaces or line breaks,
        // such as "Hl".
        Assert.Equal(label.Text.Length * 4, vertices.Length);
        for (int q = 0; q < vertices.Length; q += 4)
        {
            float unitsAcross = vertices[q + 1].Position.X - vertices[q].Position.X;
            float unitsUp = vertices[q].Position.Y - vertices[q + 2].Position.Y;
            float texelsAcross = (vertices[q + 1].Uv0.X - vertices[q].Uv0.X) * atlas.Width;
            // Canvas Y grows upwards but V grows downwards in the atlas, so the subtraction runs
            // the other way round from the line for units.
            float texelsUp = (vertices[q + 2].Uv0.Y - vertices[q].Uv0.Y) * atlas.Height;
            // At factor 0.5, a glyph 20 units wide must span 10 texels. Two decimals leave room
            // for rounding in the UVs.
            Assert.Equal(unitsAcross * factor, texelsAcross, 2);
            Assert.Equal(unitsUp * factor, texelsUp, 2);
        }
    }

    /// <summary>Every quad's UV rectangle covers some coverage in the atlas, sampled as the font shader does (top-left origin).</summary>
    private static void AssertQuadsShowInk(Label label)
    {
        var atlas = label.Font.AtlasTexture.Image!;
        var vertices = label.WorkerMesh.Vertices;
        Assert.True(vertices.Length > 0);
        for (int q = 0; q < vertices.Length; q += 4)
        {
            var topLeft = vertices[q].Uv0;
            var bottomRight = vertices[q + 2].Uv0;
            // Fractions are cut off to whole texels and the far edge is exclusive, so a quad
            // narrower than a texel can fail the next check.
            int x0 = (int)(topLeft.X * atlas.Width);
            int y0 = (int)(topLeft.Y * atlas.Height);
            int x1 = (int)(bottomRight.X * atlas.Width);
            int y1 = (int)(bottomRight.Y * atlas.Height);
            Assert.True(x1 > x0 && y1 > y0, $"quad {q / 4}: empty UV rectangle");
            int ink = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    // Coverage is held in alpha, and a single texel above zero is enough for the
                    // quad to pass.
                    ink += atlas.GetPixel(x, y).A;
                }
            }
            Assert.True(ink > 0, $"quad {q / 4} samples no ink");
        }
    }
}
