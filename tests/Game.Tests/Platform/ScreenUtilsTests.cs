/*
 * Checks that ScreenUtils can lower the rendering resolution while remembering the native one. A
 * cap on width or height scales the other side and the reported density by the same factor, and a
 * reset returns to the native values. The change event is raised only when the size really
 * changes.
 */
using Corvel.Core;
using Engine;

namespace Game.Tests.Platform;

public class ScreenUtilsTests
{
    [Fact]
    public void WidthCapsKeepTheNativeSizeAndScaleTheDensity()
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(1440, 2960);
        t.World.Screen.Dpi = 480f;
        int raised = 0;
        ScreenUtils.OnScreenResolutionChanged += () => raised++;

        // The factor is 1080/1440 = 0.75, so the height becomes 2960 * 0.75 = 2220 and the density
        // 360.
        ScreenUtils.SetMaxWidthScreenResolution(1080);
        Assert.Equal((1080, 2220), (Screen.Width, Screen.Height));
        Assert.Equal(480f * 0.75f, ScreenUtils.DPI);

        // The second cap is still measured against the native 1440, giving 0.5 and a density of
        // 240; native values overwritten by the first cap would show up here.
        ScreenUtils.SetMaxWidthScreenResolution(720);
        Assert.Equal((720, 1480), (Screen.Width, Screen.Height));
        Assert.Equal((1440, 2960), (ScreenUtils.NativeWidth, ScreenUtils.NativeHeight));
        Assert.Equal(480f * 0.5f, ScreenUtils.DPI);

        // Caps equal to or above the native width are ignored: the size stays at 720 and no event
        // is raised.
        ScreenUtils.SetMaxWidthScreenResolution(1440);
        ScreenUtils.SetMaxWidthScreenResolution(2000);
        Assert.Equal((720, 1480), (Screen.Width, Screen.Height));
        Assert.Equal(2, raised);

        ScreenUtils.ResetToNativeResolution();
        Assert.Equal((1440, 2960), (Screen.Width, Screen.Height));
        Assert.Equal(480f, ScreenUtils.DPI);
        Assert.Equal(3, raised);
        // A reset on a screen that is already native stays silent, so the event count remains 3.
        ScreenUtils.ResetToNativeResolution();
        Assert.Equal(3, raised);
    }

    [Fact]
    public void HeightCapScalesTheWidthAndANeverCappedScreenReportsItsOwnSize()
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(2960, 1440);
        Assert.Equal((2960, 1440), (ScreenUtils.NativeWidth, ScreenUtils.NativeHeight));
        Assert.Equal(t.World.Screen.SafeArea, ScreenUtils.NativeSafeArea);

        ScreenUtils.SetMaxHeightScreenResolution(1080);

        Assert.Equal((2220, 1080), (Screen.Width, Screen.Height));
        Assert.Equal(t.World.Screen.Dpi * 0.75f, ScreenUtils.DPI);
        ScreenUtils.SetMaxHeightScreenResolution(1440);
        Assert.Equal((2220, 1080), (Screen.Width, Screen.Height));
    }
}
