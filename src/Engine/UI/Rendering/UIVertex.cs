using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One vertex of a canvas mesh. Channels with a meaning: <see cref="Uv0"/> is the texture (atlas or
/// sprite) coordinate, (0, 0) at the picture's bottom-left (glyphs drawn with their font's material keep the
/// font's atlas UVs, (0, 0) at the atlas's top-left); <see cref="Uv1"/>.X carries the logical character index for text effects;
/// <see cref="Normal"/>.XY may carry a glyph-centre offset. <see cref="Uv2"/> and <see cref="Uv3"/> are spare.
/// </summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    /// <summary>A white vertex at the origin facing the viewer.</summary>
    public static readonly UIVertex SimpleVert = new()
    {
        Normal = new Vector3(0, 0, -1),
        Tangent = new Vector4(1, 0, 0, -1),
        Color = new Color32(255, 255, 255, 255),
    };

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this = SimpleVert;
        Position = position;
        Color = color;
        Uv0 = uv0;
    }
}
