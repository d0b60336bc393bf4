using System.Globalization;
using Corvel.Core.Storage;
using Corvel.UI;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;
using Profile;

namespace Tav;

/// <summary>
/// A label showing the player's backend user id, for support: the signed-in user's, or else the last
/// one stored under "LastVantorId"; with neither the label keeps what it shows.
/// Lifecycle: set its label before it starts; when it starts it shows a dash and follows the user
/// service's logins (the backend connection has set its services up by then); destroyed, it stops.
/// </summary>
public sealed class VantorIDDisplay : Component
{
    /// <summary>Shown until an id is known (offline on a first run): a dash, so the label never reads as blank.</summary>
    public const string NoIdText = "\u2014";

    private SmartText? m_vantorIDText;
    private UserService? m_service;
    private Action<User?>? m_update;

    public SmartText? Label
    {
        get => m_vantorIDText;
        set => m_vantorIDText = value;
    }

    protected override void OnStart()
    {
        if (m_vantorIDText != null)
        {
            m_vantorIDText.text = NoIdText;
        }
        m_service = CoreObjectManager.ServiceManager?.GetService<UserService>();
        if (m_service == null)
        {
            // Offline, or before the connection has started: the stored id is all there is.
            UpdateText(null);
            return;
        }
        m_update ??= UpdateText;
        m_service.LoginChanged += m_update;
        UpdateText(m_service.CurrentUser);
    }

    protected override void OnDestroyed()
    {
        if (m_service != null && m_update != null)
        {
            m_service.LoginChanged -= m_update;
        }
        m_service = null;
    }

    public void UpdateText(User? user)
    {
        if (m_vantorIDText == null)
        {
            return;
        }
        if (user != null)
        {
            m_vantorIDText.text = user.VantorID.ToString(CultureInfo.InvariantCulture);
        }
        else if (KeyValueStorage.Contains(UserManager.LastVantorIdKey))
        {
            m_vantorIDText.text = StoredCounters.GetLong(UserManager.LastVantorIdKey, 0).ToString(CultureInfo.InvariantCulture);
        }
    }
}
