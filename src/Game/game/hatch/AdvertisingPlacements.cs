namespace Tav;

/// <summary>The names under which the game's free offers are granted (and would be cached as videos).</summary>
public static class AdvertisingPlacements
{
    public const string HATCH_SKIP_IVI = "hatch_skip";
    public const string EGG_UPGRADE_IVI = "egg_upgrade";
    public const string CLONE_IVI = "clone_duck";
    public const string SPAWN_COMMON_DUCK = "spawn_common_duck";
    public const string BANNER_AD = "banner_ad";
}
