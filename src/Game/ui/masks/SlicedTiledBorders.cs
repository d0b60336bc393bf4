using System.Numerics;

namespace Corvel.UI;

/// <summary>
/// The sixteen span records of a sliced or tiled mask: for each pair of variants P, Q of (0,0), (0,1),
/// (1,0), (1,1) per axis the span (first border, middle, last border or none), its UVs and its tiling.
/// Index i = P.x + 2 P.y + 4 Q.x + 8 Q.y. Allocated once per mask and overwritten in place.
/// </summary>
public sealed class SlicedTiledBorders
{
    public const int MAX_VARIANTS = 16;

    internal static readonly Vector2[] s_vectorVariants = { new(0, 0), new(0, 1), new(1, 0), new(1, 1) };

    public readonly Vector4[] borders_uu1_uu2 = new Vector4[MAX_VARIANTS];

    public readonly Vector4[] borders_aa1_w = new Vector4[MAX_VARIANTS];

    public readonly Vector4[] borders_repeat = new Vector4[MAX_VARIANTS];
}
