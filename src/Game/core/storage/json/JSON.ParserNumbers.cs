using System.Globalization;

namespace Corvel.Core;

public static partial class JSON
{
    private ref partial struct Parser
    {
        private const int CachedIntegerCount = 256;
        private static readonly object[] s_smallIntegers = CreateSmallIntegers();

        private static object[] CreateSmallIntegers()
        {
            var boxes = new object[CachedIntegerCount];
            for (int i = 0; i < boxes.Length; i++)
            {
                boxes[i] = (long)i;
            }
            return boxes;
        }

        /// <summary>
        /// A number from the current byte ('-' or a digit, or a NaN/Infinity word). A '.' or an
        /// exponent before the next delimiter makes it a double, so that everything the writer
        /// emits reads back as the same number; otherwise a 64-bit integer, or a double when the
        /// digits do not fit 64 bits.
        /// </summary>
        private object? ParseNumber()
        {
            ReadOnlySpan<byte> data = m_data;
            int start = m_currentIndex;
            int end = WordEnd(start);
            ReadOnlySpan<byte> scanned = data[start..end];
            if (TryNonFinite(scanned, out double special))
            {
                m_currentIndex = end;
                return special;
            }
            if (scanned.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0)
            {
                return ParseDouble(start, end);
            }
            return ParseInteger(start);
        }

        private static bool TryNonFinite(ReadOnlySpan<byte> text, out double value)
        {
            value = text switch
            {
                _ when text.SequenceEqual("NaN"u8) => double.NaN,
                _ when text.SequenceEqual("Infinity"u8) => double.PositiveInfinity,
                _ when text.SequenceEqual("-Infinity"u8) => double.NegativeInfinity,
                _ => 0,
            };
            return value != 0 || double.IsNaN(value);
        }

        private object? ParseDouble(int start, int end)
        {
            int used = DoublePrefixLength(m_data, start);
            if (used == 0)
            {
                // Nothing readable (for example "-." then a delimiter): skip the run so the read moves on.
                m_currentIndex = end;
                return null;
            }
            m_currentIndex = start + used;
            if (double.TryParse(m_data.Slice(start, used), NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            {
                return value;
            }
            return null;
        }

        /// <summary>
        /// Length of the longest prefix of the form -digits.digitsE±digits (trailing text allowed);
        /// 0 when there is no digit before the exponent.
        /// </summary>
        private static int DoublePrefixLength(ReadOnlySpan<byte> data, int start)
        {
            int i = start;
            if (i < data.Length && data[i] == '-')
            {
                i++;
            }
            int integerDigits = CountDigits(data, i);
            i += integerDigits;
            int fractionDigits = 0;
            if (i < data.Length && data[i] == '.')
            {
                fractionDigits = CountDigits(data, i + 1);
                if (integerDigits + fractionDigits > 0)
                {
                    i += 1 + fractionDigits;
                }
            }
            if (integerDigits + fractionDigits == 0)
            {
                return 0;
            }
            if (i < data.Length && (data[i] == 'e' || data[i] == 'E'))
            {
                int j = i + 1;
                if (j < data.Length && (data[j] == '+' || data[j] == '-'))
                {
                    j++;
                }
                int exponentDigits = CountDigits(data, j);
                if (exponentDigits > 0)
                {
                    i = j + exponentDigits;
                }
            }
            return i - start;
        }

        private static int CountDigits(ReadOnlySpan<byte> data, int start)
        {
            int i = start;
            while (i < data.Length && (uint)(data[i] - '0') <= 9)
            {
                i++;
            }
            return i - start;
        }

        private object ParseInteger(int start)
        {
            ReadOnlySpan<byte> data = m_data;
            int i = start;
            bool negative = false;
            if (data[i] == '-')
            {
                negative = true;
                i++;
            }
            ulong magnitude = 0;
            bool overflow = false;
            while (i < data.Length && (uint)(data[i] - '0') <= 9)
            {
                uint digit = (uint)(data[i] - '0');
                if (magnitude > (ulong.MaxValue - digit) / 10)
                {
                    overflow = true;
                }
                else
                {
                    magnitude = magnitude * 10 + digit;
                }
                i++;
            }
            m_currentIndex = i;
            ulong limit = negative ? 1UL << 63 : long.MaxValue;
            if (overflow || magnitude > limit)
            {
                // Too large for 64 bits: keep the magnitude as a double instead of wrapping around.
                return double.Parse(data[start..i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            }
            if (!negative && magnitude < CachedIntegerCount)
            {
                return s_smallIntegers[magnitude];
            }
            long value = negative ? (long)(0 - magnitude) : (long)magnitude;
            return value;
        }
    }
}
