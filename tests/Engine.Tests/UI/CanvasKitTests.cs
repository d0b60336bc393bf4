/*
 * Builds one panel through each of the kit's rectangle builders and checks where its geometry
 * really lands on screen. A builder makes the RectTransform, Panel puts a graphic on it, one frame
 * fills the canvas draw list, and the bounds of the drawn vertices are compared with the expected
 * rectangle. A second test checks the defaults for presses, fonts and nested canvases on the
 * returned components, without running a frame.
 */
using System.Numerics;
namespace Engine.Tests.UI;

using Engine.UI;

/// <summary>The canvas kit's rectangles land where their builders say, on a root canvas of one unit per screen pixel.</summary>
public sealed class CanvasKitTests : IDisposable
{
    private readonly CanvasFixture m_fixture = new();

    public void Dispose() => m_fixture.Dispose();

    public enum Builder
    {
        Pixels,
        PixelsPlacedLater,
        Line,
        Area,
        Fill,
        Box,
    }

    /// <summary>
    /// Area takes anchor fractions: 0.25 of 1080 x 1920 is (270, 480), and the half-size span is
    /// 540 x 960. Box centres 100 x 50 on its anchor point (270, 960), so its corner is (220, 935).
    /// </summary>
    [Theory]
    // Drawn bounds in screen pixels from the lower-left corner of the 1080 x 1920 screen: x, y, width, height.
    [InlineData(Builder.Pixels, 10, 20, 30, 40)]
    [InlineData(Builder.PixelsPlacedLater, 100, 200, 50, 60)]
    [InlineData(Builder.Line, 40, 1874, 500, 26)] // top at 1900, 20 points tall
    [InlineData(Builder.Area, 270, 480, 540, 960)]
    [InlineData(Builder.Fill, 0, 0, 1080, 1920)]
    [InlineData(Builder.Box, 220, 935, 100, 50)]
    public void APanelIsDrawnOverTheRectangleItsBuilderDescribes(Builder builder, float x, float y, float width, float height)
    {
        var parent = m_fixture.Canvas.SceneObject;
        // The default arm serves PixelsPlacedLater and Line, which start without a rectangle and
        // are placed below.
        var rect = builder switch
        {
            Builder.Pixels => CanvasKit.Pixels(parent, "p", new Rect(10, 20, 30, 40)),
            Builder.Area => CanvasKit.Area(parent, "p", new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f)),
            Builder.Fill => CanvasKit.Fill(parent, "p"),
            Builder.Box => CanvasKit.Box(parent, "p", new Vector2(0.25f, 0.5f), new Vector2(100, 50)),
            _ => CanvasKit.Pixels(parent, "p"),
        };
        if (builder == Builder.PixelsPlacedLater)
        {
            CanvasKit.Place(rect, new Rect(100, 200, 50, 60));
        }
        else if (builder == Builder.Line)
        {
            // The line hangs from its top edge: 1900 less the 26 units it takes up gives the
            // expected y of 1874.
            CanvasKit.PlaceLine(rect, 20, 40, 1900, 500);
        }
        CanvasKit.Panel(rect, Color.White);
        m_fixture.Step();

        var vertices = m_fixture.Canvas.DrawList.Vertices;
        // Exactly one quad must be in the list, or the bounds below would mix in other geometry.
        Assert.Equal(4, vertices.Length);
        // Starting from the opposite extremes lets the first vertex replace all four values.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in vertices)
        {
            minX = Math.Min(minX, v.Position.X);
            minY = Math.Min(minY, v.Position.Y);
            maxX = Math.Max(maxX, v.Position.X);
            maxY = Math.Max(maxY, v.Position.Y);
        }
        Assert.Equal(new Rect(x, y, width, height), new Rect(minX, minY, maxX - minX, maxY - minY));
    }

    [Fact]
    public void PanelsTakePressesOnlyWhenAskedAndLabelsNeverInTheShippedFont()
    {
        var parent = m_fixture.Canvas.SceneObject;
        var plain = CanvasKit.Panel(CanvasKit.Fill(parent, "plain"), Color.White);
        var blocking = CanvasKit.Panel(CanvasKit.Fill(parent, "blocking"), Color.White, blocksPresses: true);
        var label = CanvasKit.Label(CanvasKit.Fill(parent, "label"), 24, Color.Black, TextAnchor.MiddleCenter);
        var canvas = CanvasKit.RootCanvas(parent, "nested root", 7);

        Assert.False(plain.RaycastTarget);
        Assert.True(blocking.RaycastTarget);
        Assert.False(label.RaycastTarget);
        Assert.Same(ShippedFonts.Default, label.Font);
        Assert.Equal((24, TextAnchor.MiddleCenter, Color.Black), (label.FontSize, label.Alignment, label.Color));
        Assert.Equal(7, canvas.SortingOrder);
        Assert.Same(parent, canvas.SceneObject.Parent);
    }
}
