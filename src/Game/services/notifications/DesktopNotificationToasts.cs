using System.Numerics;
using Corvel.Core.Platform;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Corvel.Notifications;

/// <summary>
/// Shows the desktop scheduler's due notifications in the window, one at a time at the top of the
/// screen for a few seconds each: those due since the last run when the game starts, and any whose
/// fire time passes while it runs. Each is shown once, on a canvas of its own under the dialogs, which
/// scales with large windows as the dialogs' does.
/// </summary>
public sealed class DesktopNotificationToasts : Component
{
    public const float ShowSeconds = 5f;

    private const float Margin = 16f;

    // Below the colony's count labels at the top of the window.
    private const float TopOffset = 96f;
    private const float Padding = 14f;
    private const float TitleSize = 24f;
    private const float MessageSize = 20f;

    private static readonly Color s_panel = new(0.12f, 0.14f, 0.18f, 0.92f);
    private static readonly Color s_title = new(1f, 1f, 1f, 1f);
    private static readonly Color s_message = new(0.85f, 0.88f, 0.92f, 1f);

    private readonly List<LocalNotificationsPlatform_Desktop.Scheduled> m_due = new();
    private readonly Queue<(string Title, string Message)> m_waiting = new();
    private readonly List<string> m_lines = new();
    private float m_linesWidth = -1f;
    private (string Title, string Message)? m_showing;
    private float m_shownFor;
    private World? m_world;
    private Canvas? m_canvas;
    private Engine.UI.Image? m_panel;
    private Label? m_title;
    private Label? m_message;
    private (string Title, string Message)? m_laidOut;
    private float m_laidOutHeight;

    /// <summary>The toast on screen now, if any.</summary>
    public (string Title, string Message)? Showing => m_showing;

    /// <summary>Every toast shown so far, in order.</summary>
    public List<(string Title, string Message)> Shown { get; } = new();

    protected override void OnEnabled()
    {
        m_world = SceneObject.World;
        m_laidOut = null;
    }

    protected override void OnDisabled()
    {
        m_world = null;
        if (m_canvas != null && !m_canvas.IsDestroyed)
        {
            m_canvas.SceneObject.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        Advance();
        Present();
    }

    private void Advance()
    {
        if (LocalNotifications.Exists && LocalNotifications.Instance.Platform is LocalNotificationsPlatform_Desktop scheduler
            && scheduler.TakeDue(NotificationClock.UtcNow, m_due))
        {
            foreach (var entry in m_due)
            {
                m_waiting.Enqueue(entry.Texts());
            }
            m_due.Clear();
        }
        if (m_showing != null)
        {
            m_shownFor += SceneObject.World.TimeState.UnscaledDeltaTime;
            if (m_shownFor < ShowSeconds)
            {
                return;
            }
            m_showing = null;
        }
        if (m_waiting.Count > 0)
        {
            m_showing = m_waiting.Dequeue();
            m_shownFor = 0f;
            m_linesWidth = -1f;
            Shown.Add(m_showing.Value);
        }
    }

    /// <summary>Shows the current toast on the canvas, laid out again only for a new toast or screen width.</summary>
    private void Present()
    {
        if (m_world == null)
        {
            return;
        }
        if (m_showing is not { } toast)
        {
            if (m_canvas != null && !m_canvas.IsDestroyed)
            {
                m_canvas.SceneObject.SetActive(false);
            }
            m_laidOut = null;
            return;
        }
        EnsureCanvas();
        m_canvas!.SceneObject.SetActive(true);
        float scale = Corvel.Core.Platform.AlertViewLayout.ScaleFor(m_world.Screen.Width, m_world.Screen.Height);
        m_canvas.ScaleFactor = scale;
        float width = m_world.Screen.Width / scale;
        float height = m_world.Screen.Height / scale;
        float textWidth = width - (2f * (Margin + Padding));
        if (m_laidOut == toast && textWidth == m_linesWidth && height == m_laidOutHeight)
        {
            return;
        }
        m_laidOut = toast;
        m_laidOutHeight = height;
        Wrap(toast.Message, textWidth);
        float boxHeight = (Padding * 3f) + TitleSize + (m_lines.Count * (MessageSize + 4f));
        float boxTop = height - TopOffset;
        ScreenLabels.Place(m_panel!, new Rect(Margin, boxTop - boxHeight, width - (2f * Margin), boxHeight));
        float top = boxTop - Padding;
        m_title!.Text = Drawn(m_title, toast.Title);
        ScreenLabels.PlaceLine(m_title, Margin + Padding, top, textWidth);
        top -= TitleSize + Padding;
        for (int i = 0; i < m_lines.Count; i++)
        {
            m_lines[i] = Drawn(m_message!, m_lines[i]);
        }
        m_message!.Text = string.Join('\n', m_lines);
        ScreenLabels.Place(m_message, new Rect(Margin + Padding, top - (m_lines.Count * (MessageSize + 4f)) - 4f, textWidth, (m_lines.Count * (MessageSize + 4f)) + 4f));
    }

    private void EnsureCanvas()
    {
        if (m_canvas != null && !m_canvas.IsDestroyed)
        {
            return;
        }
        m_canvas = ScreenLabels.Canvas(SceneObject, "Notification Toast Canvas", AlertViewOverlay.SortingOrder - 100);
        var root = m_canvas.SceneObject;
        m_panel = ScreenLabels.Box(root, "Panel", s_panel);
        m_title = ScreenLabels.Text(root, "Title", (int)TitleSize, s_title);
        m_message = ScreenLabels.Text(root, "Message", (int)MessageSize, s_message);
    }

    // The message in lines that fit the toast, as the desktop's dialogs break theirs; laid out once per toast and width.
    private void Wrap(string message, float textWidth)
    {
        m_linesWidth = textWidth;
        m_lines.Clear();
        m_lines.AddRange(AlertViewLayout.Wrap(message, textWidth, MessageSize));
    }

    // A plain label draws characters as given: a right-to-left text is shaped, line by line put in
    // drawing order, and set against the right edge.
    private static string Drawn(Label label, string text)
    {
        string shown = DisplayLine.Of(text, out bool rightToLeft);
        label.Alignment = rightToLeft ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        return shown;
    }
}
