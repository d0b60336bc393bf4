/*
 * Checks that a mesh with more vertices than one batch can address still reaches the back end
 * complete. The test builds a graphic through the canvas fixture, steps the canvas once, then
 * collects triangles twice: from the graphic's own mesh, and from the draw items the back end
 * recorded. The two lists are compared by position, since vertex numbers change when a mesh is cut
 * into batches. Both readings depend on the step having filled the mesh, the draw list and the
 * recorded items.
 */
using System.Numerics;
namespace Engine.Tests.UI;

using Engine.Tests.Text;
using Engine.UI;

/// <summary>Meshes above one draw's vertex limit are drawn whole, cut into draws of whole triangles.</summary>
public sealed class LargeMeshTests : IDisposable
{
    private readonly CanvasFixture m_fixture = new();

    public void Dispose() => m_fixture.Dispose();

    /// <summary>A fan around its first vertex: every triangle shares it, so no window of vertices holds them all.</summary>
    private sealed class Fan : MaskableGraphic
    {
        /// <summary>
        /// Set this before the canvas steps, as the mesh is populated from it. A value below 2
        /// gives vertices but no triangle.
        /// </summary>
        public int Rim { get; set; }

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            var white = new Color32(255, 255, 255, 255);
            vh.AddVert(Vector3.Zero, white, Vector2.Zero);
            for (int i = 0; i < Rim; i++)
            {
                // 70,000 steps of 0.001 radian wind around the circle about 11 times. The overlap
                // does no harm, as triangles are compared by position and order.
                float a = i * 0.001f;
                vh.AddVert(new Vector3(MathF.Cos(a) * 100f, MathF.Sin(a) * 100f, 0), white, Vector2.Zero);
            }
            // Starts at 1 because vertex 0 is the centre, and stops before Rim so that i + 1 stays
            // the last vertex at most. With Rim at 70,000 the last triangle is (0, 69,999,
            // 70,000), out of reach of a 16-bit index.
            for (int i = 1; i < Rim; i++)
            {
                vh.AddTriangle(0, i, i + 1);
            }
        }
    }

    public enum Shape
    {
        LongLabel,
        LongMaskingLabel,
        Fan,
        SmallLabel,
    }

    [Theory]
    [InlineData(Shape.LongLabel, 1)]
    [InlineData(Shape.LongMaskingLabel, 2)] // drawn, then drawn again to take its stencil back
    [InlineData(Shape.Fan, 1)]
    [InlineData(Shape.SmallLabel, 1)]
    public void EveryTriangleOfAMeshReachesTheBackEndInDrawsOneBatchCanTake(Shape shape, int passes)
    {
        var graphic = Make(shape);
        m_fixture.Step();

        var mesh = graphic.CanvasRenderer.Mesh!;
        var expected = MeshTriangles(mesh);
        Assert.NotEmpty(expected);
        var list = m_fixture.Canvas.DrawList;
        foreach (var batch in list.Batches)
        {
            Assert.InRange(batch.VertexCount, 1, CanvasDrawList.MaxBatchVertices);
            // Indices count from the batch's own first vertex, so the bound is the batch's vertex
            // count and not the length of the whole vertex list.
            foreach (ushort index in list.Indices.Slice(batch.IndexStart, batch.IndexCount))
            {
                Assert.True(index < batch.VertexCount, $"index {index} past its batch's {batch.VertexCount} vertices");
            }
        }
        var drawn = DrawnTriangles(graphic.CanvasRenderer);
        // A masking label is drawn twice by the same renderer, so its list holds the mesh's
        // triangles two times over.
        Assert.Equal(expected.Count * passes, drawn.Count);
        // The canvas only moves the mesh (scale 1): every drawn triangle is the mesh's, shifted alike, in order.
        var shift = drawn[0].A - expected[0].A;
        for (int i = 0; i < drawn.Count; i++)
        {
            // The modulo starts again at the first triangle for the second pass. The comparison is
            // exact, so a lost, repeated or reordered triangle fails here.
            var want = expected[i % expected.Count];
            Assert.Equal((want.A + shift, want.B + shift, want.C + shift), drawn[i]);
        }
        Assert.Empty(m_fixture.Host.Log!.Messages(LogSeverity.Error));
    }

    private Graphic Make(Shape shape)
    {
        switch (shape)
        {
            case Shape.Fan:
                var fan = m_fixture.Add<Fan>("fan");
                fan.Rim = 70_000;
                return fan;
            default:
                var label = m_fixture.Add<Label>("label", size: new Vector2(1000, 1000));
                label.Font = new FixedAdvanceFont(fontSize: 20, advance: 10, glyphWidth: 8, glyphHeight: 12, ascent: 16, missing: "");
                label.FontSize = 20;
                // 20,000 characters in lines of 100: 19,801 glyph quads, 79,204 vertices.
                label.Text = shape == Shape.SmallLabel ? "ab\ncd" : string.Concat(Enumerable.Repeat(new string('w', 99) + "\n", 200))[..20_000];
                // The mask goes on the label's own object, which makes the label itself the
                // graphic that writes the stencil.
                if (shape == Shape.LongMaskingLabel)
                {
                    label.SceneObject.AddComponent<Mask>();
                }
                return label;
        }
    }

    private static List<(Vector3 A, Vector3 B, Vector3 C)> MeshTriangles(Mesh mesh)
    {
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        var vertices = mesh.Vertices;
        for (int sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            var indices = mesh.GetIndices(sub);
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                triangles.Add((vertices[indices[t]].Position, vertices[indices[t + 1]].Position, vertices[indices[t + 2]].Position));
            }
        }
        return triangles;
    }

    private List<(Vector3 A, Vector3 B, Vector3 C)> DrawnTriangles(CanvasRenderer renderer)
    {
        var list = m_fixture.Canvas.DrawList;
        var vertices = list.Vertices;
        var indices = list.Indices;
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        // Items come in recorded order and include the pop draw, which has the same renderer.
        foreach (var item in m_fixture.Backend.Items.Where(i => i.Renderer == renderer))
        {
            // The item's index range is absolute in the draw list, but the values in it are
            // relative to the batch, so the batch's start must be added to reach the right vertex.
            int baseVertex = list.Batches[item.BatchIndex].VertexStart;
            for (int i = item.IndexStart; i + 2 < item.IndexStart + item.IndexCount; i += 3)
            {
                triangles.Add((vertices[baseVertex + indices[i]].Position, vertices[baseVertex + indices[i + 1]].Position, vertices[baseVertex + indices[i + 2]].Position));
            }
        }
        return triangles;
    }
}
