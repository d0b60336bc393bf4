using Corvel.Core.Logging;
using Engine;

namespace Corvel.Tutorial;

/// <summary>
/// Hands the tutorial manager the game's tutorials and its save system when it wakes, reads back which
/// tutorials are done and lets the manager run them from the next frame. Placed in the game scene after
/// the tutorial manager (see <see cref="Create"/>).
/// </summary>
public sealed class TavTutorialInitialiser : Component
{
    public const string DataPath = "tutorial/TavTutorials";

    /// <summary>The first visit's tutorial in the data: its card greets a new player on the main screen.</summary>
    public const string WelcomeTutorial = "welcome";

    private TutorialDataFile? m_tutorialData;

    /// <summary>The tutorials to run; set before the component wakes (the authored file when none is set).</summary>
    public TutorialDataFile? TutorialData
    {
        get => m_tutorialData;
        set => m_tutorialData = value;
    }

    protected override void OnWake()
    {
        var data = m_tutorialData ??= LoadAuthored();
        var manager = TutorialManager.Instance;
        manager.Initialise(data, new TavTutorialSaveSystem());
        manager.Load();
        manager.Activate();
    }

    /// <summary>The authored tutorials; none, with an error, when the file is missing or unreadable.</summary>
    public static TutorialDataFile LoadAuthored()
    {
        var data = Resources.Load<TutorialDataFile>(DataPath);
        if (data == null)
        {
            Log.Error(LogID.TUTORIAL, "The tutorial data '" + DataPath + "' could not be loaded; no tutorial will run");
            return new TutorialDataFile();
        }
        return data;
    }

    /// <summary>The game's tutorial objects: the card view and this initialiser (which starts the manager when it is missing).</summary>
    public static TavTutorialInitialiser Create()
    {
        Tav.Tutorial.TavTutorialView.Create();
        return new SceneObject("TutorialInitialiser").AddComponent<TavTutorialInitialiser>();
    }
}
