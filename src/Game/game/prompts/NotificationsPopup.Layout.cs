/*
 * Builds the notification prompt's panel, text and single button in code, and registers that
 * builder under the scene's name.
 */
using System.Numerics;
using Engine;

namespace Tav;

public sealed partial class NotificationsPopup
{
    /// <summary>The popup's named parts: its one answer.</summary>
    public sealed record ViewParts(TavButton Next);

    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>
    /// Fits the shape registration expects; the scene passed in is not used.
    /// </summary>
    public static void Build(Scene scene) => Build();

    public static NotificationsPopup Build()
    {
        var popup = ViewKit.Root<NotificationsPopup>(ViewName, ViewKit.PopupSortingOrder);
        // Corners are fractions of the surrounding area: 0.08 to 0.92 gives 84% of the width, 0.34
        // to 0.66 gives 32% of the height.
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.08f, 0.34f), new Vector2(0.92f, 0.66f)).SceneObject;
        ViewKit.Localised(ViewKit.Area(panel, "Text", new Vector2(0.06f, 0.4f), new Vector2(0.94f, 0.92f)), "notifications_prompt.body", 46, Palette.Text);
        var next = ViewKit.Button(ViewKit.Area(panel, "Next", new Vector2(0.25f, 0.1f), new Vector2(0.75f, 0.32f)), "notifications_prompt.next", Palette.Button, popup.OnNextClicked);
        popup.Parts = new ViewParts(next);
        return popup;
    }
}
