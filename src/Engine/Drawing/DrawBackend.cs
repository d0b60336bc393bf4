using System.Numerics;

namespace Engine;

/// <summary>One sprite to draw, in world units.</summary>
public readonly struct SpriteDraw
{
    public SpriteDraw(Texture texture, Rect source, Vector2 position, float angleDegrees, Vector2 size, Vector2 pivot, bool flipX, bool flipY, Color color)
    {
        Texture = texture;
        Source = source;
        Position = position;
        AngleDegrees = angleDegrees;
        Size = size;
        Pivot = pivot;
        FlipX = flipX;
        FlipY = flipY;
        Color = color;
    }

    public Texture Texture { get; }

    /// <summary>Source rectangle in texture pixels, origin top-left.</summary>
    public Rect Source { get; }

    /// <summary>World position of the pivot.</summary>
    public Vector2 Position { get; }

    public float AngleDegrees { get; }

    /// <summary>World size after scaling; a negative component mirrors.</summary>
    public Vector2 Size { get; }

    public Vector2 Pivot { get; }

    public bool FlipX { get; }

    public bool FlipY { get; }

    public Color Color { get; }
}

/// <summary>
/// What the world hands its drawing to: sprites and screen rectangles. The desktop host implements it
/// with Raylib; a layer above the kernel that draws more (canvases) asks the back end for its own part.
/// </summary>
public interface IDrawBackend
{
    /// <summary>Starts a frame seen through <paramref name="camera"/> (null: nothing in the world is drawn).</summary>
    void BeginFrame(Camera? camera, Color background);

    void DrawSprite(in SpriteDraw sprite);

    /// <summary>A filled rectangle in screen pixels (bottom-left origin), for overlays.</summary>
    void DrawScreenRect(Rect rect, Color color);

    void EndFrame();
}
