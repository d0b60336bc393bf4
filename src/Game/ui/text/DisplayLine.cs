using System.Text;

namespace Corvel.UI;

/// <summary>
/// One line of text as a plain label must draw it: Arabic shaped into its joined forms and every
/// right-to-left run turned into the order it is read on screen, for labels drawn without the rich-text
/// generator (the desktop's dialogs). A line without right-to-left letters comes back as it is.
/// Main thread only: the buffers are shared.
/// </summary>
public static class DisplayLine
{
    private static BidiContext s_context = new(128);
    private static readonly List<int> s_noSkips = new();
    private static readonly List<int> s_order = new();
    private static readonly StringBuilder s_builder = new();

    /// <summary>The line in drawing order, left to right; <paramref name="rightToLeft"/> tells whether it reads from the right.</summary>
    public static string Of(string line, out bool rightToLeft)
    {
        rightToLeft = false;
        if (string.IsNullOrEmpty(line) || !HasRightToLeftLetter(line))
        {
            return line ?? string.Empty;
        }
        if (s_context.Capacity < line.Length)
        {
            s_context = new BidiContext(Math.Max(line.Length, s_context.Capacity * 2));
        }
        var context = s_context;
        BidiEmbedding.ProcessRTL(line, BidiMode.DetectFromText, true, context);
        sbyte level = context.GetParagraphLevel(0);
        BidiLineReordering.ResolveDisplayOrder(new BidiContextSegment(context, 0, context.Length), level, s_noSkips, s_order);
        s_builder.Clear();
        foreach (int index in s_order)
        {
            char c = context.Text[index];
            if (c != UnicodeData.NonChar)
            {
                s_builder.Append(c);
            }
        }
        rightToLeft = (level & 1) == 1;
        return s_builder.ToString();
    }

    // Hebrew, Arabic and the scripts and presentation forms beside them.
    private static bool HasRightToLeftLetter(string line)
    {
        foreach (char c in line)
        {
            if (c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF'))
            {
                return true;
            }
        }
        return false;
    }
}
