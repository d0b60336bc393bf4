using Corvel.Core;
using Corvel.Core.Logging;

namespace Corvel.Vantor;

/// <summary>
/// Copies a request or answer tree for the log with every credential replaced by a mask: the values
/// of "session_id", "token", "Token", "push_token", "signature", "salt" and "payload", at any depth.
/// </summary>
public static class BodyMasker
{
    public const string Mask = "********";

    /// <summary>Characters of a body kept in one log line; the rest is cut with its length noted.</summary>
    public const int MaxLogLength = 4000;

    private static readonly HashSet<string> s_maskedKeys = new(StringComparer.Ordinal)
    {
        "session_id", "token", "Token", "push_token", "signature", "salt", "payload",
    };

    public static bool IsMasked(string key) => s_maskedKeys.Contains(key);

    public static object? Copy(object? value) => value switch
    {
        IReadOnlyDictionary<string, object?> map => CopyMap(map),
        List<object?> list => list.Select(Copy).ToList(),
        _ => value,
    };

    /// <summary>The masked tree as compact JSON text, escaped and cut for the log.</summary>
    public static string ToLogText(object? value) => LogText.Of(JSON.Serialise(Copy(value), false, true), MaxLogLength);

    /// <summary>A body's bytes parsed and masked; a body that does not parse is not shown at all.</summary>
    public static string ToLogText(byte[]? body)
    {
        object? parsed = JSON.Deserialise(body);
        return parsed == null ? "(" + (body?.Length ?? 0) + " bytes, not JSON)" : ToLogText(parsed);
    }

    private static Dictionary<string, object?> CopyMap(IReadOnlyDictionary<string, object?> map)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var pair in map)
        {
            copy[pair.Key] = s_maskedKeys.Contains(pair.Key) && pair.Value != null ? Mask : Copy(pair.Value);
        }
        return copy;
    }
}
