/*
 * Checks the stencil states behind an inverse mask: a hole that marks its area in the stencil
 * buffer, and a fill that draws only where that mark is missing. Build nests both under a number
 * of ordinary masks and steps once, which gives the renderers their materials. The tests then read
 * the stencil settings back from those materials and compare them as one Stencil value. The
 * remaining tests cover the shared material cache, which counts its users, and the cases where no
 * stencil material can be made. Each mask level takes one bit, so the expected numbers follow from
 * the depth.
 */
using Corvel.UI;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Game.Tests.UI;

public class InverseStencilMaskTests
{
    /// <summary>
    /// As a record struct it compares by value, so one assertion covers all six settings and a
    /// failure prints them together.
    /// </summary>
    public readonly record struct Stencil(int Id, StencilOp Op, CompareFunction Comp, int Read, int Write, ColorWriteMask Colour);

    /// <summary>
    /// The material stores the settings as plain integers; the casts turn them back into enum
    /// values, which makes the tables and the failure messages readable.
    /// </summary>
    private static Stencil Read(Material m) => new(
        m.GetInt("_Stencil"), (StencilOp)m.GetInt("_StencilOp"), (CompareFunction)m.GetInt("_StencilComp"),
        m.GetInt("_StencilReadMask"), m.GetInt("_StencilWriteMask"), (ColorWriteMask)m.GetInt("_ColorMask"));

    /// <summary>A chain of <paramref name="depth"/> ordinary stencil masks; the innermost holds the hole and the fill.</summary>
    private static (InverseStencilMaskHole Hole, InverseStencilMaskFill Fill) Build(MaskCanvasWorld w, int depth, bool fillMaskable = true)
    {
        // Each turn of the loop makes the new mask the parent of the next, so the hole and fill
        // end up inside all of them. At depth 0 they sit directly under the canvas.
        var parent = w.Canvas.SceneObject;
        for (int i = 0; i < depth; i++)
        {
            var level = w.Object("mask" + i, parent);
            level.AddComponent<UIImage>();
            level.AddComponent<Mask>();
            parent = level;
        }
        var holeObject = w.Object("hole", parent);
        holeObject.AddComponent<UIImage>();
        var hole = holeObject.AddComponent<InverseStencilMaskHole>();
        // The fill is created after the hole under the same parent, so it is drawn later. That
        // order matters, since the fill tests the bits that the hole has written.
        var fill = w.Add<InverseStencilMaskFill>("fill", parent);
        fill.Maskable = fillMaskable;
        w.Step();
        return (hole, fill);
    }

    /// <summary>
    /// At depth d the hole owns bit d, and its id holds that bit and all those below. At depth 2
    /// that is 4 + 3 = 7: the read mask 3 lets it draw only where both outer masks have marked the
    /// pixel, and the write mask 7 then sets the third bit as well. At depth 0 there is nothing to
    /// test against, so the comparison is Always with full masks.
    /// </summary>
    public static TheoryData<int, int, CompareFunction, int, int> HoleCases => new()
    {
        // depth, stencil id, comparison, read mask, write mask (operation replace, all colours)
        { 0, 1, CompareFunction.Always, 255, 255 },
        { 1, 3, CompareFunction.Equal, 1, 3 },
        { 2, 7, CompareFunction.Equal, 3, 7 },
        { 3, 15, CompareFunction.Equal, 7, 15 },
    };

    [Theory]
    [MemberData(nameof(HoleCases))]
    public void TheHoleWritesItsLevelAndLeavesItAfterItsSubtree(int depth, int id, CompareFunction comp, int read, int write)
    {
        using var w = new MaskCanvasWorld();
        var (hole, _) = Build(w, depth);
        var renderer = hole.Graphic!.CanvasRenderer;
        var material = renderer.GetMaterial(0)!;
        Assert.Same(hole.MaskMaterial, material);
        Assert.Equal(new Stencil(id, StencilOp.Replace, comp, read, write, ColorWriteMask.All), Read(material));
        Assert.False(material.IsKeywordEnabled(BuiltinShaders.AlphaClipKeyword));
        // With no pop material the hole's mark stays in the buffer once its children are drawn, so
        // the fill that follows can still test it.
        Assert.Equal(0, renderer.PopMaterialCount);
        Assert.StartsWith($"Stencil Id:{id}, Op:Replace, Comp:{comp}, WriteMask:{write}, ReadMask:{read}, ColorMask:All (", material.Name, StringComparison.Ordinal);
    }

    /// <summary>
    /// The drawing stencil compares the bits of the outer masks and the hole's bit together. At
    /// depth 1 the id is 1 and the read mask 3, so a pixel passes when the outer bit is set and the
    /// hole's bit is clear; the write mask 0 leaves the buffer unchanged. The after-subtree stencil
    /// writes to the buffer without touching any colour. At depth 1 it puts 3 through write mask 7
    /// where the low two bits are already 3.
    /// </summary>
    public static TheoryData<int, Stencil, Stencil> FillCases => new()
    {
        // depth of the fill's masks, drawing stencil, after-subtree stencil
        { 0, new Stencil(0, StencilOp.Keep, CompareFunction.Equal, 1, 0, (ColorWriteMask)14), new Stencil(1, StencilOp.Zero, CompareFunction.Always, 255, 255, ColorWriteMask.None) },
        { 1, new Stencil(1, StencilOp.Keep, CompareFunction.Equal, 3, 0, (ColorWriteMask)14), new Stencil(3, StencilOp.Replace, CompareFunction.Equal, 3, 7, ColorWriteMask.None) },
        { 2, new Stencil(3, StencilOp.Keep, CompareFunction.Equal, 7, 0, (ColorWriteMask)14), new Stencil(7, StencilOp.Replace, CompareFunction.Equal, 7, 15, ColorWriteMask.None) },
        { 3, new Stencil(7, StencilOp.Keep, CompareFunction.Equal, 15, 0, (ColorWriteMask)14), new Stencil(15, StencilOp.Replace, CompareFunction.Equal, 15, 31, ColorWriteMask.None) },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void TheFillDrawsOutsideTheLevelBelowAndRestoresItAfterwards(int depth, Stencil draw, Stencil after)
    {
        using var w = new MaskCanvasWorld();
        var (_, fill) = Build(w, depth);
        var renderer = fill.CanvasRenderer;
        Assert.Equal(draw, Read(renderer.GetMaterial(0)!));
        Assert.Equal(1, renderer.PopMaterialCount);
        // The pop material must be the very instance the component holds, since that is the one it
        // later has to release.
        Assert.Same(fill.UnmaskMaterial, renderer.GetPopMaterial(0));
        Assert.Equal(after, Read(renderer.GetPopMaterial(0)!));
    }

    [Fact]
    public void AFillThatIsNotMaskableDrawsPlainlyAndStillRestores()
    {
        using var w = new MaskCanvasWorld();
        var (_, fill) = Build(w, 1, fillMaskable: false);
        Assert.Same(Graphic.DefaultGraphicMaterial, fill.CanvasRenderer.GetMaterial(0));
        // Read mask 0 turns both sides of the comparison into 0, so Equal passes everywhere, and
        // the replace then writes 0 to the lowest bit alone.
        Assert.Equal(new Stencil(0, StencilOp.Replace, CompareFunction.Equal, 0, 1, ColorWriteMask.None), Read(fill.CanvasRenderer.GetPopMaterial(0)!));
    }

    [Fact]
    public void DisablingReleasesTheMaterials()
    {
        using var w = new MaskCanvasWorld();
        var (hole, fill) = Build(w, 1);
        // Kept in a local variable so that its destruction can still be checked after the
        // component has been disabled.
        var holeMaterial = hole.MaskMaterial!;
        hole.Enabled = false;
        fill.Enabled = false;
        // The step lets the hole's image fetch the ordinary masked material that is counted at the
        // end.
        w.Step();
        Assert.True(holeMaterial.IsDestroyed);
        Assert.Equal(0, InverseStencilMaskMaterial.Count);
        Assert.Null(fill.UnmaskMaterial);
        Assert.Equal(0, fill.CanvasRenderer.PopMaterialCount);
        // Left: the ordinary mask's own two, and the hole's image, now an ordinary graphic masked by it.
        Assert.Equal(3, StencilMaterial.Count);
    }

    [Fact]
    public void NestedEightDeepBothLogAndDrawWithTheirBaseMaterial()
    {
        using var w = new MaskCanvasWorld();
        // Eight masks use up the eight bits of the stencil buffer, so the hole and the fill would
        // need a ninth. Both keep the default material, and the fill gets no pop material either.
        var (hole, fill) = Build(w, 8);
        Assert.Same(Graphic.DefaultGraphicMaterial, hole.Graphic!.CanvasRenderer.GetMaterial(0));
        Assert.Same(Graphic.DefaultGraphicMaterial, fill.CanvasRenderer.GetMaterial(0));
        Assert.Equal(0, fill.CanvasRenderer.PopMaterialCount);
        // Errors are narrowed to the depth message and then matched by object path, so that the
        // hole and the fill must each have reported it.
        var errors = w.Log.Messages(LogSeverity.Error).Where(m => m.StartsWith("Attempting to use a stencil mask with depth > 8", StringComparison.Ordinal)).ToList();
        Assert.Contains(errors, m => m.Contains("/hole", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("/fill", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCacheSharesEqualRequestsAndDestroysWithTheLastUser()
    {
        using var w = new MaskCanvasWorld();
        var baseMaterial = new Material(BuiltinShaders.UIDefault);
        // Equal arguments return the same material with its user count raised, so each Add needs
        // its own Remove. The first Remove leaves the material alive for the other user, and the
        // second destroys it and empties the cache.
        var a = InverseStencilMaskMaterial.Add(baseMaterial, 1, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.All)!;
        var b = InverseStencilMaskMaterial.Add(baseMaterial, 1, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.All)!;
        Assert.Same(a, b);
        Assert.Equal(2, InverseStencilMaskMaterial.UsersOf(a));
        Assert.Equal(HideFlags.HideAndDontSave, a.HideFlags);
        InverseStencilMaskMaterial.Remove(a);
        Assert.False(a.IsDestroyed);
        InverseStencilMaskMaterial.Remove(b);
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, InverseStencilMaskMaterial.Count);
        // A stencil id of 0 asks for no masking and hands back the base material itself, not a
        // copy. A null base material gives null.
        Assert.Same(baseMaterial, InverseStencilMaskMaterial.Add(baseMaterial, 0, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.All));
        Assert.Null(InverseStencilMaskMaterial.Add(null, 1, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.All));
    }

    [Fact]
    public void AShaderWithoutStencilPropertiesIsUsedUnchangedWithAWarning()
    {
        using var w = new MaskCanvasWorld();
        // The shader declares the first two stencil properties but not the comparison, so the
        // check has something to pass before it fails.
        var plain = new Shader("Test/NoStencil", "", "", new[] { "_MainTex", "_Stencil", "_StencilOp" });
        var material = new Material(plain) { Name = "plain" };
        Assert.Same(material, InverseStencilMaskMaterial.Add(material, 1, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.All));
        // Several other stencil properties are undeclared too, yet only one warning is expected:
        // the check stops at the first one missing.
        Assert.Equal("Material plain doesn't have _StencilComp property", Assert.Single(w.Log.Messages(LogSeverity.Warning)));
    }
}
