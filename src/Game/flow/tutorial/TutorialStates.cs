namespace Corvel.Tutorial;

public enum TutorialStates
{
    /// <summary>Waiting to start.</summary>
    Idle = 0,
    Running = 1,

    /// <summary>Finished, not remembered across a restart.</summary>
    UnsavedComplete = 2,

    /// <summary>Finished and remembered.</summary>
    Completed = 3,
}
