using Corvel.Core;
using Corvel.Core.Storage;
using Profile;
using Tav.Achievements;

namespace Tav;

public sealed partial class PlayerProfile
{
    [Engine.NotCopied] private readonly Dictionary<string, string> m_entry = new(StringComparer.Ordinal);
    [Engine.NotCopied] private bool m_checkOnly;
    [Engine.NotCopied] private bool m_differs;

    /// <summary>
    /// Writes the whole colony: the time, the eggs, main-area ducks, stored ducks and nests (each list
    /// as its count and one entry per object), then the hole, the collection, the audio settings, the
    /// achievements and the settings, and flushes. Entries beyond a list's new count are left as they are.
    /// </summary>
    /// <remarks>
    /// The save is one batch of the store, so a crash part-way through it restores the colony as it
    /// was before the save, never a count without its entries.
    /// </remarks>
    public void Save()
    {
        using (KeyValueStorage.BeginBatch())
        {
            KeyValueStorage.SetValue(ProfileConstants.TimeProcessed, Profile.Utils.TimeSinceEpoch());
            WriteColony();
        }
        Flush();
        m_sinceSave = 0f;
    }

    /// <summary>Whether a save now would store anything other than the time: the colony changed since it was last saved.</summary>
    public bool HasUnsavedChanges()
    {
        m_checkOnly = true;
        m_differs = false;
        try
        {
            WriteColony();
            return m_differs;
        }
        finally
        {
            m_checkOnly = false;
        }
    }

    private void WriteColony()
    {
        var toys = GameContext.Instance?.ToyManager;
        if (toys != null)
        {
            SaveList(ProfileConstants.EggCount, ProfileConstants.Egg, toys.EggList);
            SaveList(ProfileConstants.DuckCount, ProfileConstants.Duck, toys.DuckList);
            SaveList(ProfileConstants.DuckStorageCount, ProfileConstants.DuckStorage, toys.StoredDucks);
        }
        var nests = GameContext.Instance?.NestManager;
        if (nests != null)
        {
            SaveList(ProfileConstants.NestsCount, ProfileConstants.Nests, nests.Nests);
        }
        foreach (var (key, savable) in SingleObjects())
        {
            if (savable != null)
            {
                SaveEntry(key, savable);
            }
        }
    }

    /// <summary>Saved when the colony holds anything: an egg, a main-area duck or a stored duck.</summary>
    public bool ShouldAutoSave()
    {
        var toys = GameContext.Instance?.ToyManager;
        return toys != null && (toys.EggCount > 0 || toys.DuckCount > 0 || toys.StorageCount > 0);
    }

    /// <summary>The single stateful objects under their keys, in saving and loading order (none when absent).</summary>
    private static (string Key, ISavable? Savable)[] SingleObjects()
    {
        var context = GameContext.Instance;
        return new (string, ISavable?)[]
        {
            (ProfileConstants.Hole, context?.HoleEventManager),
            (ProfileConstants.Ducktionary, context?.CollectionManager),
            (ProfileConstants.AudioSettings, context?.AudioManager),
            (ProfileConstants.Achievements, TavAchievementManager.Exists ? TavAchievementManager.Instance : null),
            (ProfileConstants.Settings, SettingsManager.Exists ? SettingsManager.Instance : null),
        };
    }

    private void SaveList<T>(string countKey, string entryKey, IReadOnlyList<T> objects) where T : ISavable
    {
        Put(countKey, objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            SaveEntry(entryKey + SaveMap.Text(i), objects[i]);
        }
    }

    private void SaveEntry(string key, ISavable savable)
    {
        m_entry.Clear();
        savable.Save(m_entry);
        Put(key, JSON.Serialise(m_entry));
        m_entry.Clear();
    }

    // Stores the value, or, while only checking for changes, compares it with the stored one.
    private void Put(string key, Value value)
    {
        if (!m_checkOnly)
        {
            KeyValueStorage.SetValue(key, value);
            return;
        }
        if (!m_differs && !(KeyValueStorage.TryGetKeyValue(key, out SingleValue? stored)
                            && stored!.Get().GetTypeCode() == value.GetTypeCode() && (string?)stored.Get() == (string?)value))
        {
            m_differs = true;
        }
    }
}
