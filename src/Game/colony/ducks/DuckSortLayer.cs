using Engine;

namespace Tav;

/// <summary>
/// The engine ids of the duck's three sorting layers, looked up once. The stack puts the hole between
/// them: ducks above its centre are drawn behind its front rim, ducks below it and held ducks in front,
/// falling ducks inside it.
/// </summary>
public static class DuckSortLayer
{
    public const string Normal = "DuckNormal";
    public const string HeldName = "DuckHeld";
    public const string Falling = "DuckFalling";

    private static int s_normal = -1;
    private static int s_held = -1;
    private static int s_falling = -1;

    public static int NormalSpriteLayer => s_normal >= 0 ? s_normal : s_normal = SortingLayers.NameToId(Normal);

    public static int HeldSpriteLayer => s_held >= 0 ? s_held : s_held = SortingLayers.NameToId(HeldName);

    public static int FallingSpriteLayer => s_falling >= 0 ? s_falling : s_falling = SortingLayers.NameToId(Falling);

    /// <summary>The colony's whole layer stack, back to front; the ids are looked up again afterwards.</summary>
    public static void DefineColonyLayers()
    {
        SortingLayers.Define(
            "Background", "Ground", "Nests", "Eggs", "Shadows", "HoleBack",
            Falling, "HoleFront", Normal, HeldName, "Overlay");
        s_normal = s_held = s_falling = -1;
    }
}
