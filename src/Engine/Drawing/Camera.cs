using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera: <see cref="OrthographicSize"/> is half the visible height in world units,
/// centred on the camera's position, on a screen at least as wide as <see cref="FitAspect"/>; on a
/// narrower one the visible height grows so that the area of that shape still fits, side to side.
/// The first enabled camera is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Width over height of the area that always stays in view (0: none, the height alone is kept).</summary>
    public float FitAspect { get; set; }

    /// <summary>Half the visible height on this screen: <see cref="OrthographicSize"/>, grown on a screen narrower than <see cref="FitAspect"/>.</summary>
    public float VisibleHalfHeight(ScreenState screen)
    {
        float aspect = screen.Width / (float)screen.Height;
        return FitAspect > 0f && float.IsFinite(FitAspect) && aspect < FitAspect ? OrthographicSize * FitAspect / aspect : OrthographicSize;
    }

    public static Camera? Main
    {
        get
        {
            var cameras = World.Current?.Cameras;
            return cameras is { Count: > 0 } ? cameras[0] : null;
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel(ScreenState screen) => VisibleHalfHeight(screen) * 2f / screen.Height;

    /// <summary>Screen pixels (bottom-left origin) to a world point on the z = 0 plane.</summary>
    public Vector3 ScreenToWorld(Vector2 screenPoint)
    {
        var screen = SceneObject.World.Screen;
        float unitsPerPixel = UnitsPerPixel(screen);
        var centre = Transform.Position;
        return new Vector3(
            centre.X + ((screenPoint.X - (screen.Width / 2f)) * unitsPerPixel),
            centre.Y + ((screenPoint.Y - (screen.Height / 2f)) * unitsPerPixel),
            0f);
    }

    public Vector2 WorldToScreen(Vector3 worldPoint)
    {
        var screen = SceneObject.World.Screen;
        float pixelsPerUnit = 1f / UnitsPerPixel(screen);
        var centre = Transform.Position;
        return new Vector2(
            (screen.Width / 2f) + ((worldPoint.X - centre.X) * pixelsPerUnit),
            (screen.Height / 2f) + ((worldPoint.Y - centre.Y) * pixelsPerUnit));
    }

    /// <summary>Visible world rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            var screen = SceneObject.World.Screen;
            float halfHeight = VisibleHalfHeight(screen);
            float halfWidth = halfHeight * screen.Width / screen.Height;
            var c = Transform.Position;
            return new Rect(c.X - halfWidth, c.Y - halfHeight, halfWidth * 2, halfHeight * 2);
        }
    }

    protected internal override void OnEnabled() => SceneObject.World.Cameras.Add(this);

    protected internal override void OnDisabled() => SceneObject.World.Cameras.Remove(this);
}
