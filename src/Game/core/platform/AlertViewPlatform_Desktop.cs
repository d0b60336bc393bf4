namespace Corvel.Core.Platform;

/// <summary>
/// The desktop's dialog: a modal over the game, kept in <see cref="DesktopAlertViews"/> and drawn
/// by <see cref="AlertViewOverlay"/> (or by the host). A pressed button answers as the phone does.
/// </summary>
public sealed class AlertViewPlatform_Desktop : IAlertViewPlatform
{
    private string m_receiver = string.Empty;

    public void Initialise(string messageReceiver) => m_receiver = messageReceiver;

    public void Show(string title, string message, string? button0, string? button1, string? button2, bool displayAlways)
        => DesktopAlertViews.Show(this, m_receiver, title, message, new[] { button0, button1, button2 }, displayAlways);

    public bool IsVisible() => DesktopAlertViews.IsShown(this);

    public void Hide() => DesktopAlertViews.Hide(this);
}
