using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// Asks the player to allow notifications; "next" starts the push registration without waiting for its
/// answer (which comes at once where there are no push services) and closes the popup.
/// </summary>
public sealed class NotificationsPopup : UIPopup
{
    public const string ViewName = "NotificationsPopup";
    public const string SceneName = "NotificationsPopup";

    public static void Register() => Scenes.Register(SceneName, Build);

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
    }

    public void OnNextClicked()
    {
        _ = TavNotif.Instance.RegisterForNotifications();
        ClosePopup();
    }

    public static void Build(Scene scene) => Build();

    public static NotificationsPopup Build()
    {
        var popup = ViewKit.Root<NotificationsPopup>(ViewName, ViewKit.PopupSortingOrder);
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.08f, 0.34f), new Vector2(0.92f, 0.66f)).SceneObject;
        ViewKit.Localised(ViewKit.Area(panel, "Text", new Vector2(0.06f, 0.4f), new Vector2(0.94f, 0.92f)), "notifications_prompt.body", 46, Palette.Text);
        ViewKit.Button(ViewKit.Area(panel, "Next", new Vector2(0.25f, 0.1f), new Vector2(0.75f, 0.32f)), "notifications_prompt.next", Palette.Button, popup.OnNextClicked);
        return popup;
    }
}
