namespace Corvel.Core.Platform;

/// <summary>
/// A native dialog with a title, a message and up to three buttons. The pressed button's index
/// (0, 1 or 2) comes back as the message "OnAlertResponse" with the index in decimal, sent to the
/// scene object named in <see cref="Initialise"/>.
/// </summary>
public interface IAlertViewPlatform
{
    void Initialise(string messageReceiver);

    /// <summary>Absent buttons are null.</summary>
    void Show(string title, string message, string? button0, string? button1, string? button2, bool displayAlways);

    bool IsVisible();

    void Hide();
}
