/*
 * Checks how soft masks reach the materials of the graphics beneath them: which masks apply, what
 * is written to the shader, when it is written again, and how replacement materials are made,
 * shared out and destroyed. Cases usually build a chain of nested masks with one maskable image,
 * step a frame so that the canvas renders, and inspect the material the image is drawn with. They
 * then change a mask, material or component and step again before looking at the result.
 * Registration between masks and maskables takes effect at once, so the cases about it alone do
 * not step after a change.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Game.Tests.UI;

public class SoftMaskTests
{
    /// <summary>
    /// The shader property ids through which the tests read back the arrays a mask has written to a
    /// material.
    /// </summary>
    private static readonly int s_rect = Shader.PropertyToID("_SoftMask_Rect");
    private static readonly int s_worldToMask = Shader.PropertyToID("_SoftMask_WorldToMask");
    private static readonly int s_spans = Shader.PropertyToID("_SoftMask_uu1_uu2");
    private static readonly int s_borderMode = Shader.PropertyToID("_SoftMask_BorderMode");

    /// <summary>A chain of nested soft masks (outermost first) with a masked image inside the innermost.</summary>
    private static (List<SoftMask> Masks, UIImage Image) Chain(MaskCanvasWorld w, int count, Action<SoftMask, int>? setup = null)
    {
        var masks = new List<SoftMask>();
        var parent = w.Canvas.SceneObject;
        for (int i = 0; i < count; i++)
        {
            // Each mask is 50 units smaller than its parent, giving 500, 450, 400 and so on, so
            // their rectangles differ and a wrong order in the shader arrays shows up.
            var mask = w.Add<SoftMask>("mask" + i, parent, size: new Vector2(500 - (i * 50), 500 - (i * 50)));
            setup?.Invoke(mask, i);
            masks.Add(mask);
            parent = mask.SceneObject;
        }
        var image = w.Add<UIImage>("image", parent);
        image.SceneObject.AddComponent<SoftMaskable>();
        w.Step();
        return (masks, image);
    }

    /// <summary>
    /// Reads the material handed to the canvas renderer, which for a masked graphic can be a
    /// replacement, and not the one assigned to the graphic's Material.
    /// </summary>
    private static Material Drawn(Graphic g) => g.CanvasRenderer.GetMaterial(0)!;

    /// <summary>
    /// Returns the SOFTMASK_ keywords joined in the material's own order, so SOFTMASK_SIMPLE is
    /// included beside the depth keyword and the expected strings depend on that order.
    /// </summary>
    private static string DepthKeyword(Material m) => string.Join(' ', m.ShaderKeywords.Where(k => k.StartsWith("SOFTMASK_", StringComparison.Ordinal)));

    /// <summary>
    /// The depth counts enabled masks only, so three masks with the middle one disabled give 2, and
    /// it stops at 4 for a chain of five.
    /// </summary>
    public static TheoryData<int, int[], string> ChainCases => new()
    {
        // masks, which are disabled, expected keywords
        { 1, Array.Empty<int>(), "SOFTMASK_DEPTH_1 SOFTMASK_SIMPLE" },
        { 3, Array.Empty<int>(), "SOFTMASK_DEPTH_3 SOFTMASK_SIMPLE" },
        { 3, new[] { 1 }, "SOFTMASK_DEPTH_2 SOFTMASK_SIMPLE" },
        { 5, Array.Empty<int>(), "SOFTMASK_DEPTH_4 SOFTMASK_SIMPLE" },
    };

    [Theory]
    [MemberData(nameof(ChainCases))]
    public void AGraphicTakesTheValuesOfItsNearestEnabledMasksUpToFour(int count, int[] disabled, string keywords)
    {
        using var w = new MaskCanvasWorld();
        var (masks, image) = Chain(w, count, (m, i) => m.Enabled = !disabled.Contains(i));
        var material = Drawn(image);
        Assert.Equal(SoftMaskShaders.DefaultName, material.Shader.Name);
        Assert.Equal(keywords, DepthKeyword(material));
        // Slot 0 belongs to the innermost mask, hence the reversal. With five enabled masks the
        // slots hold masks 4, 3, 2 and 1, and the outermost is dropped.
        var applied = masks.Where(m => m.Enabled).Reverse().Take(SoftMask.MAX_NESTED_DEPTH).ToList();
        var rects = material.GetVectorArray(s_rect)!;
        var matrices = material.GetMatrixArray(s_worldToMask)!;
        // The arrays keep four entries at any depth; entries past the applied masks are not
        // checked.
        Assert.Equal(4, rects.Length);
        for (int i = 0; i < applied.Count; i++)
        {
            Assert.Equal(applied[i].Parameters.maskRect, rects[i]);
            Assert.Equal(applied[i].Parameters.worldToMask, matrices[i]);
        }
        Assert.Same(masks.Where(m => m.Enabled).Last(), image.GetComponent<SoftMaskable>()!.GetActiveMask());
    }

    /// <summary>
    /// Two masks with different border modes make the slot order visible. The keyword is the depth
    /// alone, as neither mask is in Simple mode.
    /// </summary>
    [Fact]
    public void SpanArraysGoWholeWithSixteenEntriesPerMask()
    {
        using var w = new MaskCanvasWorld();
        var sprite = MaskCanvasWorld.Sprite(100, 50, border: new Vector4(10, 10, 10, 10));
        var (masks, image) = Chain(w, 2, (m, i) =>
        {
            m.Sprite = sprite;
            m.SpriteBorderMode = i == 0 ? BorderMode.Tiled : BorderMode.Sliced;
        });
        var material = Drawn(image);
        Assert.Equal("SOFTMASK_DEPTH_2", DepthKeyword(material));
        var spans = material.GetVectorArray(s_spans)!;
        // Four mask slots of sixteen spans make 64. Entry k of slot s is at 16 * s + k, so the
        // inner mask fills 0 to 15 and the outer one 16 to 31.
        Assert.Equal(64, spans.Length);
        for (int k = 0; k < 16; k++)
        {
            Assert.Equal(masks[1].Parameters.slicedTiledBorders.borders_uu1_uu2[k], spans[k]);
            Assert.Equal(masks[0].Parameters.slicedTiledBorders.borders_uu1_uu2[k], spans[16 + k]);
        }
        // The inner sliced mask comes first as 1, then the outer tiled one as 2; the two unused
        // slots are 0.
        Assert.Equal(new[] { 1f, 2f, 0f, 0f }, material.GetFloatArray(s_borderMode));
        Assert.Same(sprite.Texture, material.GetTexture("_SoftMask0"));
    }

    /// <summary>
    /// Uses a keyword as a probe: the test removes SOFTMASK_DEPTH_1 by hand, and only a full update
    /// puts it back. This works because the same material instance stays in use throughout.
    /// </summary>
    [Fact]
    public void AfterTheFirstMoveAMoveSendsOnlyRectanglesAndMatrices()
    {
        using var w = new MaskCanvasWorld();
        var (masks, image) = Chain(w, 1);
        var mask = masks[0];
        var material = Drawn(image);
        // The first move after enabling is a full update.
        material.DisableKeyword("SOFTMASK_DEPTH_1");
        mask.RectTransform.AnchoredPosition = new Vector2(10, 0);
        w.Step();
        Assert.True(material.IsKeywordEnabled("SOFTMASK_DEPTH_1"));
        // Later moves are partial: the keyword is not sent again, the matrix is.
        material.DisableKeyword("SOFTMASK_DEPTH_1");
        mask.RectTransform.AnchoredPosition = new Vector2(20, 0);
        w.Step();
        Assert.False(material.IsKeywordEnabled("SOFTMASK_DEPTH_1"));
        Assert.Equal(mask.WorldToMask(), material.GetMatrixArray(s_worldToMask)![0]);
        // A settings change makes the next render a full update again.
        mask.InvertOutsides = true;
        w.Step();
        Assert.True(material.IsKeywordEnabled("SOFTMASK_DEPTH_1"));
        // Nothing changed: nothing is sent.
        int version = material.Version;
        w.Step(3);
        Assert.Equal(version, material.Version);
    }

    /// <summary>
    /// The Manual tag means the shader does its own masking, so the mask writes its values straight
    /// into the user's material and makes no copy. As the mask does not own that material,
    /// disabling the mask must not destroy it.
    /// </summary>
    [Fact]
    public void AManualShaderIsMaskedInPlaceAndSurvivesTheMask()
    {
        using var w = new MaskCanvasWorld();
        var shader = new Shader("Test/Manual Soft", "", "", BuiltinShaders.StencilProperties, tags: new Dictionary<string, string> { ["SoftMaskMaterial"] = "Manual" });
        var own = new Material(shader);
        var (masks, image) = Chain(w, 1);
        image.Material = own;
        w.Step();
        Assert.Same(own, Drawn(image));
        Assert.NotNull(own.GetVectorArray(s_rect));
        masks[0].Enabled = false;
        w.Step();
        Assert.False(own.IsDestroyed);
        Assert.Same(own, Drawn(image));
    }

    /// <summary>
    /// A missing tag only warns, while an unknown value logs an error as well as the warning.
    /// </summary>
    public static TheoryData<string?, bool> UnsupportedCases => new()
    {
        // tag value (null: no tag), logged as an error (an unknown tag) rather than a warning
        { null, false },
        { "Sometimes", true },
    };

    [Theory]
    [MemberData(nameof(UnsupportedCases))]
    public void AShaderThatCannotBeMaskedLeavesTheGraphicUnmaskedAndOthersUnharmed(string? tag, bool error)
    {
        using var w = new MaskCanvasWorld();
        var tags = tag == null ? null : new Dictionary<string, string> { ["SoftMaskMaterial"] = tag };
        var odd = new Material(new Shader("Test/Odd", "", "", BuiltinShaders.StencilProperties, tags: tags));
        var (masks, image) = Chain(w, 1);
        // A second maskable under the same mask, still with the default material, shows that the
        // refusal concerns one material and not the whole mask.
        var other = w.Add<UIImage>("other", masks[0].SceneObject);
        other.SceneObject.AddComponent<SoftMaskable>();
        image.Material = odd;
        w.Step();
        // Forces the material to be worked out a second time. The Assert.Single below then proves
        // that the warning is not repeated for a material already refused.
        image.SetMaterialDirty();
        w.Step();
        Assert.Same(odd, Drawn(image));
        Assert.Equal(SoftMaskShaders.DefaultName, Drawn(other).Shader.Name);
        // Null is the answer for a material that cannot be masked, and the graphic then keeps
        // drawing with its own.
        Assert.Null(masks[0].GetMaterialReplacement(odd));
        Assert.Single(w.Log.Messages(LogSeverity.Warning), m => m.Contains("does not support Soft Masking", StringComparison.Ordinal));
        Assert.Equal(error ? 1 : 0, w.Log.Messages(LogSeverity.Error).Count(m => m.Contains("Unknown value for shader tag SoftMaskMaterial: Sometimes", StringComparison.Ordinal)));
        Assert.Equal(SoftMask.ShaderType.Unsupported, SoftMask.GetShaderType(odd));
    }

    /// <summary>
    /// Destroys only the mask component, so its object and the image below it stay. The image must
    /// drop the dead mask from its list, and the outer mask must forget it as a child.
    /// </summary>
    [Fact]
    public void DestroyingAMaskHandsItsGraphicsToTheMasksAbove()
    {
        using var w = new MaskCanvasWorld();
        var (masks, image) = Chain(w, 2);
        var maskable = image.GetComponent<SoftMaskable>()!;
        Assert.Contains(masks[1], masks[0].ChildMasks);
        EngineObject.DestroyImmediate(masks[1]);
        w.Step();
        Assert.Equal(new[] { masks[0] }, maskable.Masks);
        Assert.Same(masks[0], maskable.GetActiveMask());
        Assert.Empty(masks[0].ChildMasks);
        Assert.Equal("SOFTMASK_DEPTH_1 SOFTMASK_SIMPLE", DepthKeyword(Drawn(image)));
    }

    /// <summary>
    /// Disabling the mask destroys its replacement and returns the image to the default material;
    /// enabling it makes a new one. Any replacement, stencil copy or registration left behind per
    /// cycle would add up to a thousand by the end.
    /// </summary>
    [Fact]
    public void AThousandEnableAndDisableCyclesLeaveOneReplacementAndNoStencilCopies()
    {
        using var w = new MaskCanvasWorld();
        var (masks, image) = Chain(w, 1);
        var mask = masks[0];
        var first = Drawn(image);
        // The baseline is taken while the mask is on, the same state in which it is compared after
        // the loop.
        int stencils = StencilMaterial.Count;
        for (int i = 0; i < 1000; i++)
        {
            mask.Enabled = false;
            w.Step();
            Assert.Same(Graphic.DefaultGraphicMaterial, Drawn(image));
            Assert.Equal(0, mask.ReplacementMaterialCount);
            mask.Enabled = true;
            w.Step();
        }
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, mask.ReplacementMaterialCount);
        Assert.Equal(SoftMaskShaders.DefaultName, Drawn(image).Shader.Name);
        Assert.Equal(stencils, StencilMaterial.Count);
        Assert.Single(mask.SoftMaskables);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheRectangleMaskOnItsObjectFollowsTheSoftMaskUnlessOutsidesAreInverted(bool invert, bool follows)
    {
        using var w = new MaskCanvasWorld();
        var obj = w.Object("mask");
        var clip = obj.AddComponent<RectMask2D>();
        clip.Enabled = false;
        // The object is inactive while it is set up, so that the mask first becomes enabled with
        // InvertOutsides already decided.
        obj.SetActive(false);
        var mask = obj.AddComponent<SoftMask>();
        mask.InvertOutsides = invert;
        obj.SetActive(true);
        Assert.Equal(follows, clip.Enabled);
        // Switching the clip on by hand separates the two cases: a mask that drives it turns it
        // off on being disabled, while one with inverted outsides leaves it on.
        clip.Enabled = true;
        mask.Enabled = false;
        Assert.Equal(!follows, clip.Enabled);
    }

    /// <summary>
    /// Removal fills the gap with the last entry instead of shifting the rest: [first, e0, e1, e2]
    /// becomes [e2, e0, e1]. Enabling the maskable again appends it at index 3, so callers must not
    /// rely on the list's order.
    /// </summary>
    [Fact]
    public void DetachingAMaskableMovesTheLastOneIntoItsPlace()
    {
        using var w = new MaskCanvasWorld();
        var (masks, _) = Chain(w, 1);
        var extra = Enumerable.Range(0, 3).Select(i =>
        {
            var g = w.Add<UIImage>("extra" + i, masks[0].SceneObject);
            return g.SceneObject.AddComponent<SoftMaskable>();
        }).ToList();
        Assert.Equal(4, masks[0].SoftMaskables.Count);
        var first = masks[0].SoftMaskables[0];
        first.Enabled = false;
        Assert.Equal(3, masks[0].SoftMaskables.Count);
        Assert.Same(extra[2], masks[0].SoftMaskables[0]);
        first.Enabled = true;
        Assert.Same(first, masks[0].SoftMaskables[3]);
    }

    /// <summary>
    /// Entries of destroyed materials go when a later one is added: each round's new material
    /// clears out the previous round's. Without that, the default entry and twenty others would
    /// make 21.
    /// </summary>
    [Fact]
    public void ReplacementsOfDestroyedBaseMaterialsAreDropped()
    {
        using var w = new MaskCanvasWorld();
        var (masks, image) = Chain(w, 1);
        var mask = masks[0];
        for (int i = 0; i < 20; i++)
        {
            var own = new Material(BuiltinShaders.UIDefault);
            image.Material = own;
            w.Step();
            EngineObject.DestroyImmediate(own);
        }
        // The default material's entry and the last one, whose base was destroyed only after it was added.
        Assert.Equal(2, mask.ReplacementMaterialCount);
    }

    /// <summary>
    /// The depth count is taken on the bare chain, before the two extra objects are added under the
    /// third mask.
    /// </summary>
    [Fact]
    public void AuthoringChecksFindDeepNestingUnmaskedGraphicsAndUnsupportedMaskables()
    {
        using var w = new MaskCanvasWorld();
        var (masks, _) = Chain(w, 5);
        // The search adds to this counter by reference, so it has to start at zero.
        int tooDeep = 0;
        SoftMask.FindNestedMasksTooDeep(w.Canvas.SceneObject, 0, ref tooDeep);
        Assert.Equal(2, tooDeep);
        var plain = w.Add<UIImage>("plain", masks[2].SceneObject);
        var bare = w.Object("bare", masks[2].SceneObject);
        bare.AddComponent<SoftMaskable>();
        var found = new List<SceneObject>();
        SoftMask.FindChildrenWithoutMaskables(masks[0].SceneObject, found);
        // The plain image has no SoftMaskable and is reported; the chain's own image has one and
        // is not.
        Assert.Equal(new[] { plain.SceneObject }, found);
        // This is the opposite fault in authoring: a SoftMaskable on an object with no graphic for
        // it to mask.
        Assert.Equal(new[] { bare.GetComponent<SoftMaskable>() }, masks[0].FindUnsupportedSoftmaskables());
        Assert.Equal(SoftMask.ImageErrors.NoError, SoftMask.ImageDiagnostics.GetErrors(masks[0]));
        // 1 + the four soft masks above it.
        Assert.Equal(5, masks[4].GetMaskDepth());
    }
}
