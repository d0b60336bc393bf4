using Engine;

namespace Tav;

/// <summary>
/// Asks the player to allow notifications; "next" starts the push registration without waiting for its
/// answer (which comes at once where there are no push services) and closes the popup.
/// </summary>
public sealed partial class NotificationsPopup : UIPopup
{
    public const string ViewName = "NotificationsPopup";
    public const string SceneName = "NotificationsPopup";

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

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
}
