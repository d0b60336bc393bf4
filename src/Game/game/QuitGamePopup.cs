using Engine;

namespace Tav;

/// <summary>The question whether to leave the game: "Quit" ends the app, "Resume" closes the popup.</summary>
public sealed partial class QuitGamePopup : UIPopup
{
    public const string ViewName = "QuitGamePopup";
    public const string SceneName = "QuitGamePopup";

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
    }

    /// <summary>Asks the engine to end the app (the quit notifications still run).</summary>
    public void Quit() => AppInfo.Quit();

    /// <summary>Closes the popup; the game goes on.</summary>
    public void Resume() => ClosePopup();
}
