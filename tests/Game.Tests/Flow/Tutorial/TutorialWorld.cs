/*
 * Sets up a tutorial manager on a headless host, with test doubles that record what the tutorial
 * code asks of them. A test creates a TutorialWorld, builds tutorials with the static helpers,
 * hands them to With to start the manager, then steps Host and inspects the manager, the saves or
 * a condition. Static slots and targets are shared by the whole process, so dispose one world
 * before making the next.
 */
using Corvel.Core;
using Corvel.Tutorial;
using Engine;

namespace Game.Tests.Flow.Tutorials;

/// <summary>A headless world with a tutorial manager, a recording save system and a recording condition.</summary>
internal sealed class TutorialWorld : IDisposable
{
    public TutorialWorld()
    {
        // Both resets come before the host and manager exist, so nothing registered by an earlier
        // world is picked up by the new ones.
        SingletonSlots.ResetAllForTests();
        TutorialTarget.ResetForTests();
        Host = new HeadlessHost();
        Manager = new SceneObject("Tutorials").AddComponent<TutorialManager>();
    }

    public HeadlessHost Host { get; }

    public TutorialManager Manager { get; }

    public RecordingSaveSystem Saves { get; } = new();

    /// <summary>
    /// Runs the manager's start in its required order: data and save system first, then the load,
    /// then activation. Returns this world for chaining.
    /// </summary>
    public TutorialWorld With(params TutorialData[] tutorials)
    {
        var file = new TutorialDataFile();
        file.m_allTutorials.AddRange(tutorials);
        Manager.Initialise(file, Saves);
        Manager.Load();
        Manager.Activate();
        return this;
    }

    /// <summary>
    /// Throws InvalidOperationException when no tutorial has the id; with duplicates the first one
    /// wins.
    /// </summary>
    public TutorialLogic this[string id] => Manager.AllTutorials.First(t => t.TutorialId == id);

    public static TutorialData Tutorial(string id, params ATutorialAction[] steps)
    {
        var data = new TutorialData { Name = id };
        data.m_actions.AddRange(steps);
        return data;
    }

    public static DebugLogAction Say(string text) => new() { m_messageToLog = text };

    public static WaitForFramesAction Frames(int n) => new() { m_frames = n };

    public void Dispose()
    {
        ProcessWideState.EndWorld(Host);
        TutorialTarget.ResetForTests();
    }
}

internal sealed class RecordingSaveSystem : ITutorialSaveSystem
{
    public Dictionary<string, bool> Stored { get; } = new();

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Stored keeps only the last state per id, while Calls keeps the full order, for example
    /// "begin", "intro=1", "end".
    /// </summary>
    public void SaveTutorialState(string tutorialId, bool isComplete)
    {
        Stored[tutorialId] = isComplete;
        Calls.Add(tutorialId + "=" + (isComplete ? 1 : 0));
    }

    public void BeginBulkSave() => Calls.Add("begin");

    public void EndBulkSave() => Calls.Add("end");

    /// <summary>
    /// An id that was never saved counts as not completed.
    /// </summary>
    public bool IsTutorialCompleted(string tutorialId) => Stored.TryGetValue(tutorialId, out bool done) && done;
}

/// <summary>A condition a test turns on and off, counting how often it was asked.</summary>
internal sealed class SwitchCondition : ATutorialCondition
{
    public bool Met { get; set; }

    public int Asked { get; private set; }

    /// <summary>
    /// Counts the question whether or not the condition is met.
    /// </summary>
    public override bool IsConditionMet()
    {
        Asked++;
        return Met;
    }
}
