using System.Numerics;
using Corvel.UI;
using Engine;

namespace Tav;

public sealed partial class LoadingPopup
{
    public static readonly Color SpinnerColor = Palette.Spinner;

    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>
    /// The popup's named parts: what it shows once the wait is long enough (the dimmed screen, the turning mark
    /// and the line under it), the mark and the line.
    /// </summary>
    public sealed record ViewParts(SceneObject Look, Spinner Spinner, SmartText Text);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<LoadingPopup>(SceneName, ViewKit.PopupSortingOrder);
        popup.Parts = Lay(popup);
    }

    private static ViewParts Lay(LoadingPopup popup)
    {
        // Presses are taken at once; the look shows only after a while.
        ViewKit.Panel(ViewKit.Fill(popup.SceneObject, "PressBlocker"), Color.Clear, blocksPresses: true);
        var look = ViewKit.Fill(popup.SceneObject, "Look").SceneObject;
        ViewKit.Panel(ViewKit.Fill(look, "Backdrop"), Palette.Backdrop);
        var mark = ViewKit.Box(look, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f));
        for (int i = 0; i < SpinnerDots; i++)
        {
            float angle = i * (MathF.Tau / SpinnerDots);
            var dot = ViewKit.Box(mark.SceneObject, "Dot" + i, new Vector2(0.5f + (0.4f * MathF.Cos(angle)), 0.5f + (0.4f * MathF.Sin(angle))), new Vector2(40f, 40f));
            ViewKit.Panel(dot, SpinnerColor.WithAlpha(1f - (i / (float)SpinnerDots * 0.85f)));
        }
        // Turning clockwise, the leading (brightest) dot goes first.
        var spinner = mark.SceneObject.AddComponent<Spinner>();
        spinner.Speed = -270f;
        var text = ViewKit.Localised(ViewKit.Area(look, "Text", new Vector2(0.1f, 0.36f), new Vector2(0.9f, 0.42f)), "loading.please_wait", 48, SpinnerColor);
        return new ViewParts(look, spinner, text.TextComponent!);
    }
}
