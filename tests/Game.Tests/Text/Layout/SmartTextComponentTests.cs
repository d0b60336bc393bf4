/*
 * Runs the SmartText label on a canvas and checks when it rebuilds and what it then produces. The
 * usual course is to create a label in m_world, call Step so that the first build is done, note
 * GeometryBuildCount or PopulateCount, change something, and then look at the dirty flags or at
 * the state after another Step. Flags have to be read before that Step, since a rebuild clears
 * them. The global direction and the colour list are static, and changes to them must reach labels
 * whose own text has not changed.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.Text.Layout;

public class SmartTextComponentTests : IDisposable
{
    private readonly SmartTextWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void SettingTextMarksDirtyOnlyOnAChange()
    {
        var label = m_world.Label("Hi", new CodeFont());
        m_world.Step();
        int built = label.GeometryBuildCount;

        label.text = "Hi";
        m_world.Step();
        Assert.Equal(built, label.GeometryBuildCount);

        // Null is stored as an empty string. The first assignment is therefore a change from "Hi",
        // while the second finds "" already there and must leave the label clean.
        label.text = null!;
        Assert.Equal("", label.text);
        Assert.True(label.IsVerticesDirty);
        m_world.Step();
        label.text = null!;
        Assert.False(label.IsVerticesDirty);
    }

    [Fact]
    public void AnUnchangedLabelIsNotRebuiltFrameAfterFrame()
    {
        var label = m_world.Label("<c=#FF0000>Hello</c>", new CodeFont());
        m_world.Step();
        int built = label.GeometryBuildCount;
        int populated = label.cachedSmartTextGenerator.PopulateCount;

        m_world.Step(10);

        Assert.Equal(built, label.GeometryBuildCount);
        Assert.Equal(populated, label.cachedSmartTextGenerator.PopulateCount);
    }

    [Fact]
    public void TheMeshHoldsOneQuadPerGlyphWithSharedIndices()
    {
        var label = m_world.Label("abc", new CodeFont());
        m_world.Step();

        Mesh mesh = label.WorkerMesh;
        Assert.Equal(12, mesh.VertexCount);
        // Each quad has four vertices and six indices, forming two triangles that share the
        // corners 0 and 2. The second quad repeats the pattern with 4 added; only the first two of
        // the three quads are compared.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 }, mesh.GetIndices(0).Slice(0, 12).ToArray());
    }

    [Fact]
    public void AnEmptiedTextLosesItsPreferredSize()
    {
        var label = m_world.Label("abcdef", new CodeFont());
        label.fontSize = 10;
        m_world.Step();
        Assert.Equal(60, label.PreferredWidth);

        label.text = "";

        Assert.True(label.IsLayoutDirty);
        // Read without a Step in between, so a width of 60 kept from the earlier measurement would
        // show up here.
        Assert.Equal(0, label.PreferredWidth);
    }

    [Fact]
    public void PreferredSizesFollowTheCanvasScale()
    {
        m_world.Canvas.ScaleFactor = 2;
        // CodeFont cuts the advance to a whole number, so 20 * 1.01 = 20.2 becomes 20. Without
        // that cut the label would measure 50.5 units.
        var label = m_world.Label("abcde", new CodeFont(advanceRatio: 1.01f));
        label.fontSize = 10;

        // At scale 2 the glyphs are 20 px and advance 20: 100 px, 50 units.
        Assert.Equal(50, label.PreferredWidth);
        Assert.Equal(20, label.GetGenerationSettings(Vector2.Zero).fontSize);
    }

    [Fact]
    public void WithoutAFontNothingIsDrawnOrMeasured()
    {
        var label = m_world.Label("abc", null);
        m_world.Step();

        Assert.Equal(0, label.PreferredWidth);
        // The height without a font is a tiny positive number and not 0 like the width; the
        // comparison is exact.
        Assert.Equal(0.00001f, label.PreferredHeight);
        Assert.Null(label.CanvasRenderer.GetMesh());
    }

    /// <summary>
    /// Never maps to Off and not to LeftToRight, so characters stay in text order even when the
    /// line holds right-to-left letters. The old property must still read back the value it was
    /// given.
    /// </summary>
    [Theory]
    [InlineData(SmartText.RightToLeftMode.Always, BidiMode.RightToLeft)]
    [InlineData(SmartText.RightToLeftMode.Never, BidiMode.Off)]
    [InlineData(SmartText.RightToLeftMode.DetectFromText, BidiMode.DetectFromText)]
    public void TheOlderDirectionSwitchDrawsWhatItSays(SmartText.RightToLeftMode mode, BidiMode generated)
    {
        var label = m_world.Label("abc", new CodeFont());
        label.rtlMode = mode;

        Assert.Equal(generated, label.GetGenerationSettings(Vector2.One).bidiMode);
        Assert.Equal(mode, label.rtlMode);
    }

    [Fact]
    public void TheGlobalDirectionRegeneratesTheLabelsThatFollowIt()
    {
        var follows = m_world.Label("abc", new CodeFont());
        follows.bidiSetting = SmartText.BidiSetting.UseGlobalFlag;
        var own = m_world.Label("abc", new CodeFont());
        m_world.Step();

        // Both labels are clean after the Step, so a dirty flag below can only come from this
        // call. The label that does not follow the global setting must not pay for a rebuild.
        SmartText.SetGlobalBidiMode(BidiMode.RightToLeft);

        Assert.True(follows.IsVerticesDirty);
        Assert.False(own.IsVerticesDirty);
        Assert.Equal(BidiMode.RightToLeft, follows.GetGenerationSettings(Vector2.One).bidiMode);
        // The older switch does not force right to left: true is stored as DetectFromText, and
        // RTL() still reports true for that mode.
        SmartText.RTL(true);
        Assert.True(SmartText.RTL());
        Assert.Equal(BidiMode.DetectFromText, SmartText.GetGlobalBidiMode());
    }

    [Fact]
    public void ARebuiltAtlasRegeneratesTheLabelsOfThatFont()
    {
        var font = new CodeFont();
        var label = m_world.Label("abc", font);
        m_world.Step();
        int populated = label.cachedSmartTextGenerator.PopulateCount;

        FontUpdateTracker.RebuildForFont(font);
        m_world.Step();

        // Text and settings are the same as before, so the generator would normally reuse its
        // result. After an atlas rebuild the stored texture coordinates may be out of date, so
        // exactly one new layout is required.
        Assert.Equal(populated + 1, label.cachedSmartTextGenerator.PopulateCount);
    }

    [Theory]
    // canvas scale, where the label's rectangle starts (canvas units)
    [InlineData(1f, 10.3f, 20.6f)]
    [InlineData(0.5f, 7.25f, 13.9f)]
    [InlineData(0.37f, 3.1f, 5.55f)]
    public void GlyphsLandOnWholeScreenPixelsWhereverTheLabelStands(float scale, float x, float y)
    {
        m_world.Canvas.ScaleFactor = scale;
        var label = m_world.Label("ab\ncd", new CodeFont());
        // The offsets and scales are fractional so that corners would fall between pixels if the
        // label did not snap them.
        label.RectTransform.AnchoredPosition = new Vector2(x, y);
        m_world.Step();

        var toScreen = label.RectTransform.LocalToWorldMatrix;
        var vertices = label.WorkerMesh.Vertices.ToArray();
        // Assert.All passes on an empty collection, so this makes sure that there are corners to
        // check.
        Assert.NotEmpty(vertices);
        Assert.All(vertices, v =>
        {
            var p = Vector3.Transform(v.Position, toScreen);
            Assert.Equal(MathF.Round(p.X), p.X, 3);
            Assert.Equal(MathF.Round(p.Y), p.Y, 3);
        });
    }

    [Fact]
    public void ALabelBuiltWhileItsRowIsScaledDownKeepsItsPlaceOnceTheRowGrows()
    {
        var label = m_world.Label("ab", new CodeFont());
        label.RectTransform.AnchoredPosition = new Vector2(10.3f, 20.6f);
        // Half a pixel at this scale is 0.5 / 0.01 = 50 units, far more than the margin of 1 unit
        // allowed in the check below.
        label.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        m_world.Step();
        label.Transform.LocalScale = Vector3.One;
        m_world.Step();

        // Its glyphs still stand inside its own rectangle: a snap to whole pixels taken at the small scale
        // would have moved them by half a pixel divided by that scale.
        var rect = label.RectTransform.Rect;
        Assert.All(label.WorkerMesh.Vertices.ToArray(), v =>
            Assert.True(v.Position.X >= rect.X - 1 && v.Position.X <= rect.XMax + 1 && v.Position.Y >= rect.Y - 1 && v.Position.Y <= rect.YMax + 1, $"{v.Position}"));
    }

    [Fact]
    public void APaletteSwitchRegeneratesTheLabels()
    {
        var palette = new MasterColourList(new[] { new MasterColourList.MasterColour("sky", new Color(0, 0, 1)) },
            new[] { new MasterColourList.OverrideColourList("dark", new[] { new MasterColourList.MasterColour("sky", new Color(0, 0, 0.2f)) }) });
        // The list has to be in place before the Step that lays out the label, because the tag's
        // colour name is looked up in it.
        MasterColourList.SetInstance(palette);
        var label = m_world.Label("<c=sky>x</c>", new CodeFont());
        m_world.Step();
        Assert.Equal(255, label.WorkerMesh.Vertices[0].Color.B);

        palette.SetActiveOverride(0);
        m_world.Step();

        // The dark list's blue of 0.2 becomes 0.2 * 255 = 51. The text still says "sky", so the
        // label must notice the switch itself and not rely on a change of text.
        Assert.Equal(51, label.WorkerMesh.Vertices[0].Color.B);
    }

    [Theory]
    [InlineData(100, 150, 40, 60)]
    [InlineData(8, 12, 4, 6)]
    public void TheQuadIndexListGrowsAndShrinksByQuads(int firstVerts, int firstIndices, int laterVerts, int laterIndices)
    {
        var buffer = new SmartText.QuadIndexBuffer(4);
        buffer.Resize(firstVerts / 4);
        Assert.Equal(firstIndices, buffer.Count);
        buffer.Resize(laterVerts / 4);
        Assert.Equal(laterIndices, buffer.Count);
        // Growing again after shrinking checks the contents as well as the count: 100 vertices are
        // 25 quads, hence 150 indices, and those cut off in between must be correct once more.
        buffer.Resize(firstVerts / 4);
        Assert.Equal(Enumerable.Range(0, firstVerts / 4).SelectMany(q => new[] { 4 * q, 4 * q + 1, 4 * q + 2, 4 * q + 2, 4 * q + 3, 4 * q }), buffer);
    }

    /// <summary>
    /// Pivots run from 0 at the left and bottom to 1 at the right and top. A value outside the
    /// named anchors, such as 9, gives (0, 0) and does not throw.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 1)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1, 0)]
    [InlineData((TextAnchor)9, 0, 0)]
    public void AnchorPivots(TextAnchor anchor, float x, float y) => Assert.Equal(new Vector2(x, y), SmartText.GetTextAnchorPivot(anchor));
}
