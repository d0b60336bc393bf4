using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Vantor.AppIntegration;

/// <summary>
/// Shows a one-button native alert when the backend refuses the app's version (error 1150); the
/// button opens <see cref="URL"/> (the store page). While the alert is visible further refusals do
/// nothing, so it shows once at a time. The handler never stops the app or the connection. The
/// alert view is created on the first refusal and lives as long as the handler.
/// </summary>
public class ForceUpgradeHandler : Component
{
    public const string StandardTitle = "Update required";
    public const string StandardBody = "A new version of the game is available. Please update to keep playing.";
    public const string StandardButton = "Update";

    internal string m_title = string.Empty;
    internal string m_body = string.Empty;
    internal string m_button = string.Empty;
    internal string m_url = string.Empty;
    private AlertView? m_alertView;

    public virtual string Title
    {
        get => m_title;
        set => m_title = value;
    }

    public virtual string Body
    {
        get => m_body;
        set => m_body = value;
    }

    public virtual string Button
    {
        get => m_button;
        set => m_button = value;
    }

    public virtual string URL
    {
        get => m_url;
        set => m_url = value;
    }

    /// <summary>The alert, once the first refusal created it.</summary>
    public AlertView? AlertView => m_alertView;

    public virtual void HandleUpgradeError(Request request)
    {
        if (m_alertView == null)
        {
            m_alertView = new AlertView(SceneObject);
            m_alertView.ButtonPressed += OnButtonPressed;
        }
        if (m_alertView.IsVisible())
        {
            return;
        }
        Log.Warning(LogID.VANTOR, "The backend refused this version of the app; asking the player to upgrade.");
        m_alertView.ShowAlways(Title, Body, Button);
    }

    /// <summary>
    /// Texts for a handler that nothing was assigned to: plain words instead of placeholders, and
    /// the game's store link.
    /// </summary>
    internal void UseStandardTexts()
    {
        Log.Verbose(LogID.VANTOR, "No forced-upgrade handler is assigned to the backend connection; using the standard texts.");
        m_title = StandardTitle;
        m_body = StandardBody;
        m_button = StandardButton;
        m_url = Links.RateGame();
    }

    private void OnButtonPressed(int index) => AppInfo.OpenUrl(URL);
}
