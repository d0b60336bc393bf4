/*
 * Tests the fade effects of a label: the range worked out from the offset, the places written into
 * the mesh, the material drawn with, and the controller that moves the offset over time. A test
 * adds an effect to a label in its SmartTextWorld and steps the world, so that mesh and material
 * are built before they are read. After a later change of offset, the tests call Refresh before
 * they read the range.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.Text.Layout;

public class FadeEffectTests : IDisposable
{
    private readonly SmartTextWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private (SmartText Label, SmartTextFadeFX Fx) Faded(string text, Shader? shader = null)
    {
        var label = m_world.Label(text, new CodeFont(), new Vector2(1000, 100));
        var fx = label.SceneObject.AddComponent<SmartTextFadeFX>();
        fx.ShaderFX = shader;
        m_world.Step();
        return (label, fx);
    }

    [Fact]
    public void TheRangeAtTheFullyVisibleOffsetShowsEveryCharacter()
    {
        var (_, fx) = Faded("abcdefghij");

        Assert.Equal(0.5f, fx.FullyVisibleOffset);
        // For these ten characters the offset 0.5 already shows the whole text, so callers should
        // read FullyVisibleOffset and not assume 1.
        fx.FadeOffset = fx.FullyVisibleOffset;
        fx.Refresh();

        Assert.Equal(new Vector4(-0.4f, 2.5f, 1f, 2.5f), Round(fx.FadeRange));
    }

    /// <summary>
    /// NaN needs its own row because comparisons with it are false, so a plain clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void TheOffsetStaysWithinZeroAndOne(float set, float read)
    {
        var (_, fx) = Faded("abc");

        fx.FadeOffset = set;

        Assert.Equal(read, fx.FadeOffset);
    }

    /// <summary>
    /// Either row could lead to a division by zero: the first has no characters, the second no edge
    /// width. The test asks for finite numbers, not for particular ones.
    /// </summary>
    [Theory]
    [InlineData("", 4, 4)]
    [InlineData("abc", 0, 0)]
    public void EmptyLabelsAndEdgesOfNoWidthKeepTheRangeFinite(string text, float fadeIn, float fadeOut)
    {
        var (_, fx) = Faded(text);
        fx.FadeInLength = fadeIn;
        fx.FadeOutLength = fadeOut;
        fx.FadeOffset = 0.3f;
        fx.Refresh();

        Vector4 r = fx.FadeRange;
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W));
        Assert.True(float.IsFinite(fx.FullyVisibleOffset));
    }

    [Fact]
    public void VertexIndicesBecomePlacesInTheTextAndTheMaterialStaysWithoutAShader()
    {
        var (label, fx) = Faded("abcd");

        // Each glyph has four vertices, so 4 * q is the first corner of glyph q. Its place is q
        // divided by the character count, which puts the last of four at 0.75 and not at 1.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, Enumerable.Range(0, 4).Select(q => label.WorkerMesh.Vertices[4 * q].Uv1.X));
        Assert.Same(label.Material, label.MaterialForRendering);
    }

    [Fact]
    public void WithItsShaderTheLabelDrawsAPooledCopyCarryingTheRange()
    {
        var (label, fx) = Faded("abcd", SmartTextFadeShaders.Fade);
        fx.FadeOffset = 0.25f;
        fx.Refresh();
        // The material is read from the canvas renderer, so the world must step once more after
        // Refresh.
        m_world.Step();

        Material drawn = label.CanvasRenderer.GetMaterial(0)!;
        Assert.Equal(SmartTextFadeShaders.FadeName, drawn.Shader.Name);
        Assert.Equal(fx.FadeRange, drawn.GetVector("_fadeRange"));
    }

    [Fact]
    public void TheSlideVariantKeepsTheBasePlacesAndItsDrawnCopyFollowsTheGap()
    {
        var label = m_world.Label("abcd", new CodeFont(), new Vector2(1000, 100));
        var fx = label.SceneObject.AddComponent<SmartTextSlideFadeFX>();
        fx.ShaderFX = SmartTextFadeShaders.SlideFade;
        m_world.Step();

        // No mesh change of its own: the places in the text are the base effect's.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, Enumerable.Range(0, 4).Select(q => label.WorkerMesh.Vertices[4 * q].Uv1.X));
        Material drawn = label.CanvasRenderer.GetMaterial(0)!;
        Assert.Equal(SmartTextFadeShaders.SlideFadeName, drawn.Shader.Name);
        Assert.Equal(20f, drawn.GetFloat("_slideGap"));

        // A new gap reaches the copy already handed out, and the copies made after it.
        fx.SlideGap = 35f;
        Assert.Equal(35f, drawn.GetFloat("_slideGap"));
        // Marking the material dirty makes the next step prepare it again, which shows that the
        // gap of 35 outlasts the copy it was first written to.
        label.SetMaterialDirty();
        m_world.Step();
        Assert.Equal(35f, label.CanvasRenderer.GetMaterial(0)!.GetFloat("_slideGap"));
        Assert.Equal(fx.FadeRange, label.CanvasRenderer.GetMaterial(0)!.GetVector("_fadeRange"));
    }

    [Fact]
    public void TheScaleVariantGivesEachGlyphOnePlaceAndCornerOffsetsFromItsCentre()
    {
        var label = m_world.Label("ab", new CodeFont(), new Vector2(1000, 100));
        label.fontSize = 10;
        label.SceneObject.AddComponent<SmartTextScaleFadeFX>();
        m_world.Step();

        var verts = label.WorkerMesh.Vertices;
        // At font size 10 the glyph's opposite corners lie 5 units from its centre on each axis,
        // and the normal carries that offset. Vertex 6 is the third corner of the second glyph,
        // and its place is 1 / 2 = 0.5.
        Assert.Equal(new Vector3(-5, 5, 0), verts[0].Normal);
        Assert.Equal(new Vector3(5, -5, 0), verts[2].Normal);
        Assert.Equal(0.5f, verts[6].Uv1.X);
    }

    /// <summary>
    /// Twenty characters at 5 per second take 4 seconds, while CompleteInSeconds takes its timing
    /// as the duration whatever the length.
    /// </summary>
    [Theory]
    [InlineData(SmartTextFadeController.TimingMode.CharactersPerSecond, 5f, 4f)]
    [InlineData(SmartTextFadeController.TimingMode.CompleteInSeconds, 2f, 2f)]
    public void ShowingTakesTheTimeItsTimingSays(SmartTextFadeController.TimingMode mode, float timing, float seconds)
    {
        var (label, fx) = Faded(new string('a', 20));
        var controller = label.SceneObject.AddComponent<SmartTextFadeController>();
        controller.ShowTimingMode = mode;
        controller.ShowTiming = timing;
        m_world.Host.FrameSeconds = 0.25f;

        controller.ShowFade();
        // With frames of 0.25 seconds, a 4 second fade needs 16 frames. The first 9 leave it about
        // halfway, and 18 more take it well past the end.
        m_world.Step((int)(seconds / 0.25f / 2) + 1);
        Assert.InRange(fx.FadeOffset, 0.1f, fx.FullyVisibleOffset - 0.05f);
        Assert.True(controller.IsFading);

        m_world.Step((int)(seconds / 0.25f) + 2);
        Assert.False(controller.IsFading);
        Assert.Equal(fx.FullyVisibleOffset, fx.FadeOffset);
    }

    [Fact]
    public void HidingEndsAtTheStartOfTheNextRevealAndStoppingShowsOrHidesAtOnce()
    {
        var (label, fx) = Faded("abcdefghij");
        var controller = label.SceneObject.AddComponent<SmartTextFadeController>();
        controller.HideTimingMode = SmartTextFadeController.TimingMode.CompleteInSeconds;
        controller.HideTiming = 1;

        controller.HideFade();
        // The eighty frames have to outlast the one second that hiding takes.
        m_world.Step(80);
        Assert.Equal(0, fx.FadeOffset);

        controller.ShowFade();
        m_world.Step(2);
        // The fade is still under way after two frames, so the jump to either end comes from
        // StopFade and not from the controller finishing.
        controller.StopFade(true);
        Assert.Equal(fx.FullyVisibleOffset, fx.FadeOffset);
        controller.StopFade(false);
        Assert.Equal(0, fx.FadeOffset);
    }

    /// <summary>
    /// Float arithmetic may miss values such as -0.4 by a tiny amount, which an exact comparison
    /// would reject.
    /// </summary>
    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4), MathF.Round(v.W, 4));

    [Fact]
    public void TheSlideVariantHandsItsGapToTheMaterialItDrawsWithAndFollowsAChange()
    {
        var label = m_world.Label("abcd", new CodeFont(), new Vector2(1000, 100));
        var fx = label.SceneObject.AddComponent<SmartTextSlideFadeFX>();
        fx.ShaderFX = SmartTextFadeShaders.SlideFade;
        fx.FadeOffset = 0.25f;
        m_world.Step();

        Material drawn = label.MaterialForRendering;
        // The effect must draw with a material other than the label's own, so the gap and range
        // are not written into that one.
        Assert.NotSame(label.Material, drawn);
        Assert.Equal(20f, drawn.GetFloat("_slideGap"));
        Assert.Equal(fx.FadeRange, drawn.GetVector("_fadeRange"));

        // No step runs between this change and the read, so setting the gap must itself update the
        // material in use.
        fx.SlideGap = 8f;
        Assert.Equal(8f, drawn.GetFloat("_slideGap"));
    }
}
