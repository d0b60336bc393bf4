using System.Numerics;
using Engine;

namespace Corvel.UI;

/// <summary>
/// The values one soft mask hands the soft-masked shaders: its rectangle (mask-local, after padding), the
/// inner border rectangle (sliced and tiled), their UVs, the tile repeat, the root-canvas → mask matrix,
/// the texture (none for a solid mask, drawn with white) and the span records. One object per mask, reused.
/// </summary>
public sealed class SingleMaskParameters
{
    public Vector4 maskRect;
    public Vector4 maskBorder;
    public Vector4 maskRectUV;
    public Vector4 maskBorderUV;
    public Vector2 tileRepeat;
    public Matrix4x4 worldToMask = Matrix4x4.Identity;
    public Texture? texture;
    public BorderMode borderMode;
    public bool invertOutsides;
    public readonly SlicedTiledBorders slicedTiledBorders = new();

    public Texture ActiveTexture => texture ?? Texture.White;
}
