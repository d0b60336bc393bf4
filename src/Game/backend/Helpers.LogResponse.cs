using System.Collections;
using System.Globalization;
using System.Text;
using Corvel.Core.Logging;

namespace Corvel.Vantor;

public static partial class Helpers
{
    /// <summary>
    /// A readable dump of an answer tree, one entry a line, each level one tab deeper; with no builder
    /// given the dump is logged as info. Values under the keys the connection masks (tokens,
    /// signatures, sessions) are masked here too, so a dump never puts a credential in the log.
    /// </summary>
    public static void LogResponse(IReadOnlyDictionary<string, object?>? map, int indent = 0, StringBuilder? builder = null)
    {
        var text = builder ?? new StringBuilder();
        AppendMap(text, map, Math.Max(0, indent));
        if (builder == null)
        {
            Log.Info(LogID.VANTOR, text.ToString());
        }
    }

    private static void AppendMap(StringBuilder text, IReadOnlyDictionary<string, object?>? map, int indent)
    {
        text.Append('\t', indent).Append("{\n");
        if (map != null)
        {
            foreach (var (key, value) in map)
            {
                text.Append('\t', indent + 1).Append(key).Append(": ");
                object? shown = BodyMasker.IsMasked(key) && value != null ? BodyMasker.Mask : value;
                if (shown is IReadOnlyDictionary<string, object?> or IList)
                {
                    text.Append('\n');
                    AppendNested(text, shown, indent + 2);
                }
                else
                {
                    AppendScalar(text, shown);
                }
            }
        }
        text.Append('\t', indent).Append("}\n");
    }

    private static void AppendNested(StringBuilder text, object value, int indent)
    {
        if (value is IReadOnlyDictionary<string, object?> map)
        {
            AppendMap(text, map, indent);
            return;
        }
        text.Append('\t', indent).Append("{\n");
        foreach (object? item in (IList)value)
        {
            if (item is IReadOnlyDictionary<string, object?> or IList)
            {
                AppendNested(text, item, indent + 1);
            }
            else
            {
                AppendScalar(text.Append('\t', indent + 1), item);
            }
        }
        text.Append('\t', indent).Append("}\n");
    }

    private static void AppendScalar(StringBuilder text, object? value)
        => text.Append(value == null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
}
