using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Core.Storage;
using Engine;

namespace Tav;

public sealed partial class PlayerProfile
{
    /// <summary>
    /// Restores the colony in saving order: eggs, main-area ducks, stored ducks, nests (which take
    /// their eggs by index, so eggs come first), the single objects, then the offline progress.
    /// An entry that cannot be read is reported and its object left out; the rest still loads.
    /// Restored ducks are recorded by the collection before it is loaded; only parts the saved
    /// collection did not know are announced as unlocked, so a start does not report them again.
    /// </summary>
    public void Load()
    {
        var context = GameContext.Instance;
        var toys = context?.ToyManager;
        if (toys == null)
        {
            Log.Warning(LogID.COLONY, "There is no colony manager to restore the colony into");
            return;
        }
        var collection = context!.CollectionManager;
        collection?.BeginRestore();
        try
        {
            var broken = new List<Egg>();
            int eggs = KeyValueStorage.GetValue(ProfileConstants.EggCount, 0);
            for (int i = 0; i < eggs; i++)
            {
                var egg = toys.CreateEgg();
                if (!LoadEntry(ProfileConstants.Egg + SaveMap.Text(i), egg))
                {
                    broken.Add(egg);
                }
            }
            LoadDucks(toys, AreaTags.MainArea, ProfileConstants.DuckCount, ProfileConstants.Duck);
            LoadDucks(toys, AreaTags.StorageArea, ProfileConstants.DuckStorageCount, ProfileConstants.DuckStorage);
            LoadNests();
            // Eggs that could not be read leave only after the nests, whose indices count them.
            foreach (var egg in broken)
            {
                toys.RemoveEgg(egg);
            }

            var singles = SingleObjects();
            foreach (var (key, savable) in singles)
            {
                if (savable == null)
                {
                    continue;
                }
                LoadEntry(key, savable);
                if (savable == collection)
                {
                    collection.EndRestore();
                }
            }
        }
        finally
        {
            collection?.EndRestore();
        }
        ProcessTime();
    }

    private void LoadDucks(ToyManager toys, AreaTags area, string countKey, string entryKey)
    {
        int count = KeyValueStorage.GetValue(countKey, 0);
        for (int i = 0; i < count; i++)
        {
            var duck = toys.CreateDuck(area);
            if (!LoadEntry(entryKey + SaveMap.Text(i), duck))
            {
                toys.RemoveDuck(duck);
            }
        }
    }

    /// <summary>The scene's nests by index; a saved count beyond them is cut to the nests there are.</summary>
    private void LoadNests()
    {
        var nests = GameContext.Instance?.NestManager?.Nests;
        int saved = KeyValueStorage.GetValue(ProfileConstants.NestsCount, 0);
        int available = nests?.Count ?? 0;
        if (saved > available)
        {
            Log.Warning(LogID.COLONY, "The save holds {0} nests but the scene has {1}; the others are not restored", saved, available);
            saved = available;
        }
        for (int i = 0; i < saved; i++)
        {
            LoadEntry(ProfileConstants.Nests + SaveMap.Text(i), nests![i]);
        }
    }

    /// <summary>
    /// Decodes the entry's JSON text and hands the map (none when the text is not a map) to the object.
    /// False, with the failure logged, when the object could not take it.
    /// </summary>
    private static bool LoadEntry(string key, ISavable savable)
    {
        string? text = KeyValueStorage.GetValue(key, string.Empty);
        var map = JSON.Deserialise(text ?? string.Empty) as Dictionary<string, object>;
        try
        {
            savable.Load(map!);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or InvalidOperationException or OverflowException)
        {
            Log.Error(LogID.COLONY, "Saved entry {0} could not be restored and is left out: {1}", key, e.Message);
            return false;
        }
    }
}
