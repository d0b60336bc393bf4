/*
 * Checks overlap, point containment and world bounds of 2D shapes against figures worked out by
 * hand. Make turns a short text spec into a scene object with a box or circle on it, and the shape
 * takes its place, turn and scale from that object's transform. The tests then question the shape
 * directly, without stepping a frame. xUnit builds a new instance per case, so the host exists
 * before Make runs and is disposed afterwards.
 */
using System.Numerics;

namespace Engine.Tests.Physics2D;

public sealed class ShapeGeometryTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// A first word other than "box" is read as a circle. In both forms next ends up as the index
    /// just past the shape's own numbers, where the optional scale begins.
    /// </summary>
    private static PhysicsShape2D Make(string spec)
    {
        // "box x y w h angle" or "circle x y r", optionally "scale sx sy" at the end.
        var f = spec.Split(' ');
        float F(int i) => float.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
        var obj = new SceneObject(spec);
        obj.Transform.Position = new Vector3(F(1), F(2), 0);
        int next;
        PhysicsShape2D shape;
        if (f[0] == "box")
        {
            var box = obj.AddComponent<BoxShape2D>();
            box.Size = new Vector2(F(3), F(4));
            obj.Transform.LocalAngle = F(5);
            shape = box;
            next = 6;
        }
        else
        {
            var circle = obj.AddComponent<CircleShape2D>();
            circle.Radius = F(3);
            shape = circle;
            next = 4;
        }
        // The length is tested first, so a spec that ends after its own numbers is not indexed
        // past its end.
        if (f.Length > next && f[next] == "scale")
        {
            obj.Transform.LocalScale = new Vector3(F(next + 1), F(next + 2), 1);
        }
        return shape;
    }

    /// <summary>
    /// In the first pair the half widths add up to 2, so 1.9 touches and 2.1 does not. The scaled
    /// circle reaches 0.5 * 3 = 1.5, past the small box's left edge at 1.3.
    /// </summary>
    [Theory]
    [InlineData("box 0 0 2 2 0", "box 1.9 0 2 2 0", true)]
    [InlineData("box 0 0 2 2 0", "box 2.1 0 2 2 0", false)]
    [InlineData("box 0 0 2 2 45", "box 2.3 0 2 2 0", true)]    // the turned box reaches 1.414 along x
    [InlineData("box 0 0 2 2 45", "box 2.5 0 2 2 0", false)]
    [InlineData("box 0 0 2 2 45", "box 1.6 1.6 1 1 45", false)] // apart along the turned box's axis
    [InlineData("circle 0 0 1", "circle 1.9 0 1", true)]
    [InlineData("circle 0 0 1", "circle 2.1 0 1", false)]
    [InlineData("circle 1.6 1.6 0.9", "box 0 0 2 2 0", true)]   // near the corner: 0.85 away
    [InlineData("circle 1.7 1.7 0.9", "box 0 0 2 2 0", false)]  // 0.99 away from the corner
    [InlineData("circle 0 0 0.5 scale 3 1", "box 1.4 0 0.2 0.2 0", true)] // radius takes the larger scale
    [InlineData("box 0 0 1 1 0 scale 4 1", "box 2.4 0 1 1 0", true)]
    [InlineData("box 0 0 1 1 0 scale -4 1", "box 2.4 0 1 1 0", true)]     // a mirrored object keeps its size
    public void OverlapsFollowPositionTurnAndScale(string a, string b, bool expected)
    {
        var sa = Make(a);
        var sb = Make(b);
        Assert.Equal(expected, sa.Overlaps(sb));
        // Asked the other way round as well, because the answer must not depend on which shape is
        // the caller.
        Assert.Equal(expected, sb.Overlaps(sa));
    }

    /// <summary>
    /// From the circle's centre, 1.3 is 0.3 off on both axes, or 0.42 away; 1.4 gives 0.57, beyond
    /// the radius of 0.5.
    /// </summary>
    [Theory]
    [InlineData("box 0 0 2 1 0", 0.9f, 0.4f, true)]
    [InlineData("box 0 0 2 1 0", 0.9f, 0.6f, false)]
    [InlineData("box 0 0 2 1 90", 0.4f, 0.9f, true)]
    [InlineData("circle 1 1 0.5", 1.3f, 1.3f, true)]
    [InlineData("circle 1 1 0.5", 1.4f, 1.4f, false)]
    public void ContainsPointOnTheShape(string spec, float x, float y, bool expected)
    {
        Assert.Equal(expected, Make(spec).ContainsPoint(new Vector2(x, y)));
    }

    [Fact]
    public void TheOffsetMovesWithTheObject()
    {
        var box = (BoxShape2D)Make("box 10 0 1 1 90");
        box.Offset = new Vector2(2, 0); // turned a quarter: 2 units up
        Assert.True(box.ContainsPoint(new Vector2(10, 2)));
        Assert.False(box.ContainsPoint(new Vector2(12, 0)));
        var bounds = box.WorldBounds;
        // The centre lands on (10, 2), and half a unit less gives the low corner (9.5, 1.5). Four
        // decimals absorb the rounding of the turn.
        Assert.Equal(9.5f, bounds.X, 4);
        Assert.Equal(1.5f, bounds.Y, 4);
    }
}
