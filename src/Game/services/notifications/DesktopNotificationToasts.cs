using System.Numerics;
using Engine;

namespace Corvel.Notifications;

/// <summary>
/// Shows the desktop scheduler's due notifications in the window, one at a time at the top of the
/// screen for a few seconds each: those due since the last run when the game starts, and any whose
/// fire time passes while it runs. Each is shown once.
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

    /// <summary>The toast on screen now, if any.</summary>
    public (string Title, string Message)? Showing => m_showing;

    /// <summary>Every toast shown so far, in order.</summary>
    public List<(string Title, string Message)> Shown { get; } = new();

    protected override void OnEnabled()
    {
        m_world = SceneObject.World;
        m_world.ScreenOverlay += Draw;
    }

    protected override void OnDisabled()
    {
        if (m_world != null)
        {
            m_world.ScreenOverlay -= Draw;
            m_world = null;
        }
    }

    protected override void OnUpdate()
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

    private void Draw(IDrawBackend backend)
    {
        if (m_showing is not { } toast || m_world == null)
        {
            return;
        }
        float width = m_world.Screen.Width;
        float height = m_world.Screen.Height;
        float textWidth = width - (2f * (Margin + Padding));
        if (textWidth != m_linesWidth)
        {
            Wrap(toast.Message, textWidth);
        }
        float boxHeight = (Padding * 3f) + TitleSize + (m_lines.Count * (MessageSize + 4f));
        float boxTop = height - TopOffset;
        backend.DrawScreenRect(new Rect(Margin, boxTop - boxHeight, width - (2f * Margin), boxHeight), s_panel);
        float top = boxTop - Padding;
        backend.DrawScreenText(toast.Title, new Vector2(Margin + Padding, top), TitleSize, s_title);
        top -= TitleSize + Padding;
        foreach (string line in m_lines)
        {
            backend.DrawScreenText(line, new Vector2(Margin + Padding, top), MessageSize, s_message);
            top -= MessageSize + 4f;
        }
    }

    // The message in lines that fit the toast, broken between words; laid out once per toast and width.
    private void Wrap(string message, float textWidth)
    {
        m_linesWidth = textWidth;
        m_lines.Clear();
        int perLine = Math.Max(8, (int)(textWidth / Corvel.Core.Platform.AlertViewLayout.EstimateWidth("M", MessageSize)));
        var line = new System.Text.StringBuilder();
        foreach (string word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > perLine)
            {
                m_lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0)
            {
                line.Append(' ');
            }
            line.Append(word);
        }
        if (line.Length > 0 || m_lines.Count == 0)
        {
            m_lines.Add(line.ToString());
        }
    }
}
