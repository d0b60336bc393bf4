using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Tutorial;

/// <summary>
/// Runs the authored tutorials. Each frame, while active, it walks the tutorials in data-file order:
/// a waiting tutorial whose skip conditions hold is marked completed and saved; when none runs, the
/// first whose start conditions hold starts. A running tutorial performs its steps one after the
/// other, each step ending itself; a run of instant steps completes within one call.
/// </summary>
[ExecutionOrder(-31000)]
public sealed class TutorialManager : Singleton<TutorialManager>
{
    internal bool m_isEnabled = true;
    internal readonly Dictionary<string, TutorialLogic> m_tutorialsByKey = new(StringComparer.Ordinal);
    internal readonly List<TutorialLogic> m_allTutorials = new();
    internal TutorialLogic? m_activeTutorial;
    internal bool m_isActive;
    internal ITutorialSaveSystem? m_saveSystem;

    private Action<TutorialLogic>? m_tutorialEnded;

    /// <summary>Active, enabled and a tutorial is running.</summary>
    public bool IsInTutorial => m_isActive && m_isEnabled && m_activeTutorial != null;

    public IReadOnlyList<TutorialLogic> AllTutorials => m_allTutorials;

    /// <summary>Replaces the tutorials with those of the file, in its order, and keeps the save system. Loads nothing.</summary>
    public void Initialise(TutorialDataFile dataFile, ITutorialSaveSystem saveSystem)
    {
        EndActiveTutorial();
        m_allTutorials.Clear();
        m_tutorialsByKey.Clear();
        var tutorials = dataFile?.AllTutorials;
        if (tutorials != null)
        {
            for (int i = 0; i < tutorials.Count; i++)
            {
                if (tutorials[i] == null)
                {
                    continue;
                }
                var logic = new TutorialLogic(tutorials[i]);
                m_allTutorials.Add(logic);
                m_tutorialsByKey[logic.TutorialId] = logic;
            }
        }
        m_saveSystem = saveSystem;
    }

    /// <summary>Ends the running tutorial and restores every state from the save system.</summary>
    public void Load()
    {
        if (m_saveSystem == null)
        {
            Log.Error(LogID.TUTORIAL, "Unable to load state for TutorialManager - no SaveSystem linked!");
            return;
        }
        EndActiveTutorial();
        for (int i = 0; i < m_allTutorials.Count; i++)
        {
            var tutorial = m_allTutorials[i];
            if (m_saveSystem.IsTutorialCompleted(tutorial.TutorialId))
            {
                tutorial.MarkCompleted();
            }
            else
            {
                tutorial.MarkIdle();
            }
        }
    }

    public void Activate() => m_isActive = true;

    /// <summary>Stops the per-frame checks; returns whether the manager was active.</summary>
    public bool Deactivate()
    {
        bool was = m_isActive;
        m_isActive = false;
        return was;
    }

    /// <summary>False for an id that names no tutorial; else whether it is finished or disabled.</summary>
    public bool IsTutorialFinished(string tutorialId)
        => tutorialId != null && m_tutorialsByKey.TryGetValue(tutorialId, out var tutorial) && tutorial.IsCompleted;

    /// <summary>Sets the tutorial waiting again, saves it as not complete, and ends it when it is running.</summary>
    public void ResetTutorial(string tutorialId)
    {
        if (!TryGet(tutorialId, out var tutorial))
        {
            return;
        }
        tutorial.MarkIdle();
        Save(tutorial);
        if (tutorial == m_activeTutorial)
        {
            EndActiveTutorial();
        }
    }

    public void ResetAll(bool save)
    {
        EndActiveTutorial();
        for (int i = 0; i < m_allTutorials.Count; i++)
        {
            m_allTutorials[i].MarkIdle();
        }
        if (save)
        {
            SaveAll();
        }
    }

    /// <summary>Ends the running tutorial and marks every tutorial completed, saved in one bulk save.</summary>
    public void Skip()
    {
        EndActiveTutorial();
        for (int i = 0; i < m_allTutorials.Count; i++)
        {
            m_allTutorials[i].MarkCompleted();
        }
        SaveAll();
    }

    public void StartBulkSave() => m_saveSystem?.BeginBulkSave();

    public void EndBulkSave() => m_saveSystem?.EndBulkSave();

    /// <summary>Tells every step of every tutorial whether its tutorial is saved as completed.</summary>
    public void UpdateTutorialStates()
    {
        for (int i = 0; i < m_allTutorials.Count; i++)
        {
            var tutorial = m_allTutorials[i];
            bool completed = m_saveSystem?.IsTutorialCompleted(tutorial.TutorialId) ?? false;
            var steps = tutorial.Data.Actions;
            for (int s = 0; s < steps.Count; s++)
            {
                steps[s].OnLoaded(completed);
            }
        }
    }

    /// <summary>Marks the tutorial completed and saves it; a running tutorial keeps running.</summary>
    public void INTERNAL_MarkAndSaveCompleted(string tutorialId)
    {
        if (!TryGet(tutorialId, out var tutorial))
        {
            return;
        }
        tutorial.m_currentState = TutorialStates.Completed;
        Save(tutorial);
    }

    protected override void OnUpdate()
    {
        if (!m_isEnabled || !m_isActive || m_allTutorials.Count == 0)
        {
            return;
        }
        for (int i = 0; i < m_allTutorials.Count; i++)
        {
            var tutorial = m_allTutorials[i];
            if (tutorial != m_activeTutorial && tutorial.CanSkip)
            {
                tutorial.MarkCompleted();
                Save(tutorial);
                continue;
            }
            if (m_activeTutorial == null && tutorial.CanStart)
            {
                StartTutorial(tutorial);
            }
        }
    }

    private void StartTutorial(TutorialLogic tutorial)
    {
        m_tutorialEnded ??= OnTutorialEnded;
        tutorial.OnComplete += m_tutorialEnded;
        m_activeTutorial = tutorial;
        tutorial.Start();
    }

    private void OnTutorialEnded(TutorialLogic tutorial)
    {
        if (tutorial == m_activeTutorial)
        {
            EndActiveTutorial();
        }
        else
        {
            tutorial.OnComplete -= m_tutorialEnded;
        }
        Save(tutorial);
    }

    private void EndActiveTutorial()
    {
        var tutorial = m_activeTutorial;
        if (tutorial == null)
        {
            return;
        }
        tutorial.TidyUpCurrentStep();
        if (m_tutorialEnded != null)
        {
            tutorial.OnComplete -= m_tutorialEnded;
        }
        m_activeTutorial = null;
    }

    private void Save(TutorialLogic tutorial) => m_saveSystem?.SaveTutorialState(tutorial.TutorialId, tutorial.CurrentState == TutorialStates.Completed);

    private void SaveAll()
    {
        if (m_saveSystem == null)
        {
            return;
        }
        m_saveSystem.BeginBulkSave();
        for (int i = 0; i < m_allTutorials.Count; i++)
        {
            Save(m_allTutorials[i]);
        }
        m_saveSystem.EndBulkSave();
    }

    // An id naming no tutorial (a typo in authored data) must not fail inside the per-frame update.
    private bool TryGet(string tutorialId, out TutorialLogic tutorial)
    {
        if (tutorialId != null && m_tutorialsByKey.TryGetValue(tutorialId, out tutorial!))
        {
            return true;
        }
        Log.Error(LogID.TUTORIAL, "No tutorial with id \"" + tutorialId + "\"; ignored");
        tutorial = null!;
        return false;
    }
}

/// <summary>Gives the tutorial manager its data with the stock preferences save system, and activates it.</summary>
public sealed class PreferencesTutorialInitialiser : Component
{
    internal TutorialDataFile? m_tutorialData;

    public TutorialDataFile? TutorialData
    {
        get => m_tutorialData;
        set => m_tutorialData = value;
    }

    private bool m_done;

    protected override void OnWake() => TryInitialise();

    // Scenes built in code hand the data over after the component woke: it is taken at start then.
    protected override void OnStart()
    {
        if (!m_done && !TryInitialise())
        {
            Log.Error(LogID.TUTORIAL, "PreferencesTutorialInitialiser has no tutorial data");
        }
    }

    private bool TryInitialise()
    {
        if (m_tutorialData == null)
        {
            return false;
        }
        var manager = TutorialManager.Instance;
        manager.Initialise(m_tutorialData, new PreferencesTutorialSaveSystem());
        manager.Activate();
        m_done = true;
        return true;
    }
}
