namespace Engine.Tests;

public sealed class CameraFitTests
{
    public static TheoryData<int, int, float, float> Cases => new()
    {
        // screen, area kept in view (width / height) → visible half height for an orthographic size of 5
        { 540, 960, 9f / 16f, 5f },
        { 1920, 1080, 9f / 16f, 5f }, // wider: the height stays, more shows at the sides
        { 540, 1200, 9f / 16f, 6.25f }, // narrower: the height grows until the area's width fits
        { 540, 1200, 0f, 5f }, // no area to keep: the height alone
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCameraKeepsItsAreaInViewOnEveryScreenShape(int width, int height, float fitAspect, float halfHeight)
    {
        using var host = new HeadlessHost();
        host.World.Screen.SetSize(width, height);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.FitAspect = fitAspect;

        Assert.Equal(halfHeight, camera.VisibleHalfHeight(host.World.Screen), 3);
        var view = camera.WorldRect;
        Assert.Equal(halfHeight * 2f, view.Height, 3);
        Assert.True(fitAspect == 0f || view.Width >= (10f * fitAspect) - 0.001f, $"the kept area's width does not fit: {view.Width}");
        Assert.Equal(view.Height / height, camera.UnitsPerPixel(host.World.Screen), 5);
    }
}
