/*
 * Runs a canvas holding an image or label with a shadow or outline effect, then reads the finished
 * mesh back from the graphic's renderer. ImageWith builds the graphic and its effect, and Offset
 * measures how far a copy lies from the graphic. Both the tests and Offset rely on the mesh order,
 * with the effect's copies first and the graphic's own vertices last. Meshes are built during the
 * fixture's step, so a test sets its values, steps, and then reads.
 */
using System.Numerics;
namespace Engine.Tests.UI;

using Engine.Tests.Text;
using Engine.UI;

/// <summary>The shadow and outline effects, read on the mesh the graphic hands its renderer.</summary>
public sealed class MeshEffectTests : IDisposable
{
    /// <summary>
    /// Half alpha, so that a copy whose alpha was multiplied by the graphic's (64) differs from one
    /// that kept the effect's own (128).
    /// </summary>
    private static readonly Color32 s_red = new(255, 0, 0, 128);

    private readonly CanvasFixture m_fixture = new();

    public void Dispose() => m_fixture.Dispose();

    /// <summary>
    /// The Shadow constraint admits Outline as well, so one helper serves both effects.
    /// </summary>
    private (Image Image, T Effect) ImageWith<T>()
        where T : Shadow, new()
    {
        var image = m_fixture.Add<Image>("Image");
        image.Color = new Color(1, 0, 0, 128 / 255f);
        var effect = image.SceneObject.AddComponent<T>();
        effect.EffectColor = new Color(0, 0, 1, 0.5f);
        effect.EffectDistance = new Vector2(3, -2);
        return (image, effect);
    }

    /// <summary>
    /// Subtracts the first vertex of the mesh's last block from the first vertex of the given copy.
    /// Despite its name, quadVertices is the vertex count of one whole copy: 4 for an image, 12 for
    /// a label of three glyphs.
    /// </summary>
    private static Vector2 Offset(Mesh mesh, int copy, int quadVertices)
        => new Vector2(mesh.Vertices[copy * quadVertices].Position.X, mesh.Vertices[copy * quadVertices].Position.Y)
            - new Vector2(mesh.Vertices[^quadVertices].Position.X, mesh.Vertices[^quadVertices].Position.Y);

    public static readonly TheoryData<bool, bool, float[], byte> Cases = new()
    {
        // Outline?, use graphic alpha, the copies' offsets (x, y pairs), the copies' alpha: 128 * 128 / 255 with the graphic's.
        { false, true, new float[] { 3, -2 }, 64 },
        { false, false, new float[] { 3, -2 }, 128 },
        { true, true, new float[] { 3, -2, 3, 2, -3, -2, -3, 2 }, 64 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CopiesGoBehindTheGraphicAtTheirOffsetsInTheEffectColour(bool outline, bool useGraphicAlpha, float[] offsets, byte alpha)
    {
        var (image, effect) = outline ? ImageWith<Outline>() : ImageWith<Shadow>();
        effect.UseGraphicAlpha = useGraphicAlpha;
        m_fixture.Step();

        var mesh = image.CanvasRenderer.GetMesh()!;
        // Offsets are x, y pairs: eight floats mean four copies, hence 4 * 5 = 20 vertices and 6 *
        // 5 = 30 indices with the graphic included.
        int copies = offsets.Length / 2;
        Assert.Equal(4 * (copies + 1), mesh.VertexCount);
        Assert.Equal(6 * (copies + 1), mesh.GetIndexCount(0));
        for (int c = 0; c < copies; c++)
        {
            Assert.Equal(new Vector2(offsets[2 * c], offsets[(2 * c) + 1]), Offset(mesh, c, 4));
            for (int v = 0; v < 4; v++)
            {
                Assert.Equal(new Color32(0, 0, 255, alpha), mesh.Vertices[(c * 4) + v].Color);
            }
        }
        // The graphic itself comes last, unmoved and in its own colour, so it draws over its copies.
        Assert.Equal(new Vector3(-50, -50, 0), mesh.Vertices[^4].Position);
        Assert.All(mesh.Vertices[^4..].ToArray(), v => Assert.Equal(s_red, v.Color));
        // Each copy's triangles point at its own vertices.
        var indices = mesh.GetIndices(0);
        Assert.All(indices.ToArray(), i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        // The graphic's indices are the first copy's, shifted by 4 for each copy: with four copies
        // indices[24] must be indices[0] + 16.
        Assert.Equal(indices[0] + (4 * copies), indices[6 * copies]);
    }

    [Fact]
    public void ChangingOrDisablingTheEffectRebuildsTheMesh()
    {
        var (image, effect) = ImageWith<Shadow>();
        m_fixture.Step();

        effect.EffectColor = new Color(0, 1, 0, 1);
        effect.EffectDistance = new Vector2(-5, 5);
        m_fixture.Step();
        var mesh = image.CanvasRenderer.GetMesh()!;
        // The graphic's alpha still applies by default: 255 * 128 / 255 = 128.
        Assert.Equal(new Color32(0, 255, 0, 128), mesh.Vertices[0].Color);
        Assert.Equal(new Vector2(-5, 5), Offset(mesh, 0, 4));

        effect.Enabled = false;
        m_fixture.Step();
        // With the effect off, just the image's own quad remains.
        Assert.Equal(4, image.CanvasRenderer.GetMesh()!.VertexCount);
    }

    [Fact]
    public void ALabelGetsACopyOfEveryGlyph()
    {
        var label = m_fixture.Add<Label>("Label", size: new Vector2(100, 100));
        label.Font = new FixedAdvanceFont(fontSize: 20, advance: 10, glyphWidth: 8, glyphHeight: 12, ascent: 16, missing: "#");
        label.FontSize = 20;
        label.Text = "abc";
        label.SceneObject.AddComponent<Outline>().EffectDistance = new Vector2(1, 1);
        m_fixture.Step();

        var mesh = label.CanvasRenderer.GetMesh()!;
        // Three glyphs of 4 vertices give 12 per copy, and the outline's four copies plus the text
        // make five.
        Assert.Equal(12 * 5, mesh.VertexCount);
        // Glyph by glyph the last copy is the text itself: the first glyph's corner sits one unit off each outline copy.
        Assert.Equal(new Vector2(1, 1), Offset(mesh, 0, 12));
        Assert.Equal(new Vector2(-1, -1), Offset(mesh, 3, 12));
    }

    /// <summary>
    /// NaN becomes 0 and each axis is clamped to -600..600 on its own, so (-700, 2) reads back as
    /// (-600, 2). The property already returns the corrected value without a step.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1000f, 0f, 600f)]
    [InlineData(-700f, 2f, -600f, 2f)]
    public void DistancesAreKeptToASaneRange(float x, float y, float expectedX, float expectedY)
    {
        var effect = m_fixture.Add<Image>("Image").SceneObject.AddComponent<Shadow>();
        effect.EffectDistance = new Vector2(x, y);
        Assert.Equal(new Vector2(expectedX, expectedY), effect.EffectDistance);
    }
}
