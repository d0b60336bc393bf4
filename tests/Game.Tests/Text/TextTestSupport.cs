using Corvel.UI;
using Engine;

namespace Game.Tests.Text;

/// <summary>Captures the engine log and puts back the process-wide palette and style list afterwards.</summary>
internal sealed class TextTestScope : IDisposable
{
    private readonly ILogSink m_previousSink;

    public TextTestScope()
    {
        m_previousSink = EngineLog.Sink;
        Log = new CapturingLogSink();
        EngineLog.Sink = Log;
        MasterColourList.SetInstance(null);
        CustomStylesList.SetInstance(null);
    }

    public CapturingLogSink Log { get; }

    /// <summary>Whether a line of the UI category with that severity carries the message.</summary>
    public bool LoggedOnUi(LogSeverity severity, string message)
        => Log.Lines.Any(l => l.Severity == severity && l.Message.StartsWith("[UI]", StringComparison.Ordinal) && l.Message.Contains(message, StringComparison.Ordinal));

    public void Dispose()
    {
        MasterColourList.SetInstance(null);
        CustomStylesList.SetInstance(null);
        EngineLog.Sink = m_previousSink;
    }
}

internal static class Hex
{
    /// <summary>"FE91 0020" for the characters of text.</summary>
    public static string Of(IEnumerable<char> text) => string.Join(" ", text.Select(c => ((int)c).ToString("X4")));

    public static string Of(char[] text, int length) => Of(text.Take(length));
}
