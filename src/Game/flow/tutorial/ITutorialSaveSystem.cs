using Engine;

namespace Corvel.Tutorial;

/// <summary>Where tutorial completion is remembered; the game supplies its own.</summary>
public interface ITutorialSaveSystem
{
    void SaveTutorialState(string tutorialId, bool isComplete);

    void BeginBulkSave();

    void EndBulkSave();

    bool IsTutorialCompleted(string tutorialId);
}

/// <summary>Completion in the preferences store: "tutorial." + id holds 1 when completed, 0 otherwise.</summary>
public sealed class PreferencesTutorialSaveSystem : ITutorialSaveSystem
{
    public const string PREFIX = "tutorial.";

    private bool m_isBulkOperation;

    public void SaveTutorialState(string tutorialId, bool isComplete)
    {
        Preferences.SetInt(PREFIX + tutorialId, isComplete ? 1 : 0);
        if (!m_isBulkOperation)
        {
            Preferences.Save();
        }
    }

    public void BeginBulkSave() => m_isBulkOperation = true;

    public void EndBulkSave()
    {
        m_isBulkOperation = false;
        Preferences.Save();
    }

    public bool IsTutorialCompleted(string tutorialId) => Preferences.GetInt(PREFIX + tutorialId, 0) > 0;
}
