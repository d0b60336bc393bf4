using Corvel.Core.Storage;
using Profile;

namespace Corvel.Tutorial;

/// <summary>
/// Tutorial completion kept in the game's key-value store, beside the colony's own save: "tutorial." +
/// id holds the integer 1 when completed, 0 when not. Each save reaches the file at once, except inside
/// a bulk save, which flushes once at its end.
/// </summary>
public sealed class TavTutorialSaveSystem : ITutorialSaveSystem
{
    public const string PREFIX = "tutorial.";

    private bool m_isBulkOperation;

    public void SaveTutorialState(string tutorialId, bool isComplete)
    {
        KeyValueStorage.SetValue(PREFIX + tutorialId, isComplete ? 1 : 0);
        if (!m_isBulkOperation)
        {
            KeyValueStorage.Flush();
        }
    }

    public void BeginBulkSave() => m_isBulkOperation = true;

    public void EndBulkSave()
    {
        m_isBulkOperation = false;
        KeyValueStorage.Flush();
    }

    /// <summary>A tutorial never saved, or saved under a value that is not a number, reads as not completed.</summary>
    public bool IsTutorialCompleted(string tutorialId) => StoredCounters.GetInt(PREFIX + tutorialId, 0) > 0;
}
