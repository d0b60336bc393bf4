using System.Globalization;
using System.Text;
using Engine;

namespace Corvel.Core.Logging;

/// <summary>
/// Writes one line per message to the engine's log: "[Category]", the optional "&lt;HH:mm:ss.fff&gt;"
/// local time stamp, one space and the message. Verbose and Info go to the normal log, Warning to
/// the warning log, Error and Exception to the error log. A malformed format or an argument that
/// fails to format never escapes: the line then holds the raw message and the arguments.
/// </summary>
public sealed class ConsoleLogger : TLogger<ConsoleLogConfig>
{
    public const string PREFIX_FORMAT = "[{0}]";
    public const string TIMESTAMP_FORMAT = "<{0}>";

    private const string TIME_PATTERN = "HH:mm:ss.fff";
    private const string COLOUR_FORMAT = "<color=#{0:X2}{1:X2}{2:X2}{3:X2}>";
    private const string COLOUR_END = "</color>";

    private string m_colorString = string.Empty;
    private bool m_shouldColourize;

    /// <summary>The clock of the time stamps; tests fix it to check whole lines.</summary>
    internal static Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    /// <summary>The colour markup that opens a line when colouring is on.</summary>
    internal string ColorString => m_colorString;

    public override void Initialize(ILogConfig config)
    {
        base.Initialize(config);
        var c = Config.RenderColor;
        m_colorString = string.Format(CultureInfo.InvariantCulture, COLOUR_FORMAT, ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        // Colour markup only means something to the editor's console; device logs stay plain.
        m_shouldColourize = AppInfo.IsEditor;
    }

    public override bool IsPlaceHolder() => Config.PlaceHolder;

    public override void Log(LogLevel level, string message) => Write(level, message, LogArguments.None);

    public override void Log(LogLevel level, string message, object? arg0) => Write(level, message, LogArguments.Of(arg0));

    public override void Log(LogLevel level, string message, object? arg0, object? arg1)
        => Write(level, message, LogArguments.Of(arg0, arg1));

    public override void Log(LogLevel level, string message, object? arg0, object? arg1, object? arg2)
        => Write(level, message, LogArguments.Of(arg0, arg1, arg2));

    public override void Log(LogLevel level, string message, object? arg0, object? arg1, object? arg2, object? arg3)
        => Write(level, message, LogArguments.Of(arg0, arg1, arg2, arg3));

    public override void Log(LogLevel level, string message, object?[] args) => Write(level, message, LogArguments.Of(args));

    private void Write(LogLevel level, string message, in LogArguments args)
    {
        using var scope = new SharedStringBuilderScope();
        var builder = scope.Builder;
        AppendPrefix(builder);
        int messageStart = builder.Length;
        try
        {
            args.AppendFormatted(builder, message ?? string.Empty);
        }
        catch (Exception)
        {
            builder.Length = messageStart;
            args.AppendRaw(builder, message);
        }
        if (m_shouldColourize)
        {
            builder.Append(COLOUR_END);
        }
        Output(level, builder.ToString());
    }

    private void AppendPrefix(StringBuilder builder)
    {
        if (m_shouldColourize)
        {
            builder.Append(m_colorString);
        }
        builder.Append('[').Append(Config.CategoryName).Append(']');
        if (Config.IncludeTimestamp)
        {
            Span<char> stamp = stackalloc char[16];
            Clock().TryFormat(stamp, out int written, TIME_PATTERN, CultureInfo.InvariantCulture);
            builder.Append('<').Append(stamp[..written]).Append('>');
        }
        builder.Append(' ');
    }

    private static void Output(LogLevel level, string line)
    {
        switch (level)
        {
            case LogLevel.Verbose:
            case LogLevel.Info:
                EngineLog.Log(line);
                break;
            case LogLevel.Warning:
                EngineLog.LogWarning(line);
                break;
            case LogLevel.Error:
            case LogLevel.Exception:
                EngineLog.LogError(line);
                break;
        }
    }

    // Truncated toward zero, as the colour markup always was: 0.5 gives 7F.
    private static byte ToByte(float channel) => (byte)Math.Clamp(channel * 255f, 0f, 255f);
}
