using Engine;

namespace Corvel.Core.Collections;

/// <summary>Authored entries meant for one platform.</summary>
public class SinglePlatformCollection<EntryType>
{
    public RuntimePlatformKind TargetPlatform;

    public List<EntryType> CollectionElements = new();
}

/// <summary>Authored entries per platform; the game reads those of the platform it runs on.</summary>
public class PlatformSpecificCollection<SinglePlatformCollection_Type, EntryType>
    where SinglePlatformCollection_Type : SinglePlatformCollection<EntryType>
{
    public List<SinglePlatformCollection_Type> AllPlatformCollections = new();

    /// <summary>The entry list itself of the first collection for the running platform; a new empty list when none is.</summary>
    public List<EntryType> GetCurrentPlatformEntries()
    {
        var running = AppInfo.Platform;
        foreach (var collection in AllPlatformCollections)
        {
            if (collection != null && collection.TargetPlatform == running)
            {
                return collection.CollectionElements;
            }
        }
        return new List<EntryType>();
    }
}
