#if DEBUG
using System.Text;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.UI;

/// <summary>
/// A panel that mirrors the newest engine log lines on screen, for debug builds only.
/// Lifecycle: waking subscribes to <see cref="EngineLog.MessageLogged"/> (and logs that it is ready);
/// destroying unsubscribes. Every line becomes one entry, "[kind] text", a line break and the stack
/// trace; only the newest <see cref="MaxLogs"/> are kept and shown, oldest first, each followed by a
/// line break. On a label that reads markup the kind is coloured and the logged text is escaped, so a
/// message can never restyle or break the panel; a plain label gets the entries as written.
/// A line logged while the panel writes its own text (its label logging a problem) is kept and shown
/// with the next line, never written re-entrantly. Lines from other threads reach the panel at the
/// next frame, on the main thread.
/// </summary>
public class ConsoleViewer : Component
{
    private const string KindColour = "#05F";

    private static readonly string[] s_kindNames = Enum.GetNames<LogSeverity>();

    private SceneObject? m_panel;
    private ITextTarget? m_text;
    private int m_maxLogs = 30;
    private readonly Queue<string> m_logs = new();
    private readonly StringBuilder m_StringBuilder = new();
    private LogMessageHandler? m_handler;
    private SendOrPostCallback? m_post;
    private int m_mainThread;
    private bool m_writing;

    /// <summary>The object of the panel, which <see cref="ToggleConsole"/> shows and hides.</summary>
    public SceneObject? Panel
    {
        get => m_panel;
        set => m_panel = value;
    }

    /// <summary>The label that shows the entries (see <see cref="TextTarget"/>); setting it shows what is kept so far.</summary>
    public ITextTarget? LogText
    {
        get => m_text;
        set
        {
            m_text = value;
            Refresh();
        }
    }

    /// <summary>How many of the newest entries are kept; below 0 counts as 0.</summary>
    public int MaxLogs
    {
        get => m_maxLogs;
        set
        {
            m_maxLogs = Math.Max(0, value);
            Trim();
        }
    }

    /// <summary>The entries kept, oldest first.</summary>
    public IReadOnlyCollection<string> Entries => m_logs;

    public void ToggleConsole()
    {
        if (m_panel != null && !m_panel.IsDestroyed)
        {
            m_panel.SetActive(!m_panel.ActiveSelf);
        }
    }

    protected override void OnWake()
    {
        m_mainThread = Environment.CurrentManagedThreadId;
        m_handler ??= OnLogMessage;
        EngineLog.MessageLogged += m_handler;
        Log.Info(LogID.UI, "Console Viewer Initialized");
    }

    protected override void OnDestroyed()
    {
        if (m_handler != null)
        {
            EngineLog.MessageLogged -= m_handler;
        }
    }

    private void OnLogMessage(string text, string stackTrace, LogSeverity kind)
    {
        if (Environment.CurrentManagedThreadId == m_mainThread && World.Current != SceneObject.World)
        {
            // Its world has ended without destroying its objects (a host put away): stop listening,
            // or every later world's log lines would still be formatted into this dead panel.
            EngineLog.MessageLogged -= m_handler;
            return;
        }
        if (Environment.CurrentManagedThreadId != m_mainThread)
        {
            // Labels belong to the main thread; the line waits for the next frame there.
            m_post ??= static state =>
            {
                var line = (PendingLine)state!;
                if (!line.Viewer.IsDestroyed)
                {
                    line.Viewer.Add(line.Viewer.Format(line.Text, line.StackTrace, line.Kind));
                }
            };
            SceneObject.World.Tasks.Context.Post(m_post, new PendingLine(this, text, stackTrace, kind));
            return;
        }
        Add(Format(text, stackTrace, kind));
    }

    private sealed record PendingLine(ConsoleViewer Viewer, string Text, string StackTrace, LogSeverity Kind);

    private string Format(string text, string stackTrace, LogSeverity kind)
    {
        string name = (uint)kind < (uint)s_kindNames.Length ? s_kindNames[(int)kind] : ((int)kind).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_text?.ReadsMarkup == true)
        {
            return "<c=" + KindColour + ">[" + name + "]</c> " + SmartTextParser.EscapeMarkup(text) + "\n" + SmartTextParser.EscapeMarkup(stackTrace);
        }
        return "[" + name + "] " + text + "\n" + stackTrace;
    }

    private void Add(string entry)
    {
        m_logs.Enqueue(entry);
        Trim();
        if (!m_writing)
        {
            Refresh();
        }
    }

    private void Trim()
    {
        while (m_logs.Count > m_maxLogs)
        {
            m_logs.Dequeue();
        }
    }

    private void Refresh()
    {
        if (m_text == null || m_writing)
        {
            return;
        }
        m_writing = true;
        try
        {
            m_StringBuilder.Clear();
            foreach (string entry in m_logs)
            {
                m_StringBuilder.Append(entry).Append('\n');
            }
            m_text.Text = m_StringBuilder.ToString();
        }
        finally
        {
            m_writing = false;
        }
    }
}
#endif
