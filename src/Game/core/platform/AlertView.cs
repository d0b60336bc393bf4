using Corvel.Core.Components;
using Corvel.Core.Logging;
using Corvel.Core.Platform;
using Engine;

namespace Corvel.Core;

/// <summary>
/// A native dialog with a title, a message and up to three buttons; <see cref="ButtonPressed"/>
/// tells which one the player chose. Each view has its own listener object (a child of the given
/// parent) to which the platform sends its answer; the view lives as long as its owner keeps it.
/// </summary>
public sealed class AlertView
{
    public static readonly int AlertViewCategory = ConsoleLog.CreateCategory("AlertView");

    private static int s_alertViewCount;

    private Action<int>? m_buttonPressed;
    private readonly IAlertViewPlatform m_alertView;
    private readonly SceneObject m_gameObject;
    private readonly AlertViewEventsComponent m_component;

    public AlertView(SceneObject? parentObject)
    {
        int count = Interlocked.Increment(ref s_alertViewCount);
        m_gameObject = new SceneObject("AlertViewListener_" + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (parentObject != null)
        {
            m_gameObject.SetParent(parentObject);
        }
        m_component = m_gameObject.AddComponent<AlertViewEventsComponent>();
        m_component.AlertView = this;
        m_alertView = PlatformLayers.CreateAlertView();
        m_alertView.Initialise(m_gameObject.Name);
    }

    /// <summary>Raised with the index (0, 1 or 2) of the pressed button.</summary>
    public event Action<int> ButtonPressed
    {
        add => Delegates.Combine(ref m_buttonPressed, value);
        remove => Delegates.Remove(ref m_buttonPressed, value);
    }

    /// <summary>The listener object the platform answers to.</summary>
    public SceneObject ListenerObject => m_gameObject;

    public void Show(string title, string message, string button0) => m_alertView.Show(title, message, button0, null, null, false);

    public void Show(string title, string message, string button0, string button1)
        => m_alertView.Show(title, message, button0, button1, null, false);

    public void Show(string title, string message, string button0, string button1, string button2)
        => m_alertView.Show(title, message, button0, button1, button2, false);

    /// <summary>One button; the dialog stays up after it is pressed.</summary>
    public void ShowAlways(string title, string message, string button0) => m_alertView.Show(title, message, button0, null, null, true);

    public bool IsVisible() => m_alertView.IsVisible();

    public void Hide() => m_alertView.Hide();

    internal void OnResponse(int index)
    {
        if (index is < 0 or > 2)
        {
            Log.Info(AlertViewCategory, "Unrecognised AlertView Response Code: {0}", index);
            return;
        }
        m_buttonPressed?.Invoke(index);
    }

    internal static void ResetCountForTests() => s_alertViewCount = 0;
}
