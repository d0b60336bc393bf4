namespace Corvel.Core.Platform;

/// <summary>A platform without native dialogs: nothing is shown and nothing answers.</summary>
public sealed class AlertViewPlatform_Stub : IAlertViewPlatform
{
    public void Initialise(string messageReceiver)
    {
    }

    public void Show(string title, string message, string? button0, string? button1, string? button2, bool displayAlways)
    {
    }

    public bool IsVisible() => false;

    public void Hide()
    {
    }
}
