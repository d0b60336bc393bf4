/*
 * Tests the chain from a screen's safe area to anchored rectangles. ScreenSafeAreaChecker turns
 * pixels into four fractions and holds them in static state, and TitleSafeArea and
 * InverseTitleSafeArea turn those into anchors and offsets. InitSafeAreaChecker takes the first
 * measurement; StartSafeAreaChecker then follows the screen frame by frame and notifies listeners
 * when the fractions change. Tests of the running check therefore alter the screen, step the world
 * and count the calls.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.UI;
using Engine;

namespace Game.Tests.UI;

public class SafeAreaTests
{
    /// <summary>
    /// An inset is the gap between the safe area and the screen's edge, divided by the screen's
    /// size along that axis. On 540 x 960 the area from y 48 ends at 912, so top and bottom are
    /// both 48 / 960 = 0.05. A screen side of zero, an area without height or a NaN width counts as
    /// no measurement.
    /// </summary>
    public static TheoryData<int, int, Rect, float[]?> RatioCases => new()
    {
        // screen, safe area in pixels, expected insets (l, r, t, b), or null: not measured
        { 1080, 2340, new Rect(0, 0, 1080, 2250), new[] { 0f, 0f, 90f / 2340f, 0f } },
        { 1080, 2340, new Rect(0, 0, 1080, 2340), new[] { 0f, 0f, 0f, 0f } },
        { 2340, 1080, new Rect(90, 40, 2160, 1040), new[] { 90f / 2340f, 90f / 2340f, 0f, 40f / 1080f } },
        { 540, 960, new Rect(0, 48, 540, 864), new[] { 0f, 0f, 0.05f, 0.05f } },
        { 0, 0, new Rect(0, 0, 0, 0), null },
        { 0, 0, new Rect(0, 0, 1080, 2250), null },
        { 1080, 0, new Rect(0, 0, 1080, 0), null },
        { 1080, 2340, new Rect(0, 0, 1080, 0), null },
        { 1080, 2340, new Rect(0, 0, float.NaN, 2250), null },
    };

    [Theory]
    [MemberData(nameof(RatioCases))]
    public void InsetsAreFractionsOfTheScreenAndAScreenWithoutSizeKeepsTheLast(int width, int height, Rect safeArea, float[]? expected)
    {
        using var w = new UiWorld();
        // Seeds known, unequal insets: left 0.01, right 0.02, top (1000 - 970) / 1000 = 0.03 and
        // bottom 0.04. The rejected cases must leave these as they are, and swapped edges would
        // show.
        Assert.True(ScreenSafeAreaChecker.TryUpdateSafeAreaRatio(new Rect(10, 40, 970, 930), 1000, 1000));
        var before = ScreenSafeAreaChecker.SafeAreaRatio;
        Assert.Equal(0.03f, before.TopOffset, 5);

        bool measured = ScreenSafeAreaChecker.TryUpdateSafeAreaRatio(safeArea, width, height);

        var r = ScreenSafeAreaChecker.SafeAreaRatio;
        var actual = new[] { r.LeftOffset, r.RightOffset, r.TopOffset, r.BottomOffset };
        Assert.Equal(expected != null, measured);
        var wanted = expected ?? new[] { before.LeftOffset, before.RightOffset, before.TopOffset, before.BottomOffset };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(wanted[i], actual[i], 5);
        }
    }

    [Fact]
    public void AResizeIsPublishedOnceAndAMinimisedWindowOrTheAppsOwnResolutionChangeIsNot()
    {
        using var w = new UiWorld(1080, 2340);
        var screen = w.World.Screen;
        screen.SetSafeAreaInsets(0, 90, 0, 0);
        ScreenSafeAreaChecker.InitSafeAreaChecker();
        Assert.Equal(90f / 2340f, ScreenSafeAreaChecker.SafeAreaRatio.TopOffset, 6);
        int calls = 0;
        ScreenSafeAreaChecker.AddListener(() => calls++);
        ScreenSafeAreaChecker.StartSafeAreaChecker();
        w.Step(3);
        Assert.Equal(0, calls);

        // A rotation: the notch's 90 pixels are now a smaller share of a shorter screen.
        screen.SetSize(2340, 1080);
        w.Step();
        Assert.Equal(1, calls);
        // The top inset goes from 90 / 2340 = 0.038 to 90 / 1080 = 0.083, and the listener is told
        // once although the new size lasts for more frames.
        Assert.Equal(90f / 1080f, ScreenSafeAreaChecker.SafeAreaRatio.TopOffset, 6);
        w.Step(3);
        Assert.Equal(1, calls);

        // The app lowers its own resolution: the safe area scales with it and the insets stay.
        ScreenUtils.SetMaxWidthScreenResolution(1170);
        w.Step();
        // Both sides are halved and the notch shrinks to 45 pixels; 45 / 540 is still 0.083, so
        // there is no change to publish.
        Assert.Equal((1170, 540), (screen.Width, screen.Height));
        Assert.Equal(1, calls);

        // Minimised: the screen has no room for the insets; nothing is published and the insets stay.
        screen.SetSize(0, 0);
        w.Step();
        Assert.Equal(1, calls);
        Assert.Equal(90f / 1080f, ScreenSafeAreaChecker.SafeAreaRatio.TopOffset, 6);
        Assert.True(float.IsFinite(ScreenSafeAreaChecker.SafeAreaRatio.BottomOffset));
        screen.SetSize(1170, 540);
        w.Step();
        Assert.Equal(1, calls);

        // A real change right after the app's own resolution change is still published.
        ScreenUtils.ResetToNativeResolution();
        screen.SetSize(1080, 2340);
        w.Step();
        Assert.Equal(2, calls);
        Assert.Equal(90f / 2340f, ScreenSafeAreaChecker.SafeAreaRatio.TopOffset, 5);

        // The app's own resolution change and a rotation within one frame: the rotation is not lost.
        ScreenUtils.SetMaxWidthScreenResolution(540);
        // Both arguments are read before the call, so this swaps the sides. The expected inset
        // below comes from the live safe area instead of a fixed number, so it does not depend on
        // how the two changes scale the notch.
        screen.SetSize(screen.Height, screen.Width);
        w.Step();
        Assert.Equal(3, calls);
        var last = ScreenSafeAreaChecker.SafeAreaRatio;
        Assert.Equal(screen.Height - screen.SafeArea.YMax, last.TopOffset * screen.Height, 3);
    }

    [Fact]
    public void ANewStartReplacesTheRunningCheck()
    {
        using var w = new UiWorld(1080, 2340);
        ScreenSafeAreaChecker.InitSafeAreaChecker();
        int calls = 0;
        ScreenSafeAreaChecker.AddListener(() => calls++);
        ScreenSafeAreaChecker.StartSafeAreaChecker();
        // One change over two frames must give one call; if the first check kept running beside
        // the second, the change could be published twice.
        ScreenSafeAreaChecker.StartSafeAreaChecker();
        w.World.Screen.SetSafeAreaInsets(0, 0, 0, 100);
        w.Step(2);
        Assert.Equal(1, calls);
        Assert.Equal(100f / 2340f, ScreenSafeAreaChecker.SafeAreaRatio.BottomOffset, 6);
    }

    /// <summary>
    /// Vertical gives top and bottom the larger of their two insets: 0.04 and 0.02 become anchors
    /// at 0.04 and 1 - 0.04 = 0.96. Horizontal leaves that pair alone, and as the side insets are 0
    /// the width stays full.
    /// </summary>
    public static TheoryData<TitleSafeArea.EdgeCentrePadding, float, float, Vector2, Vector2, bool> AreaCases => new()
    {
        // padding, top and bottom insets in pixels of a 1080 x 2340 screen, anchors, has a safe area
        { TitleSafeArea.EdgeCentrePadding.None, 90, 0, Vector2.Zero, new Vector2(1, 1 - (90f / 2340f)), true },
        { TitleSafeArea.EdgeCentrePadding.None, 0, 0, Vector2.Zero, Vector2.One, false },
        { TitleSafeArea.EdgeCentrePadding.Vertical, 0.04f * 2340, 0.02f * 2340, new Vector2(0, 0.04f), new Vector2(1, 0.96f), true },
        { TitleSafeArea.EdgeCentrePadding.Horizontal, 0.04f * 2340, 0.02f * 2340, new Vector2(0, 0.02f), new Vector2(1, 0.96f), true },
    };

    [Theory]
    [MemberData(nameof(AreaCases))]
    public void TheTitleSafeAreaAnchorsToTheInsets(TitleSafeArea.EdgeCentrePadding padding, float top, float bottom, Vector2 anchorMin, Vector2 anchorMax, bool haveSafeArea)
    {
        using var w = new UiWorld(1080, 2340);
        w.World.Screen.SetSafeAreaInsets(0, top, 0, bottom);
        ScreenSafeAreaChecker.InitSafeAreaChecker();
        // The anchors start away from the expected values, so the component has to write them.
        // CentrePadding is set after the component is added, hence the forced refresh.
        var rt = w.Anchored("Safe", new Vector2(0.2f, 0.2f), new Vector2(0.3f, 0.3f));
        var area = rt.SceneObject.AddComponent<TitleSafeArea>();
        area.CentrePadding = padding;
        area.ForceRefresh();

        AssertNear(anchorMin, rt.AnchorMin);
        AssertNear(anchorMax, rt.AnchorMax);
        Assert.Equal(haveSafeArea, area.HaveSafeArea);
        Assert.Equal(Vector2.Zero, rt.SizeDelta);
        Assert.Equal(Vector3.One, rt.LocalScale);
    }

    [Fact]
    public void TheAreaAndItsInverseFollowARotationAndLetGoWhenDisabled()
    {
        using var w = new UiWorld(1080, 1920);
        w.World.Screen.SetSafeAreaInsets(0, 0.04f * 1920, 0, 0);
        ScreenSafeAreaChecker.InitSafeAreaChecker();
        ScreenSafeAreaChecker.StartSafeAreaChecker();
        var safe = w.Anchored("Safe", Vector2.Zero, Vector2.One);
        var area = safe.SceneObject.AddComponent<TitleSafeArea>();
        var background = w.Anchored("Background", Vector2.Zero, Vector2.One, safe.SceneObject);
        var inverse = background.SceneObject.AddComponent<InverseTitleSafeArea>();
        inverse.Edges = InverseTitleSafeArea.Edge.Top;

        // The inset is 76.8 / 1920 = 0.04, which leaves the area 1843.2 high. The background is
        // its child, so an upward offset of 76.8 brings it back to the full 1920; Edge.Top leaves
        // the other offsets at 0.
        Assert.Equal(0.96f, safe.AnchorMax.Y, 5);
        Assert.Equal(76.8f, background.OffsetMax.Y, 3);
        Assert.Equal(Vector2.Zero, background.OffsetMin);
        Assert.Equal(0f, background.OffsetMax.X);
        Assert.Equal(1920f, background.Rect.Height, 2);
        Assert.NotEqual(Engine.UI.DrivenTransformProperties.None, safe.DrivenProperties);

        // Landscape: the 76.8 pixels of the notch are a larger share of the height.
        w.World.Screen.SetSize(1920, 1080);
        w.Step(2);
        Assert.Equal(1f - (76.8f / 1080f), safe.AnchorMax.Y, 5);
        Assert.Equal(76.8f, background.OffsetMax.Y, 2);
        Assert.Equal(1080f, background.Rect.Height, 2);

        // Once disabled, the area goes back to full anchors and releases its driven properties,
        // while the inverse keeps its last offset. Zero insets would bring that offset to 0 if the
        // inverse still followed, so 76.8 after two more frames shows that it let go.
        inverse.Enabled = false;
        area.Enabled = false;
        Assert.Equal(Vector2.One, safe.AnchorMax);
        Assert.Equal(Engine.UI.DrivenTransformProperties.None, safe.DrivenProperties);
        Assert.Equal(76.8f, background.OffsetMax.Y, 2);
        w.World.Screen.SetSafeAreaInsets(0, 0, 0, 0);
        w.Step(2);
        Assert.Equal(Vector2.One, safe.AnchorMax);
        Assert.Equal(76.8f, background.OffsetMax.Y, 2);
    }

    [Fact]
    public void AnInverseAreaWithoutASafeAreaOrACanvasAboveKeepsZeroOffsets()
    {
        using var w = new UiWorld(1080, 1920);
        w.World.Screen.SetSafeAreaInsets(0, 100, 0, 0);
        ScreenSafeAreaChecker.InitSafeAreaChecker();
        var inCanvas = w.Anchored("No area", new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f));
        // Nonzero offsets and partial anchors to begin with show that the component resets both
        // even with no TitleSafeArea above it.
        inCanvas.OffsetMax = new Vector2(5, 5);
        inCanvas.SceneObject.AddComponent<InverseTitleSafeArea>();

        // This branch has an area but no canvas. HaveSafeArea is true from the 100-pixel inset, so
        // the child's zero offset comes from the missing canvas and not from a missing inset.
        var loose = new SceneObject("Outside");
        var looseRect = loose.AddComponent<Engine.UI.RectTransform>();
        var area = loose.AddComponent<TitleSafeArea>();
        var child = new SceneObject("Child");
        var childRect = child.AddComponent<Engine.UI.RectTransform>();
        child.SetParent(loose);
        child.AddComponent<InverseTitleSafeArea>();

        Assert.Equal(Vector2.Zero, inCanvas.OffsetMin);
        Assert.Equal(Vector2.Zero, inCanvas.OffsetMax);
        Assert.Equal(Vector2.One, inCanvas.AnchorMax);
        Assert.Equal(Vector2.Zero, childRect.OffsetMax);
        Assert.True(area.HaveSafeArea);
        Assert.NotNull(looseRect);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
    }
}
