using Corvel.Core.Logging;
using Corvel.Core.Storage;
using Engine;

namespace Tav;

/// <summary>
/// Keeps the colony across runs: decides whether this is a first run and writes the defaults then,
/// saves every egg, duck, stored duck and nest and the single stateful objects as JSON text, restores
/// them in the same order, saves on every pause and on quit, and applies the time that passed while
/// the game was away. It wakes after the colony manager, the nest manager and the nests, whose
/// population cap and nests the defaults read.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class PlayerProfile
{
    internal Dictionary<string, Value> m_defaultValues = new(StringComparer.Ordinal);
    private bool m_firstTime;
    internal bool m_resetOnLoad;
    private bool m_lostFocus;

    /// <summary>This run is a first run: the colony manager plants a ready Common egg in the first free nest.</summary>
    public bool FirstTime => m_firstTime;

    /// <summary>The app lost focus and has not regained it.</summary>
    public bool LostFocus => m_lostFocus;

    protected override void OnWake()
    {
        if (GameContext.Instance != null)
        {
            GameContext.Instance.PlayerProfile = this;
        }
        SceneObject.KeepAcrossScenes();
        BuildDefaults();
        m_firstTime = IsFirstRun();
        if (m_firstTime)
        {
            if (KeyValueStorage.LoadFoundDamage)
            {
                Log.Error(LogID.COLONY, "The saved colony could not be recovered from the damaged store, so a new colony begins; the damaged files are kept in {0}",
                    AppInfo.PersistentDataPath);
            }
            ApplyDefaultValues();
        }
        else if (!KeyValueStorage.GetValue(ProfileConstants.ProfileInitialised, false))
        {
            // A damaged store lost the flag but kept the colony: it is loaded, and the flag written again
            // so that the next start does not take it for a first run.
            Log.Error(LogID.COLONY, "The saved colony was only partly recovered from the damaged store; what could be read is restored");
            KeyValueStorage.SetValue(ProfileConstants.ProfileInitialised, true);
        }
    }

    /// <summary>
    /// A first run unless the store holds an initialised profile with at least one egg, main-area
    /// duck or stored duck. Stored ducks count: a colony whose ducks are all in the storage is still
    /// a colony, and treating it as new would drop them at the next save.
    /// </summary>
    /// <remarks>
    /// A store found damaged at its load may have lost the flag and kept the colony's counts: that is
    /// not a first run either, since the defaults would write over what was recovered.
    /// </remarks>
    public static bool IsFirstRun()
    {
        bool holdsColony = KeyValueStorage.GetValue(ProfileConstants.EggCount, 0) != 0
                           || KeyValueStorage.GetValue(ProfileConstants.DuckCount, 0) != 0
                           || KeyValueStorage.GetValue(ProfileConstants.DuckStorageCount, 0) != 0;
        if (!KeyValueStorage.GetValue(ProfileConstants.ProfileInitialised, false))
        {
            return !(holdsColony && KeyValueStorage.LoadFoundDamage);
        }
        return !holdsColony;
    }

    /// <summary>Writes the defaults again; nothing in the game calls it.</summary>
    public void ResetProfile() => ApplyDefaultValues();

    private void BuildDefaults()
    {
        m_defaultValues.Clear();
        m_defaultValues[ProfileConstants.TimeProcessed] = 0;
        m_defaultValues[ProfileConstants.DuckCount] = 0;
        int cap = GameContext.Instance?.ToyManager?.Parameters.DuckMaxLimit ?? 0;
        for (int i = 0; i < cap; i++)
        {
            m_defaultValues[ProfileConstants.Duck + SaveMap.Text(i)] = string.Empty;
        }
        int nests = GameContext.Instance?.NestManager?.Nests.Count ?? 0;
        m_defaultValues[ProfileConstants.EggCount] = 0;
        for (int i = 0; i < nests; i++)
        {
            m_defaultValues[ProfileConstants.Egg + SaveMap.Text(i)] = string.Empty;
        }
        m_defaultValues[ProfileConstants.NestsCount] = 0;
        for (int i = 0; i < nests; i++)
        {
            m_defaultValues[ProfileConstants.Nests + SaveMap.Text(i)] = string.Empty;
        }
        m_defaultValues[ProfileConstants.Hole] = string.Empty;
        m_defaultValues[ProfileConstants.AudioSettings] = string.Empty;
    }

    private void ApplyDefaultValues()
    {
        KeyValueStorage.SetValue(ProfileConstants.ProfileInitialised, true);
        KeyValueStorage.SetValue(ProfileConstants.DuckIDCounter, 1);
        foreach (var (key, value) in m_defaultValues)
        {
            KeyValueStorage.SetValue(key, value);
        }
        Flush();
    }

    /// <summary>Ends every logical save: the store, then the engine's preferences.</summary>
    public void Flush()
    {
        try
        {
            KeyValueStorage.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store has logged it and keeps the records for its next flush.
        }
        Preferences.Save();
    }
}
