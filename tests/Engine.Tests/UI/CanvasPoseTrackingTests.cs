/*
 * Checks that a canvas rebuilds its draw list for moves that affect its graphics and leaves it
 * alone otherwise. The constructor builds a root canvas with one image and a nested canvas with
 * another, then steps until there is geometry to compare. Each case records the first vertex and
 * build count of both canvases, makes one move, steps, and compares again.
 */
using System.Numerics;
namespace Engine.Tests.UI;

using Engine.UI;

/// <summary>A canvas redraws for moves at, below or above it, and for the poses an animator writes there; moves elsewhere leave it be.</summary>
public sealed class CanvasPoseTrackingTests : IDisposable
{
    private readonly CanvasFixture m_fixture = new();
    private readonly RectTransform m_holder;
    private readonly Image m_rootImage;
    private readonly RectTransform m_panel;
    private readonly Canvas m_nested;
    private readonly Image m_nestedImage;
    /// <summary>
    /// Has no parent, so it lies outside both canvases.
    /// </summary>
    private readonly SceneObject m_outsider = new("outsider");

    public CanvasPoseTrackingTests()
    {
        // Canvas ── holder ── rootImage
        //        └─ panel ── nested (its own draw list) ── nestedImage
        m_holder = m_fixture.Rect("holder");
        m_rootImage = m_fixture.Add<Image>("rootImage", m_holder.SceneObject);
        m_panel = m_fixture.Rect("panel", size: new Vector2(300, 300));
        m_nested = m_fixture.Add<Canvas>("nested", m_panel.SceneObject);
        m_nested.OverrideSorting = true;
        m_nestedImage = m_fixture.Add<Image>("nestedImage", m_nested.SceneObject);
        // The first builds must happen before a test reads its baselines, otherwise they would
        // count as redraws.
        m_fixture.Step(2);
    }

    public void Dispose() => m_fixture.Dispose();

    public enum Move
    {
        Graphic,
        AncestorOfNestedCanvas,
        Outsider,
        AnimatorInsideCanvas,
        AnimatorAboveNestedCanvas,
    }

    [Theory]
    [InlineData(Move.Graphic, true, false)]
    [InlineData(Move.AncestorOfNestedCanvas, false, true)]
    [InlineData(Move.Outsider, false, false)]
    [InlineData(Move.AnimatorInsideCanvas, true, false)]
    [InlineData(Move.AnimatorAboveNestedCanvas, false, true)]
    public void ACanvasRedrawsExactlyForTheMovesThatReachItsGraphics(Move move, bool rootRedraws, bool nestedRedraws)
    {
        float rootX = FirstX(m_fixture.Canvas);
        float nestedX = FirstX(m_nested);
        int rootBuilds = m_fixture.Canvas.DrawList.BuildCount;
        int nestedBuilds = m_nested.DrawList.BuildCount;

        int frames = 1;
        switch (move)
        {
            case Move.Graphic:
                m_rootImage.RectTransform.AnchoredPosition = new Vector2(40, 0);
                break;
            case Move.AncestorOfNestedCanvas:
                // The panel carries no graphic of its own, so moving it shifts only what the
                // nested canvas draws.
                m_panel.AnchoredPosition = new Vector2(40, 0);
                break;
            case Move.Outsider:
                m_outsider.Transform.LocalPosition = new Vector3(40, 0, 0);
                break;
            case Move.AnimatorInsideCanvas:
                Animate(m_holder.SceneObject, "rootImage");
                frames = 2; // it starts on the first frame and poses on the next
                break;
            case Move.AnimatorAboveNestedCanvas:
                // The path starts below the object that holds the animator, so from the panel it
                // passes through the nested canvas.
                Animate(m_panel.SceneObject, "nested/nestedImage");
                frames = 2;
                break;
        }
        m_fixture.Step(frames);

        // Position and build count are checked together: the first shows that the move reached the
        // vertices, the second that an unaffected canvas was not rebuilt to the same result.
        Assert.Equal(rootRedraws, FirstX(m_fixture.Canvas) != rootX);
        Assert.Equal(nestedRedraws, FirstX(m_nested) != nestedX);
        Assert.Equal(rootRedraws, m_fixture.Canvas.DrawList.BuildCount != rootBuilds);
        Assert.Equal(nestedRedraws, m_nested.DrawList.BuildCount != nestedBuilds);
    }

    private static void Animate(SceneObject on, string path)
    {
        var graph = new AnimationGraph("Slide");
        // The offset runs from 0 to 60 over one second, so any pose after the start shifts the
        // image.
        graph.AddState("S", new AnimClip("slide", 1f, loop: true).Animate(path, ClipChannel.OffsetX, (0f, 0f), (1f, 60f)));
        on.AddComponent<SpriteAnimator>().Graph = graph;
    }

    /// <summary>
    /// Each of the two canvases here draws a single image, so the first vertex belongs to that
    /// image. An empty draw list would throw.
    /// </summary>
    private static float FirstX(Canvas canvas) => canvas.DrawList.Vertices[0].Position.X;
}
