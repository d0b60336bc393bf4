using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// The nine-slice arithmetic the sliced images share: fitting borders into a rectangle, the drawing
/// rectangle inset by the sprite's padding, quad emission, and mapping a local point back to sprite
/// pixels and texture coordinates for alpha hit tests. Pure functions; nothing allocates.
/// </summary>
internal static class SlicedGeometry
{
    public const string UnreadableTextureStart = "Using alphaHitTestMinimumThreshold greater than 0 on Image whose sprite texture cannot be read. ";

    public const string UnreadableTextureEnd = " Also make sure to disable sprite packing for this sprite.";

    /// <summary>
    /// Scales the borders (left, bottom, right, top, canvas units) by adjusted ÷ own size on each axis
    /// with a non-zero own size, then shrinks a pair that is wider than the adjusted rectangle so they meet.
    /// </summary>
    public static Vector4 FitBorders(Vector4 border, Rect adjusted, Rect own)
    {
        FitAxis(ref border.X, ref border.Z, adjusted.Width, own.Width);
        FitAxis(ref border.Y, ref border.W, adjusted.Height, own.Height);
        return border;
    }

    private static void FitAxis(ref float first, ref float last, float adjusted, float own)
    {
        if (own != 0)
        {
            float ratio = adjusted / own;
            first *= ratio;
            last *= ratio;
        }
        float sum = first + last;
        if (sum != 0 && adjusted < sum)
        {
            float ratio = adjusted / sum;
            first *= ratio;
            last *= ratio;
        }
    }

    /// <summary>The rectangle inset by the sprite's padding as a share of the sprite (no aspect kept).</summary>
    public static Rect PaddedRect(Sprite? sprite, Rect r)
    {
        if (sprite == null)
        {
            return r;
        }
        var padding = sprite.Padding;
        float w = MathF.Round(sprite.PixelRect.Width);
        float h = MathF.Round(sprite.PixelRect.Height);
        // A picture that rounds to no pixels has no share to inset by: draw the whole rectangle.
        var v = w > 0 && h > 0
            ? new Vector4(padding.X / w, padding.Y / h, (w - padding.Z) / w, (h - padding.W) / h)
            : new Vector4(0, 0, 1, 1);
        float x0 = r.X + (r.Width * v.X);
        float y0 = r.Y + (r.Height * v.Y);
        return new Rect(x0, y0, (r.X + (r.Width * v.Z)) - x0, (r.Y + (r.Height * v.W)) - y0);
    }

    /// <summary>A quad from min to max: bottom-left, top-left, top-right, bottom-right; triangles (n, n+1, n+2), (n+2, n+3, n).</summary>
    public static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int n = vh.CurrentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(n, n + 1, n + 2);
        vh.AddTriangle(n + 2, n + 3, n);
    }

    /// <summary>
    /// Maps a point (relative to the drawn rectangle's lower-left corner, canvas units) into sprite pixels
    /// through the fitted nine-slice: inside a border it stays, in the last border it follows the far edge,
    /// between them it is stretched linearly onto the sprite's centre.
    /// </summary>
    public static Vector2 MapSliced(Vector2 local, Rect rect, Rect own, Sprite sprite, float pixelsPerUnit)
    {
        var spriteSize = new Vector2(sprite.PixelRect.Width, sprite.PixelRect.Height);
        var border = sprite.Border;
        var b = FitBorders(border / pixelsPerUnit, rect, own);
        return new Vector2(
            MapAxis(local.X, rect.Width, spriteSize.X, b.X, b.Z, border.X, border.Z),
            MapAxis(local.Y, rect.Height, spriteSize.Y, b.Y, b.W, border.Y, border.W));
    }

    private static float MapAxis(float point, float size, float spriteSize, float first, float last, float borderFirst, float borderLast)
    {
        if (point <= first)
        {
            return point;
        }
        if (last >= size - point)
        {
            return point - (size - spriteSize);
        }
        float span = size - last - first;
        float t = span != 0 ? (point - first) / span : 0f;
        return borderFirst + (t * (spriteSize - borderLast - borderFirst));
    }

    /// <summary>Sprite pixels → texture coordinates (0 to 1 over the whole texture, origin bottom-left).</summary>
    public static Vector2 SpriteToTexture(Sprite sprite, Vector2 spritePixels)
    {
        var tr = sprite.TextureRect;
        var texture = sprite.Texture;
        float nx = sprite.PixelRect.Width != 0 ? spritePixels.X / sprite.PixelRect.Width : 0f;
        float ny = sprite.PixelRect.Height != 0 ? spritePixels.Y / sprite.PixelRect.Height : 0f;
        float x = tr.X + (tr.Width * nx);
        float y = tr.Y + (tr.Height * ny);
        return new Vector2(texture.Width > 0 ? x / texture.Width : 0f, texture.Height > 0 ? y / texture.Height : 0f);
    }

    /// <summary>
    /// The gate of an image's alpha hit test: false with the answer when no texture needs reading (no
    /// threshold: accepted; above 1: refused; no sprite: accepted; outside the rectangle: refused),
    /// otherwise true with the point local to the rectangle.
    /// </summary>
    public static bool NeedsAlphaTest(float threshold, [NotNullWhen(true)] Sprite? sprite, RectTransform rect, Vector2 screenPoint, Camera? eventCamera, out Vector2 local, out bool answer)
    {
        local = default;
        answer = threshold <= 0 || (threshold <= 1 && sprite == null);
        if (threshold <= 0 || threshold > 1 || sprite == null)
        {
            return false;
        }
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, eventCamera, out local);
    }

    /// <summary>True when the texture's alpha at the coordinates reaches the threshold; an unreadable texture logs and accepts.</summary>
    public static bool AlphaAtLeast(Sprite sprite, Vector2 textureCoordinates, float threshold, string context)
    {
        try
        {
            return sprite.Texture.GetPixelBilinear(textureCoordinates.X, textureCoordinates.Y).A >= threshold;
        }
        catch (InvalidOperationException e)
        {
            EngineLog.LogError(UnreadableTextureStart + e.Message + UnreadableTextureEnd + " (" + context + ")");
            return true;
        }
    }
}
