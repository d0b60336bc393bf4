/*
 * Walks a list in order and returns the first asset that fits the wanted type, or null when none
 * does.
 */
using Engine;

namespace Corvel.Core;

/// <summary>Lookups over lists of configuration assets; null entries are skipped.</summary>
internal static class ConfigLists
{
    public static T? FirstOf<T>(List<DataAsset?> configs)
        where T : class
    {
        foreach (var config in configs)
        {
            if (config is T match)
            {
                return match;
            }
        }
        return null;
    }

    public static DataAsset? FirstOfExactType(List<DataAsset?> configs, Type type)
    {
        foreach (var config in configs)
        {
            // A class derived from the given type does not match here, whereas FirstOf accepts it.
            if (config != null && config.GetType() == type)
            {
                return config;
            }
        }
        return null;
    }
}
