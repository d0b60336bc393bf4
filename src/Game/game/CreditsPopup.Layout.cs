using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class CreditsPopup
{
    public const string SceneName = "CreditsPopup";

    /// <summary>The popup's named parts: the credits label and the close button.</summary>
    public sealed record ViewParts(SmartText Credits, TavButton Close);

    /// <summary>The popup's named parts, set before it wakes (none when it was put together by hand).</summary>
    public ViewParts? Parts { get; private set; }

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene) => Build();

    /// <summary>The credits popup's scene: a tall panel with the credits label and a close button.</summary>
    public static CreditsPopup Build()
    {
        var rootObject = ViewKit.RootObject(SceneName, ViewKit.PopupSortingOrder);
        rootObject.SetActive(false);
        var popup = rootObject.AddComponent<CreditsPopup>();
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.06f, 0.08f), new Vector2(0.94f, 0.92f)).SceneObject;
        ViewKit.Localised(ViewKit.Area(panel, "Title", new Vector2(0.05f, 0.91f), new Vector2(0.95f, 0.98f)), "settings.credits", 60, Palette.Text);
        var credits = ViewKit.Text(ViewKit.Area(panel, "Credits", new Vector2(0.07f, 0.14f), new Vector2(0.93f, 0.9f)), 36, Palette.Text, TextAnchor.UpperCenter);
        var close = ViewKit.Button(ViewKit.Area(panel, "Close", new Vector2(0.25f, 0.03f), new Vector2(0.75f, 0.11f)), "settings.close", Palette.Button, popup.ClosePopup);
        popup.Parts = new ViewParts(credits, close);
        popup.CreditsText = credits;
        rootObject.SetActive(true);
        return popup;
    }
}
