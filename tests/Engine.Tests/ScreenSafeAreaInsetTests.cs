/*
 * Checks how the safe area follows from screen size and borders. A case changes a screen that
 * already has its borders, and the result must match exactly.
 */
namespace Engine.Tests;

public class ScreenSafeAreaInsetTests
{
    /// <summary>
    /// The rectangle's origin is the lower left corner: x 10 and y 30 are the left and bottom
    /// borders, 540 - 10 - 20 = 510 wide and 960 - 90 - 30 = 840 high. Where the borders exceed the
    /// screen, the size stops at 0.
    /// </summary>
    public static TheoryData<string, Action<ScreenState>, Rect> Cases => new()
    {
        // starting from a 540 x 960 screen with 10, 90, 20 and 30 pixels unsafe (left, top, right, bottom)
        { "as set", _ => { }, new Rect(10, 30, 510, 840) },
        { "resized: the borders stay", s => s.SetSize(960, 540), new Rect(10, 30, 930, 420) },
        { "the app halves its resolution: the borders scale", s => s.SetResolution(270, 480), new Rect(5, 15, 255, 420) },
        { "a screen smaller than its borders", s => s.SetSize(20, 50), new Rect(10, 30, 0, 0) },
        { "borders taken away", s => s.SetSafeAreaInsets(0, 0, 0, 0), new Rect(0, 0, 540, 960) },
        { "bad borders count as none", s => s.SetSafeAreaInsets(float.NaN, -5, float.PositiveInfinity, 0), new Rect(0, 0, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SimulatedBordersShapeTheSafeArea(string name, Action<ScreenState> change, Rect expected)
    {
        var screen = new ScreenState();
        screen.SetSize(540, 960);
        screen.SetSafeAreaInsets(10, 90, 20, 30);

        change(screen);

        Assert.True(expected == screen.SafeArea, $"{name}: {screen.SafeArea}");
    }
}
