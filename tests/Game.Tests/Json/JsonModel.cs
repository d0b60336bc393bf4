/*
 * Handles the object trees that the JSON tests read and write: null, bool, long, double, string,
 * List and Dictionary. Describe turns a tree into text that shows the type of each number, so a
 * test can tell a long from a double, while AreEqual compares two trees and lets those two types
 * match by value. Both walk the tree by recursion and share no state.
 */
using System.Globalization;
using System.Text;

namespace Game.Tests.Json;

/// <summary>Typed text of a read model (L long, D double, S string, T/F bool, null), and model equality.</summary>
internal static class JsonModel
{
    /// <summary>
    /// A map with key a holding the list 1L, 2.5, null gives {a:[L1,D2.5,null]}.
    /// </summary>
    public static string Describe(object? value)
    {
        var text = new StringBuilder();
        Describe(value, text);
        return text.ToString();
    }

    private static void Describe(object? value, StringBuilder text)
    {
        switch (value)
        {
            case null: text.Append("null"); break;
            case bool b: text.Append(b ? "T" : "F"); break;
            case long l: text.Append('L').Append(l.ToString(CultureInfo.InvariantCulture)); break;
            // The prefix is what separates the number types: a double 3.0 prints as D3 and a long
            // 3 as L3. The invariant culture keeps the text the same on any machine.
            case double d: text.Append('D').Append(d.ToString("R", CultureInfo.InvariantCulture)); break;
            case string s: text.Append('S').Append('"').Append(s).Append('"'); break;
            case List<object?> list:
                text.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                    {
                        text.Append(',');
                    }
                    Describe(list[i], text);
                }
                text.Append(']');
                break;
            case Dictionary<string, object?> map:
                text.Append('{');
                bool first = true;
                // Members appear in enumeration order, so the same members added in another order
                // give different text.
                foreach (var pair in map)
                {
                    if (!first)
                    {
                        text.Append(',');
                    }
                    first = false;
                    text.Append(pair.Key).Append(':');
                    Describe(pair.Value, text);
                }
                text.Append('}');
                break;
            // Other types, such as an int, throw here, so a reader returning one is noticed.
            default: throw new InvalidOperationException("Not a model type: " + value.GetType());
        }
    }

    /// <summary>
    /// Equal models. Numbers compare by value, since an integral double is written without a
    /// point (123.0 as 123) and reads back as a long.
    /// </summary>
    public static bool AreEqual(object? expected, object? actual)
    {
        switch (expected)
        {
            case null:
                return actual == null;
            // The guard covers both types. A number against a non-number drops to the default
            // case, where Equals returns false.
            case long or double when actual is long or double:
                return NumbersEqual(expected, actual);
            case List<object?> list:
                if (actual is not List<object?> other || other.Count != list.Count)
                {
                    return false;
                }
                for (int i = 0; i < list.Count; i++)
                {
                    if (!AreEqual(list[i], other[i]))
                    {
                        return false;
                    }
                }
                return true;
            case Dictionary<string, object?> map:
                if (actual is not Dictionary<string, object?> otherMap || otherMap.Count != map.Count)
                {
                    return false;
                }
                // Same keys in the same order.
                using (var a = map.GetEnumerator())
                using (var b = otherMap.GetEnumerator())
                {
                    // The counts were found equal above, so both enumerators end together and no
                    // member is left unchecked.
                    while (a.MoveNext() && b.MoveNext())
                    {
                        if (a.Current.Key != b.Current.Key || !AreEqual(a.Current.Value, b.Current.Value))
                        {
                            return false;
                        }
                    }
                }
                return true;
            default:
                // Reached for strings and bools, and for a number whose counterpart is not one.
                return expected.Equals(actual);
        }
    }

    private static bool NumbersEqual(object expected, object actual)
    {
        // Two longs are compared as integers, since as doubles 9007199254740992 and
        // 9007199254740993 would look the same.
        if (expected is long x && actual is long y)
        {
            return x == y;
        }
        double dx = Convert.ToDouble(expected, CultureInfo.InvariantCulture);
        double dy = Convert.ToDouble(actual, CultureInfo.InvariantCulture);
        // NaN never equals itself with ==, so it needs its own test.
        if (double.IsNaN(dx))
        {
            return double.IsNaN(dy);
        }
        // A long read back for an integral double must hold exactly that value.
        if (actual is long l)
        {
            // Here expected is a double, as two longs have already returned. 123.0 against 123
            // passes, but from 1e15 up a long is refused: a double that large must come back as a
            // double.
            return dx == l && Math.Abs(dx) < 1e15;
        }
        return dx == dy;
    }
}
