/*
 * Lays out the quit question as a framed panel, a line of text over two buttons whose presses run
 * the popup's own Resume and Quit methods.
 */
using System.Numerics;
using Engine;

namespace Tav;

public sealed partial class QuitGamePopup
{
    public static readonly Color QuitColor = Palette.Danger;

    /// <summary>
    /// The two centres lie 0.44 of the panel's width apart (0.28 and 0.72), so answers 360 wide
    /// stay clear of each other only on a panel wider than about 818.
    /// </summary>
    private static readonly Vector2 AnswerSize = new(360f, 120f);

    /// <summary>The popup's named parts: its two answers.</summary>
    public sealed record ViewParts(TavButton Resume, TavButton Quit);

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<QuitGamePopup>(SceneName, ViewKit.PopupSortingOrder);
        // Parts is null until Lay returns, and Lay needs the component first because the buttons
        // bind to its methods.
        popup.Parts = Lay(popup);
    }

    private static ViewParts Lay(QuitGamePopup popup)
    {
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.08f, 0.38f), new Vector2(0.92f, 0.62f)).SceneObject;
        ViewKit.Localised(ViewKit.Area(panel, "Question", new Vector2(0.06f, 0.52f), new Vector2(0.94f, 0.92f)), "quit.question", 52, Palette.Text);
        var resume = ViewKit.Button(ViewKit.Box(panel, "Resume", new Vector2(0.28f, 0.25f), AnswerSize), "quit.resume", Palette.Button, popup.Resume);
        var quit = ViewKit.Button(ViewKit.Box(panel, "Quit", new Vector2(0.72f, 0.25f), AnswerSize), "quit.quit", Palette.Danger, popup.Quit);
        CaptionRow.Share(panel, resume, quit);
        return new ViewParts(resume, quit);
    }
}
