using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>The credits popup's scene, "CreditsPopup": a tall panel with the credits label and a close button.</summary>
public static class CreditsPopupLayout
{
    public const string SceneName = "CreditsPopup";

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene) => Build();

    public static CreditsPopup Build()
    {
        var rootObject = ViewKit.RootObject("CreditsPopup", ViewKit.PopupSortingOrder);
        rootObject.SetActive(false);
        var popup = rootObject.AddComponent<CreditsPopup>();
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.06f, 0.08f), new Vector2(0.94f, 0.92f)).SceneObject;
        ViewKit.Localised(ViewKit.Area(panel, "Title", new Vector2(0.05f, 0.91f), new Vector2(0.95f, 0.98f)), "settings.credits", 60, Palette.Text);
        popup.CreditsText = ViewKit.Text(ViewKit.Area(panel, "Credits", new Vector2(0.07f, 0.14f), new Vector2(0.93f, 0.9f)), 36, Palette.Text, TextAnchor.UpperCenter);
        ViewKit.Button(ViewKit.Area(panel, "Close", new Vector2(0.25f, 0.03f), new Vector2(0.75f, 0.11f)), "settings.close", Palette.Button, popup.ClosePopup);
        rootObject.SetActive(true);
        return popup;
    }
}
