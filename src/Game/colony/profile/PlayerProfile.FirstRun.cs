using Corvel.Core.Storage;
using Engine;

namespace Tav;

/// <summary>
/// The profile members the colony calls. Saving and restoring the colony come with the profile's own
/// work; until then every run is a first run, a save only flushes the store, and a load restores nothing.
/// It wakes after the colony manager, the nest manager and the nests.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class PlayerProfile
{
    private bool m_firstTime = true;

    /// <summary>This run is a first run: the colony manager plants a ready Common egg in the first free nest.</summary>
    public bool FirstTime => m_firstTime;

    protected override void OnWake()
    {
        if (GameContext.Instance != null)
        {
            GameContext.Instance.PlayerProfile = this;
        }
        SceneObject.KeepAcrossScenes();
    }

    /// <summary>Writes the colony; for now, what is already in the store is flushed.</summary>
    public void Save() => Flush();

    /// <summary>Restores the colony and applies offline progress; nothing is saved yet, so nothing is restored.</summary>
    public void Load()
    {
    }

    /// <summary>Ends every logical save: the store, then the engine's preferences.</summary>
    public void Flush()
    {
        KeyValueStorage.Flush();
        Preferences.Save();
    }
}
