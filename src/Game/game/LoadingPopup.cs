using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The popup the consent gate shows while it fetches the player's consent status: a dimmed screen
/// that takes every press, a turning loading mark and a line of text. Opened and closed by the gate.
/// </summary>
public sealed class LoadingPopup : UIPopup
{
    public const string ViewName = "LoadingPopup";
    public const string SceneName = "LoadingPopup";

    /// <summary>Dots around the loading mark, fading from the leading one.</summary>
    public const int SpinnerDots = 8;

    public static readonly Color SpinnerColor = Palette.Spinner;

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<LoadingPopup>(SceneName, ViewKit.PopupSortingOrder);
        ViewKit.Panel(ViewKit.Fill(popup.SceneObject, "Backdrop"), Palette.Backdrop, blocksPresses: true);
        var mark = ViewKit.Box(popup.SceneObject, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f));
        for (int i = 0; i < SpinnerDots; i++)
        {
            float angle = i * (MathF.Tau / SpinnerDots);
            var dot = ViewKit.Box(mark.SceneObject, "Dot" + i, new Vector2(0.5f + (0.4f * MathF.Cos(angle)), 0.5f + (0.4f * MathF.Sin(angle))), new Vector2(40f, 40f));
            ViewKit.Panel(dot, SpinnerColor.WithAlpha(1f - (i / (float)SpinnerDots * 0.85f)));
        }
        // Turning clockwise, the leading (brightest) dot goes first.
        mark.SceneObject.AddComponent<Spinner>().Speed = -270f;
        ViewKit.Localised(ViewKit.Area(popup.SceneObject, "Text", new Vector2(0.1f, 0.36f), new Vector2(0.9f, 0.42f)), "loading.please_wait", 48, SpinnerColor);
    }

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
    }
}
