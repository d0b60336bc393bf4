using System.Text;

namespace Corvel.Core;

/// <summary>
/// A per-thread text builder for building one line at a time. Nested users (a log argument whose
/// text logs again) get a builder of their own, so a line is never mixed into another.
/// </summary>
internal static class ScratchStringBuilder
{
    // switch to SharedStringBuilderScope
    [ThreadStatic]
    private static StringBuilder? s_cached;

    public static StringBuilder Acquire()
    {
        var builder = s_cached;
        if (builder == null)
        {
            return new StringBuilder(256);
        }
        s_cached = null;
        return builder;
    }

    public static void Release(StringBuilder builder)
    {
        builder.Clear();
        s_cached = builder;
    }
}
