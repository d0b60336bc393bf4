/*
 * Checks images placed in a text with img tags, from the lookup of a key in an InlineImageSet to
 * the mesh and materials that draw them. Some tests call the set, the vertex helper or the
 * generator directly; others put a label into m_world and call Step, after which the label's
 * InlineImageRenderer holds the rebuilt mesh. SubmeshVertexHelper.SharedInstance and the
 * SharedMaterial cache are static, so the tests that use them depend on what they contain at that
 * moment.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;
using static Game.Tests.Text.Layout.Layouts;

namespace Game.Tests.Text.Layout;

public class InlineImageTests : IDisposable
{
    private readonly SmartTextWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private static Sprite SpriteOf(string name, Texture texture, int width = 10, int height = 10) =>
        new(name, texture, new Rect(0, 0, width, height), Vector2.Zero);

    private static Texture TextureOf(string name) => Texture.FromImage(name, new Engine.Image(16, 16));

    /// <summary>
    /// The matching height of 10 equals CodeFont's default size, so a 10 x 10 sprite is drawn
    /// unscaled and advances the line by 10.
    /// </summary>
    private static InlineImageSet.InlineImageInfo Info(string key, Sprite sprite, bool inherit = false) =>
        new() { Key = key, Image = sprite, MatchingGlyphHeight = 10, AdvanceOffset = 0, InheritColour = inherit };

    /// <summary>
    /// A later entry whose key differs only in case does not replace the earlier one, and an
    /// unknown key gives null instead of throwing.
    /// </summary>
    [Fact]
    public void KeysIgnoreCaseAndTheFirstOfTwoWins()
    {
        var texture = TextureOf("t");
        var first = Info("Coin", SpriteOf("first", texture));
        var set = new InlineImageSet(first, Info("coin", SpriteOf("second", texture)));

        Assert.Same(first, set.GetByKey("COIN"));
        Assert.Null(set.GetByKey("gem"));
    }

    [Fact]
    public void TheWidthScalesWithTheGlyphHeight()
    {
        var info = new InlineImageSet.InlineImageInfo { Image = SpriteOf("s", TextureOf("t"), 40, 40), AdvanceOffset = 2, MatchingGlyphHeight = 40 };

        // The scale is 20 / 40 = 0.5 and applies to the advance offset as well: (40 + 2) * 0.5 =
        // 21.
        Assert.Equal(21, info.GetSpriteWidth(20));
    }

    [Fact]
    public void AnImageTakesAnIndexAndItsAdvanceLikeAGlyph()
    {
        var set = new InlineImageSet(Info("coin", SpriteOf("coin", TextureOf("t"))));

        var generator = Run("a<img=coin/>b<img=none/>c", Settings(new CodeFont(), 200, 100), set);

        // The coin takes index 1 and the span from 10 to 20, so "b" has index 2 and starts at 20.
        // The unknown image takes neither an index nor any output, which leaves "c" with index 3.
        Assert.Equal(new[] { 0, 2, 3 }, Quads(generator).Select(q => q.Index).ToArray());
        var image = Assert.Single(generator.Images);
        Assert.Equal(1, image.CharIndex);
        Assert.Equal(new Vector2(10, -10), image.MeshInfo.Offset);
        Assert.Equal(new Vector2(10, 10), image.MeshInfo.Size);
        Assert.Equal(20, Quads(generator)[1].Left);
    }

    [Fact]
    public void ImagesOfTwoTexturesMakeTwoSubMeshesWithAMaterialEach()
    {
        var a = TextureOf("a");
        var b = TextureOf("b");
        var set = new InlineImageSet(Info("one", SpriteOf("one", a)), Info("two", SpriteOf("two", a)), Info("three", SpriteOf("three", b)));
        var label = m_world.Label("<img=one/><img=two/><img=three/>", new CodeFont());
        label.imageSet = set;
        m_world.Step();

        Mesh mesh = label.InlineImageRenderer.GetMesh()!;
        Assert.Equal(2, mesh.SubMeshCount);
        // Images that share a texture share a submesh: two quads of six indices make 12 for the
        // first texture, and one quad makes 6 for the second.
        Assert.Equal(12, mesh.GetIndexCount(0));
        Assert.Equal(6, mesh.GetIndexCount(1));
        Assert.Equal(2, label.InlineImageRenderer.MaterialCount);
        Assert.Same(a, label.InlineImageRenderer.GetMaterial(0)!.MainTexture);
        Assert.Same(b, label.InlineImageRenderer.GetMaterial(1)!.MainTexture);
        Material first = label.InlineImageRenderer.GetMaterial(0)!;

        label.text = "<img=three/><img=one/><img=two/>";
        m_world.Step();

        // The image with the other texture now comes first in the text, yet slot 0 must keep the
        // very same material object.
        Assert.Same(first, label.InlineImageRenderer.GetMaterial(0));
    }

    [Theory]
    [InlineData(true, 255, 0)]
    [InlineData(false, 255, 255)]
    public void AnImageTakesTheTextColourOnlyWhenItInheritsIt(bool inherit, byte red, byte green)
    {
        var set = new InlineImageSet(Info("coin", SpriteOf("coin", TextureOf("t")), inherit));
        var label = m_world.Label("<c=#FF0000><img=coin/></c>", new CodeFont());
        label.imageSet = set;
        m_world.Step();

        UIVertex vertex = label.InlineImageRenderer.GetMesh()!.Vertices[0];
        // Red is 255 in both cases, so green tells them apart: the tag's 0 when the colour is
        // inherited, 255 when the image keeps its own.
        Assert.Equal((red, green), (vertex.Color.R, vertex.Color.G));
    }

    [Fact]
    public void ATextWithoutImagesStillGetsItsHiddenChildWithAnEmptyMesh()
    {
        var label = m_world.Label("plain", new CodeFont());
        m_world.Step();

        SceneObject child = label.SceneObject.GetChild(0);
        Assert.Equal(SmartText.INLINE_IMAGES_OBJECT_NAME, child.Name);
        // The renderer is expected to hold a mesh without vertices here, not null.
        Assert.Equal(0, label.InlineImageRenderer.GetMesh()!.VertexCount);
    }

    [Fact]
    public void TheQuadOfAnImageCoversItsOffsetAndSize()
    {
        var label = m_world.Label("", new CodeFont());
        label.InitializeInlineImageTextureList(Array.Empty<SmartTextGenerator.ImageRect>());
        var texture = TextureOf("t");
        var rect = new SmartTextGenerator.ImageRect
        {
            Image = SpriteOf("s", texture),
            MeshInfo = new InlineImageSet.SpriteMeshInfo { Offset = new Vector2(2, -3), Size = new Vector2(10, 12), UV = new Vector4(0, 0, 1, 1) },
        };
        // The texture list has to be set up with the image before AddInlineImage is called for it.
        label.InitializeInlineImageTextureList(new[] { rect });
        label.AddInlineImage(rect, 1);

        // AddInlineImage writes into this shared helper, so its first four vertices are expected
        // to be this image's quad.
        var helper = SubmeshVertexHelper.SharedInstance;
        var corners = Enumerable.Range(0, 4).Select(i => { var v = default(UIVertex); helper.PopulateUIVertex(ref v, i); return new Vector2(v.Position.X, v.Position.Y); });
        // The offset is the lower left corner: x runs from 2 to 2 + 10 = 12 and y from -3 to -3 +
        // 12 = 9. The corners go clockwise from the upper left.
        Assert.Equal(new[] { new Vector2(2, 9), new Vector2(12, 9), new Vector2(12, -3), new Vector2(2, -3) }, corners);
    }

    [Fact]
    public void TooManyVerticesLeaveTheMeshEmptyInsteadOfStoppingTheRebuild()
    {
        var helper = new SubmeshVertexHelper();
        helper.Clear(1);
        for (int i = 0; i < 65000; i++)
        {
            helper.AddVert(Vector3.Zero, default, Vector2.Zero);
        }
        var mesh = new Mesh();

        // FillMesh reports the excess through its result instead of throwing, so a caller has to
        // look at the returned value to know that nothing was filled.
        Assert.False(helper.FillMesh(mesh));
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void TheSharedMaterialCacheForgetsDestroyedSources()
    {
        // The cache is static and may still hold sources from other tests, which would spoil the
        // count at the end.
        SharedMaterial.Clear();
        var texture = TextureOf("t");
        var source = new Material(Graphic.DefaultGraphicMaterial);
        Material copy = SharedMaterial.Get(source, texture);
        Assert.Same(copy, SharedMaterial.Get(source, texture));
        Assert.Same(texture, copy.MainTexture);

        EngineObject.DestroyImmediate(source);
        SharedMaterial.Get(new Material(Graphic.DefaultGraphicMaterial), texture);

        // Only the new material is counted. If the destroyed source were still held, this would be
        // 2.
        Assert.Equal(1, SharedMaterial.SourceCount);
    }
}
