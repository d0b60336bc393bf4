/*
 * Fixes the strings that PlayerProfile saves under; changing one strands the values already stored
 * under it.
 */
namespace Tav;

/// <summary>The player profile's keys in the store.</summary>
public static class ProfileConstants
{
    public const string ProfileInitialised = "ProfileInitialised";
    public const string DuckIDCounter = "DuckIDCounter";
    public const string TimeProcessed = "TimeProcessed";
    /// <summary>
    /// UserManager reads this same string through its own EggsHatchedKey; keep both equal.
    /// </summary>
    public const string EggsHatched = "EggsHatched";
    public const string EggCount = "EggCount";
    public const string DuckCount = "DuckCount";
    public const string DuckStorageCount = "DuckStorageCount";
    public const string NestsCount = "NestsCount";
    /// <summary>
    /// A prefix: SaveList appends the zero-based index, so with EggCount 2 the entries are Egg0 and
    /// Egg1.
    /// </summary>
    public const string Egg = "Egg";
    public const string Duck = "Duck";
    public const string DuckStorage = "DuckStorage";
    public const string Nests = "Nests";
    public const string Hole = "Hole";
    public const string Ducktionary = "Ducktionary";
    public const string AudioSettings = "AudioSettings";
    public const string Achievements = "Achievements";
    public const string Settings = "Settings";
}
