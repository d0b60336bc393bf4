using System.Numerics;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Rectangles of canvas elements as fractions of the view or in another rectangle's units, positions
/// carried from one canvas or camera to another, and edge offsets with their tweens.
/// Main thread only: the corner conversions share one scratch array.
/// </summary>
public static class RectTransformUtils
{
    private static readonly Vector3[] s_tmpWorldCorners = new Vector3[4];

    /// <summary>The element's rectangle as fractions of the view: lower-left corner and size.</summary>
    public static Rect GetViewportRect(RectTransform transform, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(canvas);
        transform.GetWorldCorners(s_tmpWorldCorners);
        var camera = canvas.WorldCamera;
        var min = CanvasViewportPoint(camera, s_tmpWorldCorners[0]);
        var max = CanvasViewportPoint(camera, s_tmpWorldCorners[2]);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The element's lower-left corner and size in the units of <paramref name="scaling"/> (the
    /// canvas's own rectangle when none), read as fractions of the view. Outside any canvas it logs
    /// an error and gives the empty rectangle.
    /// </summary>
    public static Rect GetCanvasSpaceRect(RectTransform transform, Canvas? canvas, RectTransform? scaling)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (canvas == null || canvas.IsDestroyed)
        {
            Log.Error(LogID.UI, "Tutorial Target {0} is not a child of a canvas!", TransformUtils.GetFullPath(transform.Transform));
            return new Rect(0, 0, 0, 0);
        }
        var v = GetViewportRect(transform, canvas);
        var r = (scaling ?? canvas.RectTransform).Rect;
        return new Rect(v.X * r.Width, v.Y * r.Height, v.Width * r.Width, v.Height * r.Height);
    }

    /// <summary>The position of <paramref name="source"/> as seen at <paramref name="destination"/>, each through its canvas's camera.</summary>
    public static Vector3 ConvertToUIPosition(Transform source, Transform destination) =>
        ConvertToUIPosition(source.Position, destination, CanvasCamera(source), CanvasCamera(destination));

    public static Vector3 ConvertToUIPosition(Transform source, Transform destination, Camera? destinationCamera) =>
        ConvertToUIPosition(source.Position, destination, CanvasCamera(source), destinationCamera);

    /// <summary>
    /// A world position seen through <paramref name="sourceCamera"/> (screen pixels without one),
    /// placed at the same point of the view for <paramref name="destination"/>: on the plane the
    /// destination faces, through <paramref name="destinationCamera"/>, or in screen pixels at the
    /// destination's depth without one. A view ray parallel to that plane, or pointing away from it, gives (0, 0, 0).
    /// </summary>
    public static Vector3 ConvertToUIPosition(Vector3 sourceWorldPosition, Transform destination, Camera? sourceCamera, Camera? destinationCamera)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var viewport = sourceCamera != null
            ? ToViewport(sourceCamera.WorldToScreen(sourceWorldPosition))
            : ToViewport(new Vector2(sourceWorldPosition.X, sourceWorldPosition.Y));
        if (destinationCamera == null)
        {
            return new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, destination.Position.Z);
        }
        // The cameras are orthographic: every view ray runs along +z from the camera's plane.
        var onCameraPlane = destinationCamera.ScreenToWorld(new Vector2(viewport.X * Screen.Width, viewport.Y * Screen.Height));
        var origin = new Vector3(onCameraPlane.X, onCameraPlane.Y, destinationCamera.Transform.Position.Z);
        var direction = Vector3.UnitZ;
        var normal = Vector3.Transform(-Vector3.UnitZ, destination.Rotation);
        float denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return Vector3.Zero;
        }
        float distance = Vector3.Dot(destination.Position - origin, normal) / denominator;
        return distance >= 0f && float.IsFinite(distance) ? origin + (direction * distance) : Vector3.Zero;
    }

    /// <summary>Lower offset's x: the gap from the left anchor.</summary>
    public static void SetLeft(RectTransform rt, float left) => rt.OffsetMin = new Vector2(left, rt.OffsetMin.Y);

    /// <summary>Upper offset's x: the gap from the right anchor, inwards.</summary>
    public static void SetRight(RectTransform rt, float right) => rt.OffsetMax = new Vector2(-right, rt.OffsetMax.Y);

    /// <summary>Upper offset's y: the gap from the top anchor, inwards.</summary>
    public static void SetTop(RectTransform rt, float top) => rt.OffsetMax = new Vector2(rt.OffsetMax.X, -top);

    /// <summary>Lower offset's y: the gap from the bottom anchor.</summary>
    public static void SetBottom(RectTransform rt, float bottom) => rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom);

    /// <summary>
    /// Moves the upper offset's y to <paramref name="endValue"/> (not its negation, unlike <see cref="SetTop"/>),
    /// leaving its x; whole units only with <paramref name="snapping"/>.
    /// </summary>
    public static Tween DoTop(RectTransform target, float endValue, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(
            () => target.OffsetMax.Y,
            y => target.OffsetMax = new Vector2(target.OffsetMax.X, snapping ? MathF.Round(y) : y),
            endValue,
            duration,
            target);
    }

    /// <summary>As <see cref="DoTop"/> for the lower offset's y.</summary>
    public static Tween DoBottom(RectTransform target, float endValue, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(
            () => target.OffsetMin.Y,
            y => target.OffsetMin = new Vector2(target.OffsetMin.X, snapping ? MathF.Round(y) : y),
            endValue,
            duration,
            target);
    }

    // Canvas world units are screen pixels here, whatever the canvas's camera.
    private static Vector2 CanvasViewportPoint(Camera? camera, Vector3 world) =>
        ToViewport(RectTransformUtility.WorldToScreenPoint(camera, world));

    private static Vector2 ToViewport(Vector2 screenPoint)
    {
        float w = Screen.Width;
        float h = Screen.Height;
        return new Vector2(w > 0 ? screenPoint.X / w : 0f, h > 0 ? screenPoint.Y / h : 0f);
    }

    private static Camera? CanvasCamera(Transform transform)
    {
        var canvas = Canvas.FindEnabledCanvas(transform.SceneObject);
        return canvas?.RootCanvas.WorldCamera;
    }
}
