using System.Numerics;
using Engine;

namespace Tav;

/// <summary>The question whether to leave the game: "Quit" ends the app, "Resume" closes the popup.</summary>
public sealed class QuitGamePopup : UIPopup
{
    public const string ViewName = "QuitGamePopup";
    public const string SceneName = "QuitGamePopup";

    public static readonly Color QuitColor = new(0.8f, 0.3f, 0.25f);

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<QuitGamePopup>(SceneName, ViewKit.PopupSortingOrder);
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.08f, 0.38f), new Vector2(0.92f, 0.62f));
        ViewKit.Localised(ViewKit.Area(panel.SceneObject, "Question", new Vector2(0.06f, 0.52f), new Vector2(0.94f, 0.92f)), "quit.question", 52, ViewKit.TextColor);
        ViewKit.Button(ViewKit.Box(panel.SceneObject, "Resume", new Vector2(0.28f, 0.25f), new Vector2(360f, 120f)), "quit.resume", ViewKit.ButtonColor, popup.Resume);
        ViewKit.Button(ViewKit.Box(panel.SceneObject, "Quit", new Vector2(0.72f, 0.25f), new Vector2(360f, 120f)), "quit.quit", QuitColor, popup.Quit);
    }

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
