using System.Collections.Concurrent;
using System.Text;

namespace Corvel.Core;

/// <summary>
/// Shared string builders (safe from any thread) and the formatting helpers built on them.
/// </summary>
public static class StringUtils
{
    private static readonly ConcurrentQueue<StringBuilder> s_sharedStringBuilders = CreateQueue();

    private static ConcurrentQueue<StringBuilder> CreateQueue()
    {
        var queue = new ConcurrentQueue<StringBuilder>();
        queue.Enqueue(new StringBuilder());
        return queue;
    }

    /// <summary>The oldest pooled builder, or a new one when none is free.</summary>
    public static StringBuilder Pop() => s_sharedStringBuilders.TryDequeue(out var builder) ? builder : new StringBuilder();

    /// <summary>Empties the builder (keeping its capacity) and returns it to the pool.</summary>
    public static void Push(StringBuilder? builder)
    {
        if (builder == null)
        {
            return;
        }
        builder.Length = 0;
        s_sharedStringBuilders.Enqueue(builder);
    }

    public static string Format(string format, object? arg1)
    {
        using var scope = new SharedStringBuilderScope();
        scope.Builder.AppendFormat(format, arg1);
        return scope.Builder.ToString();
    }

    public static string Format(string format, object? arg1, object? arg2)
    {
        using var scope = new SharedStringBuilderScope();
        scope.Builder.AppendFormat(format, arg1, arg2);
        return scope.Builder.ToString();
    }

    public static string Format(string format, object? arg1, object? arg2, object? arg3)
    {
        using var scope = new SharedStringBuilderScope();
        scope.Builder.AppendFormat(format, arg1, arg2, arg3);
        return scope.Builder.ToString();
    }

    public static string Format(string format, params object?[] parameters)
    {
        using var scope = new SharedStringBuilderScope();
        scope.Builder.AppendFormat(format, parameters);
        return scope.Builder.ToString();
    }

    /// <summary>The whole number with the current culture's group separators.</summary>
    public static string FormatThousandSeperator(long value) => Format("{0:#,0}", value);

    /// <summary>Rounded to a whole number (halves to even), then grouped.</summary>
    public static string FormatThousandSeperator(float value) => Format("{0:#,0}", MathF.Round(value));

    /// <summary>Bytes from pairs of hexadecimal digits (either case). The length must be even.</summary>
    public static byte[] HexToByteArray(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var bytes = new byte[hex.Length / 2];
        for (int i = 0; i < hex.Length; i += 2)
        {
            if (i + 1 >= hex.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(hex), "Hexadecimal text must have an even length.");
            }
            bytes[i / 2] = (byte)((HexDigit(hex[i]) << 4) | HexDigit(hex[i + 1]));
        }
        return bytes;
    }

    private static int HexDigit(char c)
    {
        int value = HexConverter(c);
        if (value < 0)
        {
            throw new FormatException("'" + c + "' is not a hexadecimal digit.");
        }
        return value;
    }

    private static int HexConverter(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
