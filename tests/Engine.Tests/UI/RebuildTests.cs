/*
 * Checks when the canvas rebuilds its graphics, in what order, and what it reuses from frame to
 * frame. The journal classes append a line to a shared list from inside the engine's layout, mesh
 * and effect callbacks, so the order of the list is the order of the rebuild. Other tests compare
 * two counters: GeometryBuildCount for one graphic's mesh and DrawList.BuildCount for the canvas's
 * combined list. Changes are queued when they are made and take effect in the next fixture step.
 * The remaining tests cover default materials, shader variants and pixel snapping.
 */
using System.Numerics;
namespace Engine.Tests.UI;

// Inside the namespace, so the canvas Image wins over the engine's pixel Image.
using Engine.UI;

/// <summary>An image that writes its rebuild steps to a journal.</summary>
public sealed class JournalImage : Image
{
    /// <summary>
    /// Stays null in tests that need just the build counters, and then nothing is written.
    /// </summary>
    public List<string>? Journal;
    /// <summary>
    /// Sampled inside OnPopulateMesh, because the registry's flag is already false again once the
    /// step returns.
    /// </summary>
    public bool SawRebuildingGraphics;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        SawRebuildingGraphics = CanvasUpdateRegistry.IsRebuildingGraphics();
        Journal?.Add(Name + " populate");
        base.OnPopulateMesh(vh);
    }
}

/// <summary>
/// Records how many vertices reach it and leaves the mesh alone, so a later effect on the same
/// object sees the same count.
/// </summary>
public sealed class JournalMeshEffect : BaseMeshEffect
{
    public List<string>? Journal;
    public string Tag = "";

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        Journal?.Add(Tag + " modify " + vertexHelper.CurrentVertCount);
    }
}

public sealed class JournalLayoutController : UIBehaviour, ILayoutSelfController
{
    public List<string>? Journal;

    /// <summary>
    /// Queues a layout pass for its own rectangle; without this request the two layout methods
    /// would have no reason to run in the test.
    /// </summary>
    protected internal override void OnEnabled() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    /// <summary>
    /// The suffix proves that the call came from within the registry's layout phase and not
    /// directly from the marking.
    /// </summary>
    public void SetLayoutHorizontal() => Journal?.Add("layout horizontal" + (CanvasUpdateRegistry.IsRebuildingLayout() ? " (rebuilding)" : ""));

    public void SetLayoutVertical() => Journal?.Add("layout vertical");
}

public sealed class RebuildTests : IDisposable
{
    private readonly CanvasFixture m_fixture = new();
    private readonly List<string> m_journal = new();

    public void Dispose() => m_fixture.Dispose();

    /// <summary>
    /// Layout has to come first because a mesh is built from the rectangle that layout settles.
    /// Effects then run in the order they were added, A before B, on the mesh that the image has
    /// just populated.
    /// </summary>
    [Fact]
    public void TheRebuildRunsLayoutThenMeshStepsInComponentOrderThenTheOtherBeforeRenderSubscribers()
    {
        var image = m_fixture.Add<JournalImage>("img");
        image.Journal = m_journal;
        image.SceneObject.AddComponent<JournalLayoutController>().Journal = m_journal;
        var a = image.SceneObject.AddComponent<JournalMeshEffect>();
        a.Tag = "A";
        a.Journal = m_journal;
        var b = image.SceneObject.AddComponent<JournalMeshEffect>();
        b.Tag = "B";
        b.Journal = m_journal;
        Canvas.WillRenderCanvases += () => m_journal.Add("before render");

        m_fixture.Step();

        // Both effects report 4, the vertices of the image's single quad, since A adds none before
        // B runs.
        Assert.Equal(new[] { "layout horizontal (rebuilding)", "layout vertical", "img populate", "A modify 4", "B modify 4", "before render" }, m_journal);
        Assert.True(image.SawRebuildingGraphics);
        Assert.False(CanvasUpdateRegistry.IsRebuildingGraphics());
        Assert.Single(m_fixture.Backend.Items);
    }

    /// <summary>
    /// Separates the two levels of reuse: a recoloured graphic rebuilds its own mesh and the
    /// canvas's draw list, while its sibling keeps its mesh.
    /// </summary>
    [Fact]
    public void AnUnchangedGraphicIsNotRebuiltAndTheDrawListIsKept()
    {
        var first = m_fixture.Add<JournalImage>("first");
        var second = m_fixture.Add<JournalImage>("second");
        m_fixture.Step();
        int builds = m_fixture.Canvas.DrawList.BuildCount;

        // Nothing was dirtied, so further stepping must leave all three counters where they were.
        m_fixture.Step(3);
        Assert.Equal(1, first.GeometryBuildCount);
        Assert.Equal(1, second.GeometryBuildCount);
        Assert.Equal(builds, m_fixture.Canvas.DrawList.BuildCount);
        Assert.Equal(2, m_fixture.Backend.Items.Count);

        first.Color = Color.Red;
        // The second assignment before the step must not cause a second build: the count goes from
        // 1 to 2, not to 3.
        first.Color = Color.Red;
        m_fixture.Step();
        Assert.Equal(2, first.GeometryBuildCount);
        Assert.Equal(1, second.GeometryBuildCount);
        Assert.Equal(builds + 1, m_fixture.Canvas.DrawList.BuildCount);
        Assert.Equal(new Color32(255, 0, 0, 255), m_fixture.Canvas.DrawList.Vertices[0].Color);
    }

    /// <summary>
    /// A mesh is kept relative to its own graphic, and the parent's movement enters when the draw
    /// list positions are made.
    /// </summary>
    [Fact]
    public void MovingAParentRedrawsWithoutRebuildingMeshes()
    {
        var parent = m_fixture.Rect("parent");
        var image = m_fixture.Add<JournalImage>("img", parent.SceneObject, new Vector2(10, 10));
        m_fixture.Step();
        // The canvas centre is at x = 540 and the image is 10 wide, so its left edge is 540 - 5 =
        // 535; moving the parent by 100 gives 635.
        Assert.Equal(535f, m_fixture.Canvas.DrawList.Vertices[0].Position.X);

        parent.AnchoredPosition = new Vector2(100, 0);
        m_fixture.Step();
        Assert.Equal(1, image.GeometryBuildCount);
        Assert.Equal(635f, m_fixture.Canvas.DrawList.Vertices[0].Position.X);
    }

    [Fact]
    public void AGraphicWithoutAMaterialUsesTheDefaultAndAnUnknownShaderFallsBackWithOneError()
    {
        var image = m_fixture.Add<Image>("img");
        m_fixture.Step();
        Assert.Same(Canvas.GetDefaultCanvasMaterial(), m_fixture.Backend.Items[0].Material);
        Assert.Same(Texture.White, m_fixture.Backend.Items[0].Texture);

        var missing = Shader.Find("No/Such Shader");
        // The repeated lookup checks that a missing name is logged once and not on each call.
        Shader.Find("No/Such Shader");
        Assert.Same(BuiltinShaders.UIDefault, missing);
        Assert.Equal(1, m_fixture.Host.Log!.Lines.Count(e => e.Message.Contains("No/Such Shader")));
        _ = image;
    }

    /// <summary>
    /// A variant is chosen by the keywords that the shader declares, so materials with equal
    /// effective sets share one object.
    /// </summary>
    [Fact]
    public void ShaderVariantsAreCachedPerKeywordSetAndUnknownKeywordsAreIgnored()
    {
        var a = new Material(BuiltinShaders.UIDefault);
        var b = new Material(BuiltinShaders.UIDefault);
        a.EnableKeyword(BuiltinShaders.ClipRectKeyword);
        b.EnableKeyword(BuiltinShaders.ClipRectKeyword);
        // An undeclared keyword is left out of the set, otherwise b would get a variant of its
        // own.
        b.EnableKeyword("NOT_A_KEYWORD");
        Assert.Same(a.Variant, b.Variant);
        Assert.Contains("#define UI_CLIP_RECT 1", a.Variant.FragmentSource);
        Assert.DoesNotContain("NOT_A_KEYWORD", b.Variant.FragmentSource);
        Assert.StartsWith("#version 330", a.Variant.VertexSource);

        var plain = new Material(BuiltinShaders.UIDefault);
        Assert.NotSame(a.Variant, plain.Variant);
        Assert.True(plain.HasProperty("_MainTex"));
        Assert.False(plain.HasProperty("_NoSuchProperty"));

        // The parent must be registered, because the child refers to its fallback by name. The
        // child has no tags itself, so FindTag goes on to the parent, and returns the given
        // default if neither has the tag.
        ShaderRegistry.Register(new Shader("Test/Parent", "", "", Array.Empty<string>(), tags: new Dictionary<string, string> { ["SoftMaskMaterial"] = "Manual" }));
        var child = new Shader("Test/Child", "", "", Array.Empty<string>(), fallback: "Test/Parent");
        Assert.Equal("Manual", child.FindTag("SoftMaskMaterial"));
        Assert.Equal("none", child.FindTag("Missing", "none"));

        // A copied material takes over the enabled keywords but holds its own property values, so
        // setting _Fade on it leaves a at 0.
        var copy = new Material(a);
        copy.SetFloat("_Fade", 2f);
        Assert.True(copy.IsKeywordEnabled(BuiltinShaders.ClipRectKeyword));
        Assert.Equal(0f, a.GetFloat("_Fade"));
    }

    [Fact]
    public void APixelPerfectCanvasSnapsGraphicsToWholeScreenPixels()
    {
        var image = m_fixture.Add<Image>("img", size: new Vector2(100.4f, 50), position: new Vector2(10.3f, 0.2f));
        m_fixture.Step();
        // Left edge before snapping: 540 + 10.3 - 100.4 / 2 = 500.1.
        Assert.Equal(500.1f, m_fixture.Canvas.DrawList.Vertices[0].Position.X, 3);

        m_fixture.Canvas.PixelPerfect = true;
        // The snapping is applied while the mesh is populated, so the image is dirtied to have it
        // built again under the new setting.
        image.SetVerticesDirty();
        m_fixture.Step();
        var first = m_fixture.Canvas.DrawList.Vertices[0].Position;
        var opposite = m_fixture.Canvas.DrawList.Vertices[2].Position;
        // The left edge goes from 500.1 to 500, the bottom from 960 + 0.2 - 25 = 935.2 to 935, and
        // the right from 500.1 + 100.4 = 600.5 to 600.
        Assert.Equal(500f, first.X, 3);
        Assert.Equal(935f, first.Y, 3);
        Assert.Equal(600f, opposite.X, 3);
        // Adjusting a point that is already adjusted must not move it further.
        Assert.Equal(image.PixelAdjustPoint(new Vector2(0.1f, 0.1f)), image.PixelAdjustPoint(image.PixelAdjustPoint(new Vector2(0.1f, 0.1f))));
    }

    /// <summary>
    /// A request made during the graphics phase is held over, which keeps one rebuild from feeding
    /// itself without end. After the first step other has one build and one request pending; the
    /// second step serves it.
    /// </summary>
    [Fact]
    public void AGraphicDirtiedWhileGraphicsRebuildWaitsForTheNextFrame()
    {
        var other = m_fixture.Add<JournalImage>("other");
        var dirtier = m_fixture.Add<DirtiesOther>("dirtier");
        dirtier.Other = other;
        m_fixture.Step();
        Assert.Equal(1, other.GeometryBuildCount);
        Assert.Equal(1, m_fixture.Registry.PendingGraphicCount);

        // With the link cleared, the callback can queue nothing more and the pending count can
        // fall to 0.
        dirtier.Other = null;
        m_fixture.Step();
        Assert.Equal(2, other.GeometryBuildCount);
        Assert.Equal(0, m_fixture.Registry.PendingGraphicCount);
    }

    public sealed class DirtiesOther : Image
    {
        public Graphic? Other;

        /// <summary>
        /// Called by the registry while it is still in its graphics phase, which is the moment the
        /// test needs for its request.
        /// </summary>
        public override void GraphicUpdateComplete()
        {
            Other?.SetVerticesDirty();
        }
    }
}
