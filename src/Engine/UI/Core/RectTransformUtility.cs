using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points (pixels, bottom-left origin) and canvas rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the rectangle's local units (relative to its pivot). Overlay and camera canvases
    /// share screen pixels as world units here; a world-space canvas goes through <paramref name="camera"/>.
    /// False when the rectangle cannot be inverted (a zero scale).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        var world = ScreenToWorld(rect, screenPoint, camera);
        var scale = rect.LocalToWorldMatrix;
        if (scale.GetDeterminant() == 0f)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = Vector3.Transform(world, rect.WorldToLocalMatrix);
        localPoint = new Vector2(local.X, local.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
        {
            return false;
        }
        var r = rect.Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    /// <summary>A world point of a canvas seen on screen (screen pixels for overlay canvases).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    private static Vector3 ScreenToWorld(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        var canvas = Canvas.FindEnabledCanvas(rect.SceneObject)?.RootCanvas;
        if (canvas != null && canvas.RenderMode == RenderMode.WorldSpace && camera != null)
        {
            return camera.ScreenToWorld(screenPoint);
        }
        return new Vector3(screenPoint, 0f);
    }
}
