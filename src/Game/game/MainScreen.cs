namespace Tav;

/// <summary>The colony's own screen, "MainScreen" of the scene "MainScene". Its widgets come later.</summary>
public sealed class MainScreen : UIScreen
{
    public const string ViewName = "MainScreen";
    public const string SceneName = "MainScene";
    public const string QuitTrigger = "GoToQuitGamePopup";

    /// <summary>The back key on the meadow asks whether to quit.</summary>
    public override void PerformCustomBackBehaviour() => Trigger(QuitTrigger);
}
