using System.Globalization;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Core.Components;

/// <summary>
/// The listener object's component of an <see cref="AlertView"/>: the platform's answer arrives
/// here by name and is passed to the owning view. Answers are outside input: text that is not a
/// whole number is logged and dropped.
/// </summary>
public sealed class AlertViewEventsComponent : Engine.Component
{
    public const string AlertResponseMessage = "OnAlertResponse";

    private AlertView? m_alertView;

    public AlertView? AlertView
    {
        get => m_alertView;
        set => m_alertView = value;
    }

    public void OnAlertResponse(string message)
    {
        Log.Info(AlertView.AlertViewCategory, "OnAlertResponse");
        if (!int.TryParse(message?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index))
        {
            Log.Warning(AlertView.AlertViewCategory, "Malformed AlertView response '{0}' dropped.", message);
            return;
        }
        m_alertView?.OnResponse(index);
    }
}
