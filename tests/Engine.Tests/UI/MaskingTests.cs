/*
 * Checks how masks, clip rectangles, canvas groups and sorting shape what the canvas hands to its
 * back end, and when draws are merged into batches. Each test builds a tree through the fixture,
 * steps the canvas, and inspects the items, names, canvases or draw calls the recording back end
 * kept from that step. A change made later shows in those records only after another step.
 * QuadField supplies meshes of a chosen size for the batch limit test at the end, which reads
 * vertex and index ranges from the draw list.
 */
using System.Numerics;
namespace Engine.Tests.UI;

// Inside the namespace, so the canvas Image wins over the engine's pixel Image.
using Engine.UI;

public sealed class MaskingTests : IDisposable
{
    private readonly CanvasFixture m_fixture = new();

    public void Dispose() => m_fixture.Dispose();

    [Fact]
    public void DrawOrderIsDepthFirstWithPopMaterialsAfterTheSubtree()
    {
        var a = m_fixture.Add<Image>("A", size: new Vector2(300, 300));
        a.SceneObject.AddComponent<Mask>();
        m_fixture.Add<Image>("A1", a.SceneObject);
        m_fixture.Add<Image>("A2", a.SceneObject);
        var b = m_fixture.Add<Image>("B");
        m_fixture.Step();

        // The pop draw of A must follow its whole subtree, because the children test the stencil
        // it clears, and come before B, which lies outside the mask.
        Assert.Equal(new[] { "A", "A1", "A2", "A (pop)", "B" }, m_fixture.DrawnNames());

        b.SceneObject.SetParent(a.SceneObject);
        // Sibling order belongs to the current parent, so B has to be moved under A first. It is
        // then drawn before A1 and inside the mask.
        b.SceneObject.SetAsFirstSibling();
        m_fixture.Step();
        Assert.Equal(new[] { "A", "B", "A1", "A2", "A (pop)" }, m_fixture.DrawnNames());
    }

    /// <summary>
    /// Each mask level owns one stencil bit, so a graphic below n masks expects the lowest n bits
    /// set: (1 &lt;&lt; n) - 1, which is 7 for three. It only tests, hence the write mask of 0.
    /// </summary>
    public static TheoryData<int, int, int, int> DepthCases => new()
    {
        // masks above the graphic, expected reference, read mask, write mask
        { 1, 1, 1, 0 },
        { 2, 3, 3, 0 },
        { 3, 7, 7, 0 },
    };

    [Theory]
    [MemberData(nameof(DepthCases))]
    public void AGraphicUnderNestedMasksTestsTheStencilBitsOfItsDepth(int depth, int reference, int readMask, int writeMask)
    {
        var parent = m_fixture.Canvas.SceneObject;
        // Each pass hangs the next mask inside the last one, so the leaf ends up below exactly
        // depth masks.
        for (int i = 0; i < depth; i++)
        {
            var mask = m_fixture.Add<Image>("mask" + i, parent, new Vector2(400 - (i * 50), 400 - (i * 50)));
            mask.SceneObject.AddComponent<Mask>();
            parent = mask.SceneObject;
        }
        var leaf = m_fixture.Add<Image>("leaf", parent, new Vector2(50, 50));
        m_fixture.Step();

        Assert.Equal(depth, leaf.StencilValue);
        // Single also fails if the leaf was culled or drawn twice.
        var stencil = m_fixture.Backend.Items.Single(i => i.Renderer.SceneObject.Name == "leaf").Stencil;
        Assert.Equal(new StencilState(reference, CompareFunction.Equal, StencilOp.Keep, readMask, writeMask, ColorWriteMask.All), stencil);
    }

    [Fact]
    public void MasksWriteTheirBitAndRestoreItWithThePopMaterial()
    {
        var outer = m_fixture.Add<Image>("outer", size: new Vector2(400, 400));
        outer.SceneObject.AddComponent<Mask>();
        var inner = m_fixture.Add<Image>("inner", outer.SceneObject, new Vector2(200, 200));
        inner.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var innermost = m_fixture.Add<Image>("innermost", inner.SceneObject, new Vector2(100, 100));
        innermost.SceneObject.AddComponent<Mask>();
        m_fixture.Step();

        // A mask's renderer appears twice under one name, so the pop flag is needed to tell its
        // two draws apart.
        StencilState Of(string name, bool pop) => m_fixture.Backend.Items.Single(i => i.Renderer.SceneObject.Name == name && i.IsPop == pop).Stencil;
        // The outermost mask has no parent bits to test, so it passes everywhere and writes 1. Its
        // pop draw zeroes the stencil again and writes no colour.
        Assert.Equal(new StencilState(1, CompareFunction.Always, StencilOp.Replace, 255, 255, ColorWriteMask.All), Of("outer", false));
        Assert.Equal(new StencilState(1, CompareFunction.Always, StencilOp.Zero, 255, 255, ColorWriteMask.None), Of("outer", true));
        // The inner mask draws only where the outer bit is set (read mask 1) and writes 3, adding
        // its own bit 2. Its pop draw writes 1 through the same write mask, which clears bit 2 and
        // keeps the outer bit. The hidden graphic turns off colour but not the stencil write.
        Assert.Equal(new StencilState(3, CompareFunction.Equal, StencilOp.Replace, 1, 3, ColorWriteMask.None), Of("inner", false));
        Assert.Equal(new StencilState(1, CompareFunction.Equal, StencilOp.Replace, 1, 3, ColorWriteMask.None), Of("inner", true));
        // The third level continues the pattern: it tests the two bits above it with read mask 3
        // and writes 7.
        Assert.Equal(new StencilState(7, CompareFunction.Equal, StencilOp.Replace, 3, 7, ColorWriteMask.All), Of("innermost", false));
        // Alpha clipping discards transparent pixels, and a discarded pixel writes no stencil, so
        // the mask takes the shape of its image and not of its quad.
        Assert.True(m_fixture.Backend.Items.Single(i => i.Renderer.SceneObject.Name == "outer" && !i.IsPop).Material.IsKeywordEnabled(BuiltinShaders.AlphaClipKeyword));
        Assert.Equal(new[] { "outer", "inner", "innermost", "innermost (pop)", "inner (pop)", "outer (pop)" }, m_fixture.DrawnNames());
    }

    [Fact]
    public void StencilMaterialsAreSharedAndCountedAndReleasedWithTheirUsers()
    {
        var mask = m_fixture.Add<Image>("mask", size: new Vector2(400, 400));
        mask.SceneObject.AddComponent<Mask>();
        var a = m_fixture.Add<Image>("a", mask.SceneObject);
        var b = m_fixture.Add<Image>("b", mask.SceneObject);
        m_fixture.Step();

        Assert.Same(a.MaskMaterial, b.MaskMaterial);
        Assert.Equal(2, StencilMaterial.UsersOf(a.MaskMaterial!));
        // Kept in a local so that the material can still be asked about after both graphics have
        // let go of it.
        var shared = a.MaskMaterial!;
        Assert.StartsWith("Stencil Id:1, Op:Keep, Comp:Equal, WriteMask:0, ReadMask:1, ColorMask:All", shared.Name);

        // Disabling gives up the graphic's use at once, without a step. The material is destroyed
        // when the last user leaves, not before.
        a.Enabled = false;
        Assert.Equal(1, StencilMaterial.UsersOf(shared));
        b.Enabled = false;
        Assert.Equal(0, StencilMaterial.UsersOf(shared));
        Assert.True(shared.IsDestroyed);

        // Reference 0 with Keep, Always and all colours changes nothing, so the base material
        // itself comes back and no copy is made.
        Assert.Same(mask.Material, StencilMaterial.Add(mask.Material, 0, StencilOp.Keep, CompareFunction.Always, ColorWriteMask.All));
    }

    [Fact]
    public void DisablingAMaskTellsTheGraphicsBelowAndTheyDrawUnmasked()
    {
        var mask = m_fixture.Add<Image>("mask", size: new Vector2(400, 400));
        var component = mask.SceneObject.AddComponent<Mask>();
        var child = m_fixture.Add<Image>("child", mask.SceneObject);
        m_fixture.Step();
        Assert.Equal(1, child.StencilValue);

        // Only the mask component is turned off. Its image still draws, but as a plain graphic
        // without a pop draw, and the child's depth has to be worked out again.
        component.Enabled = false;
        m_fixture.Step();
        Assert.Equal(0, child.StencilValue);
        Assert.Equal(StencilState.Off, m_fixture.Backend.Items.Single(i => i.Renderer.SceneObject.Name == "child").Stencil);
        Assert.Equal(new[] { "mask", "child" }, m_fixture.DrawnNames());
    }

    [Fact]
    public void AStencilDepthOfEightLogsOnceAndDrawsUnmasked()
    {
        var parent = m_fixture.Canvas.SceneObject;
        for (int i = 0; i < 8; i++)
        {
            var mask = m_fixture.Add<Image>("mask" + i, parent);
            mask.SceneObject.AddComponent<Mask>();
            parent = mask.SceneObject;
        }
        var leaf = m_fixture.Add<Image>("leaf", parent);
        // A second graphic at the same depth makes the log count below meaningful: two graphics
        // hit the limit, yet one line is expected.
        var sibling = m_fixture.Add<Image>("sibling", parent);
        m_fixture.Step();

        Assert.Equal(8, leaf.StencilValue);
        // The depth is still reported as 8, but the graphic gets the plain default material with
        // no stencil variant.
        Assert.Same(Canvas.GetDefaultCanvasMaterial(), m_fixture.Backend.Items.Single(i => i.Renderer.SceneObject.Name == "leaf").Material);
        Assert.Equal(1, m_fixture.Host.Log!.Lines.Count(l => l.Message.Contains("stencil masks")));
        _ = sibling;
    }

    [Fact]
    public void NestedRectangleMasksClipToTheirIntersectionAndCullWhatLiesOutside()
    {
        var outer = m_fixture.Rect("outer", size: new Vector2(400, 400));
        outer.SceneObject.AddComponent<RectMask2D>();
        // Around the canvas centre, outer spans -200 to 200 and inner 0 to 400 on both axes, so
        // they overlap from 0 to 200. The image inside covers 0 to 100; the one outside covers 325
        // to 375 and is culled.
        var inner = m_fixture.Rect("inner", outer.SceneObject, new Vector2(400, 400), new Vector2(200, 200));
        inner.SceneObject.AddComponent<RectMask2D>();
        var inside = m_fixture.Add<Image>("inside", inner.SceneObject, new Vector2(100, 100), new Vector2(-150, -150));
        var outside = m_fixture.Add<Image>("outside", inner.SceneObject, new Vector2(50, 50), new Vector2(150, 150));
        m_fixture.Step();

        var item = m_fixture.Backend.Items.Single();
        Assert.Equal("inside", item.Renderer.SceneObject.Name);
        Assert.True(item.ClipEnabled);
        // The item's rectangle is in screen pixels, with the canvas centre at (540, 960). The
        // renderer's own rectangle below is in canvas units around that centre.
        Assert.Equal(new Rect(540, 960, 200, 200), item.ClipRect);
        Assert.Equal(new Rect(0, 0, 200, 200), inside.CanvasRenderer.ClippingRect);
        // Culling removes the draw but leaves the clip set on the renderer.
        Assert.True(outside.CanvasRenderer.HasRectClipping);

        // With only inner left, the clip grows to its full 400 by 400, which brings the culled
        // image back.
        outer.SceneObject.GetComponent<RectMask2D>()!.Enabled = false;
        m_fixture.Step();
        Assert.Equal(new Rect(540, 960, 400, 400), m_fixture.Backend.Items.First().ClipRect);
        Assert.Equal(2, m_fixture.Backend.Items.Count);
    }

    [Fact]
    public void ClipRectanglesAreInCanvasUnitsAndDrawnInScreenPixels()
    {
        m_fixture.Canvas.ScaleFactor = 0.5f;
        var clip = m_fixture.Rect("clip", size: new Vector2(400, 200));
        clip.SceneObject.AddComponent<RectMask2D>();
        var image = m_fixture.Add<Image>("img", clip.SceneObject);
        m_fixture.Step();

        Assert.Equal(new Rect(-200, -100, 400, 200), image.CanvasRenderer.ClippingRect);
        // Half scale is applied around the screen centre: 540 - 200 * 0.5 = 440 and 960 - 100 *
        // 0.5 = 910, with the size halved to 200 by 100.
        Assert.Equal(new Rect(440, 910, 200, 100), m_fixture.Backend.Items.Single().ClipRect);
    }

    [Fact]
    public void CanvasGroupsMultiplyAlphaUnlessAGroupIgnoresItsParents()
    {
        var g1 = m_fixture.Add<CanvasGroup>("g1");
        g1.Alpha = 0.5f;
        var g2 = m_fixture.Add<CanvasGroup>("g2", g1.SceneObject);
        g2.Alpha = 0.5f;
        var image = m_fixture.Add<Image>("img", g2.SceneObject);
        m_fixture.Step();

        Assert.Equal(0.25f, m_fixture.Backend.Items.Single().Alpha);
        // The group alpha is multiplied into the vertex colours as well: 255 * 0.25 = 63.75,
        // rounded to 64.
        Assert.Equal(64, m_fixture.Canvas.DrawList.Vertices[0].Color.A);
        Assert.Equal(0.25f, image.CanvasRenderer.GetInheritedAlpha());

        g2.IgnoreParentGroups = true;
        m_fixture.Step();
        Assert.Equal(0.5f, m_fixture.Backend.Items.Single().Alpha);

        g2.Alpha = 0f;
        m_fixture.Step();
        // A graphic with no alpha left is not drawn at all.
        Assert.Empty(m_fixture.Backend.Items);
        // Three alpha settings were stepped through with one geometry build, so an alpha change
        // must not populate the mesh again.
        Assert.Equal(1, image.GeometryBuildCount);
    }

    [Fact]
    public void GraphicsSharingMaterialTextureStencilAndClipAreOneDrawCall()
    {
        var other = Texture.FromImage("other", new Engine.Image(2, 2));
        for (int i = 0; i < 5; i++)
        {
            m_fixture.Add<Image>("img" + i, size: new Vector2(10, 10), position: new Vector2(i * 20, 0));
        }
        m_fixture.Step();
        Assert.Equal(1, m_fixture.Backend.DrawCalls);
        Assert.Equal(5, m_fixture.Backend.Items.Count);

        var odd = m_fixture.Add<Image>("odd");
        odd.Sprite = new Sprite("odd", other, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // Only neighbours in draw order are merged, so a different texture in the middle splits
        // the five into runs of 2, 1 and 3 items. At the end of the order it would cost one extra
        // draw instead of two.
        odd.SceneObject.SetSiblingIndex(2);
        m_fixture.Step();
        Assert.Equal(3, m_fixture.Backend.DrawCalls);
        var batch = m_fixture.Canvas.DrawList.Batches[0];
        Assert.Equal(2, batch.ItemCount);
        // Two quads of two triangles each: 2 * 6 = 12 indices.
        Assert.Equal(12, batch.IndexCount);
    }

    [Fact]
    public void OverrideSortingCanvasesDrawOnTheirOwnInSortingOrder()
    {
        var nested = m_fixture.Add<Canvas>("nested");
        // The override takes the nested canvas out of its parent's draw order. At -1 it is drawn
        // before the root that contains it.
        nested.OverrideSorting = true;
        nested.SortingOrder = -1;
        m_fixture.Add<Image>("in nested", nested.SceneObject);
        m_fixture.Add<Image>("in root");
        // Created outside the fixture's helper so that it becomes a root canvas of its own instead
        // of a child of the fixture's.
        var second = new SceneObject("second root").AddComponent<Canvas>();
        second.SortingOrder = 5;
        var top = new SceneObject("top");
        top.AddComponent<RectTransform>();
        top.SetParent(second.SceneObject);
        top.AddComponent<Image>();
        m_fixture.Step();

        Assert.Equal(new[] { "in nested", "in root", "top" }, m_fixture.DrawnNames());
        Assert.Equal(new[] { nested, m_fixture.Canvas, second }, m_fixture.Backend.Canvases);
    }
}

/// <summary>A graphic of many small quads, to fill batches.</summary>
public sealed class QuadField : MaskableGraphic
{
    /// <summary>
    /// Read when the mesh is populated, so it has to be set before the step. Each quad costs four
    /// vertices and six indices.
    /// </summary>
    public int Quads = 1;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var c = Color.ToColor32();
        for (int q = 0; q < Quads; q++)
        {
            // The count before the quad is added is the index of its first corner, which both
            // triangles build on.
            int start = vh.CurrentVertCount;
            float x = q % 100;
            // Integer division starts a new row after each 100 quads: quad 250 sits at (50, 2).
            float y = q / 100;
            vh.AddVert(new Vector3(x, y, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(x, y + 1, 0), c, Vector2.UnitY);
            vh.AddVert(new Vector3(x + 1, y + 1, 0), c, Vector2.One);
            vh.AddVert(new Vector3(x + 1, y, 0), c, Vector2.UnitX);
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }
}

public sealed class BatchLimitTests : IDisposable
{
    private readonly CanvasFixture m_fixture = new();

    public void Dispose() => m_fixture.Dispose();

    [Fact]
    public void ABatchNeverSpansMoreVerticesThan16BitIndicesReach()
    {
        // a and b together would need 80,000 vertices, beyond what 16-bit indices reach, so b
        // opens a second batch. c adds only 4 to b's 40,000 and joins it.
        m_fixture.Add<QuadField>("a").Quads = 10_000; // 40,000 vertices each
        m_fixture.Add<QuadField>("b").Quads = 10_000;
        m_fixture.Add<QuadField>("c").Quads = 1;
        m_fixture.Step();

        var batches = m_fixture.Canvas.DrawList.Batches;
        Assert.Equal(2, batches.Count);
        Assert.All(batches, b => Assert.True(b.VertexCount <= CanvasDrawList.MaxBatchVertices));
        Assert.Equal(2, batches[1].ItemCount);
        var indices = m_fixture.Canvas.DrawList.Indices;
        // c is drawn last, so its six indices are the final ones in the second batch's range.
        var last = batches[1];
        // c's vertices follow b's 40,000 in the batch, so its indices are shifted by that much.
        Assert.Equal(new ushort[] { 40_000, 40_001, 40_002, 40_002, 40_003, 40_000 }, indices.Slice(last.IndexStart + last.IndexCount - 6, 6).ToArray());
    }
}
