/*
 * Carries the arguments of one log call from the static methods of Log to a logger, and within
 * ConsoleLogger from its Log overloads to the line being built. The count selects the form: 0 to 4
 * for separate arguments, ARRAY for a caller's array. Log.Write calls SendTo for each logger that
 * accepts the level; ConsoleLogger packs the arguments again, calls AppendFormatted, and falls
 * back to AppendRaw when that throws.
 */
using System.Globalization;
using System.Text;

namespace Corvel.Core.Logging;

/// <summary>
/// The arguments of one log call, kept without an array so that a refused level costs nothing.
/// It hands them on to a logger's matching overload and formats them into a line.
/// </summary>
internal readonly struct LogArguments
{
    /// <summary>
    /// Negative so that it cannot meet a real count of 0 to 4; the switches on the count handle it
    /// in their default branch.
    /// </summary>
    private const int ARRAY = -1;

    private readonly int m_count;
    private readonly object? m_arg0;
    private readonly object? m_arg1;
    private readonly object? m_arg2;
    private readonly object? m_arg3;
    private readonly object?[]? m_array;

    private LogArguments(int count, object? arg0, object? arg1, object? arg2, object? arg3, object?[]? array)
    {
        m_count = count;
        m_arg0 = arg0;
        m_arg1 = arg1;
        m_arg2 = arg2;
        m_arg3 = arg3;
        m_array = array;
    }

    /// <summary>
    /// The default struct has a count of 0, which selects the unformatted case.
    /// </summary>
    public static LogArguments None => default;

    public static LogArguments Of(object? arg0) => new(1, arg0, null, null, null, null);

    public static LogArguments Of(object? arg0, object? arg1) => new(2, arg0, arg1, null, null, null);

    public static LogArguments Of(object? arg0, object? arg1, object? arg2) => new(3, arg0, arg1, arg2, null, null);

    public static LogArguments Of(object? arg0, object? arg1, object? arg2, object? arg3) => new(4, arg0, arg1, arg2, arg3, null);

    /// <summary>
    /// Keeps the caller's array itself, not a copy. An empty array stays in the array form, so its
    /// message is still formatted and "{{" becomes "{".
    /// </summary>
    public static LogArguments Of(object?[] args) => new(ARRAY, null, null, null, null, args);

    /// <summary>True when the message is to be written as it is, braces included.</summary>
    public bool IsEmpty => m_count == 0;

    public void SendTo(ILogger logger, LogLevel level, string message)
    {
        switch (m_count)
        {
            case 0:
                logger.Log(level, message);
                break;
            case 1:
                logger.Log(level, message, m_arg0);
                break;
            case 2:
                logger.Log(level, message, m_arg0, m_arg1);
                break;
            case 3:
                logger.Log(level, message, m_arg0, m_arg1, m_arg2);
                break;
            case 4:
                logger.Log(level, message, m_arg0, m_arg1, m_arg2, m_arg3);
                break;
            default:
                logger.Log(level, message, m_array!);
                break;
        }
    }

    /// <summary>Composite formatting in the current culture; throws on a malformed format or a failing argument.</summary>
    public void AppendFormatted(StringBuilder builder, string message)
    {
        var culture = CultureInfo.CurrentCulture;
        switch (m_count)
        {
            case 0:
                builder.Append(message);
                break;
            case 1:
                builder.AppendFormat(culture, message, m_arg0);
                break;
            case 2:
                builder.AppendFormat(culture, message, m_arg0, m_arg1);
                break;
            case 3:
                builder.AppendFormat(culture, message, m_arg0, m_arg1, m_arg2);
                break;
            case 4:
                builder.AppendFormat(culture, message, m_arg0, m_arg1, m_arg2, m_arg3);
                break;
            // A null array makes AppendFormat throw, which sends ConsoleLogger to AppendRaw.
            default:
                builder.AppendFormat(culture, message, m_array!);
                break;
        }
    }

    /// <summary>The message unformatted, then every argument's text; never throws.</summary>
    public void AppendRaw(StringBuilder builder, string? message)
    {
        // The caller must first cut off what a failed format left in the builder, as ConsoleLogger
        // does. Message "Load {0" with 7 and null gives "Load {0 (arguments: 7, null)".
        builder.Append(message).Append(" (arguments: ");
        // Only a null array prints "none"; an empty one leaves nothing after the colon.
        if (m_count == ARRAY && m_array == null)
        {
            builder.Append("none");
        }
        int count = m_count == ARRAY ? m_array?.Length ?? 0 : m_count;
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }
            AppendSafely(builder, At(i));
        }
        builder.Append(')');
    }

    /// <summary>
    /// The index must be below the count, so the last case stands for index 3 alone.
    /// </summary>
    private object? At(int index)
    {
        if (m_count == ARRAY)
        {
            return m_array![index];
        }
        return index switch
        {
            0 => m_arg0,
            1 => m_arg1,
            2 => m_arg2,
            _ => m_arg3,
        };
    }

    private static void AppendSafely(StringBuilder builder, object? value)
    {
        if (value == null)
        {
            builder.Append("null");
            return;
        }
        string? text;
        try
        {
            text = value.ToString();
        }
        catch (Exception e)
        {
            // Names the two types in place of the text, so one failing argument does not lose the
            // others or the line.
            text = "<" + value.GetType().Name + " failed to give its text: " + e.GetType().Name + ">";
        }
        // ToString may return null, which appends nothing.
        builder.Append(text);
    }
}
