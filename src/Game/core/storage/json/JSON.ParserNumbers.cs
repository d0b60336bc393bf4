using System.Globalization;

namespace Corvel.Core;

public static partial class JSON
{
    private ref partial struct Parser
    {
        private const int CachedIntegerCount = 256;

        // Significant digits a magnitude holds exactly (10^19 < 2^64).
        private const int MaxExactDigits = 19;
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
            if (TryParsePlainNumber(out object? plain))
            {
                return plain;
            }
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

        /// <summary>
        /// The common case in one pass: -digits[.digits][e±digits] ending at a delimiter, with at most 18
        /// integer digits when there is no fraction or exponent. It reads as the general path below would;
        /// anything else is left to that path.
        /// </summary>
        private bool TryParsePlainNumber(out object? value)
        {
            value = null;
            ReadOnlySpan<byte> data = m_data;
            int start = m_currentIndex;
            int i = start;
            bool negative = false;
            if (data[i] == '-')
            {
                negative = true;
                i++;
            }
            ulong magnitude = 0;
            int digits = 0;
            while (i < data.Length && (uint)(data[i] - '0') <= 9)
            {
                magnitude = (magnitude * 10) + (uint)(data[i] - '0');
                digits++;
                i++;
            }
            if (digits == 0 || digits > 18)
            {
                return false;
            }
            // The significant digits of a fraction go on into the same magnitude while they fit, each
            // one lowering the decimal exponent.
            bool isDouble = false;
            int significant = magnitude == 0 ? 0 : digits;
            int exponent = 0;
            if (i < data.Length && data[i] == '.')
            {
                isDouble = true;
                i++;
                while (i < data.Length && (uint)(data[i] - '0') <= 9)
                {
                    if (magnitude != 0 || data[i] != '0')
                    {
                        significant++;
                    }
                    if (significant <= MaxExactDigits)
                    {
                        magnitude = (magnitude * 10) + (uint)(data[i] - '0');
                        exponent--;
                    }
                    i++;
                }
            }
            if (i < data.Length && (data[i] == 'e' || data[i] == 'E'))
            {
                isDouble = true;
                i++;
                bool negativeExponent = false;
                if (i < data.Length && (data[i] == '+' || data[i] == '-'))
                {
                    negativeExponent = data[i] == '-';
                    i++;
                }
                int exponentStart = i;
                int written = 0;
                while (i < data.Length && (uint)(data[i] - '0') <= 9)
                {
                    // Past four digits the exponent is left to the general path.
                    if (i - exponentStart < 4)
                    {
                        written = (written * 10) + (data[i] - '0');
                    }
                    i++;
                }
                if (i == exponentStart)
                {
                    return false;
                }
                if (i - exponentStart > 4)
                {
                    significant = int.MaxValue;
                }
                exponent += negativeExponent ? -written : written;
            }
            if (i < data.Length && !IsDelimiter(data[i]))
            {
                return false;
            }
            if (!isDouble)
            {
                m_currentIndex = i;
                value = !negative && magnitude < CachedIntegerCount
                    ? s_smallIntegers[magnitude]
                    : negative ? -(long)magnitude : (long)magnitude;
                return true;
            }
            if (significant <= MaxExactDigits && ExactDecimalDouble.TryConvert(magnitude, exponent, out double exact))
            {
                m_currentIndex = i;
                value = negative ? -exact : exact;
                return true;
            }
            value = ParseDouble(start, i);
            return true;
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
            ReadOnlySpan<byte> text = m_data.Slice(start, used);
            // Not the span parser of System.Buffers.Text: it misrounds some midpoints written with a
            // trailing ".0".
            if (TryExactDouble(text, out double value)
                || double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            {
                return value;
            }
            return null;
        }

        // Powers of ten that doubles hold exactly.
        private static readonly double[] s_exactPowers =
        {
            1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
            1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
        };

        /// <summary>
        /// A number of at most 15 significant digits whose decimal exponent is within ±22: its digits and
        /// the power of ten are both exact doubles, so one multiplication or division rounds it correctly,
        /// as the full parser would. False for anything else (the full parser reads it).
        /// </summary>
        private static bool TryExactDouble(ReadOnlySpan<byte> text, out double value)
        {
            value = 0;
            int i = 0;
            bool negative = false;
            if (i < text.Length && text[i] == '-')
            {
                negative = true;
                i++;
            }
            ulong digits = 0;
            int significant = 0;
            int exponent = 0;
            bool any = false;
            for (; i < text.Length && (uint)(text[i] - '0') <= 9; i++)
            {
                any = true;
                if (digits == 0 && text[i] == '0')
                {
                    continue; // leading zeros are not significant
                }
                if (++significant > 15)
                {
                    return false;
                }
                digits = (digits * 10) + (uint)(text[i] - '0');
            }
            if (i < text.Length && text[i] == '.')
            {
                for (i++; i < text.Length && (uint)(text[i] - '0') <= 9; i++)
                {
                    any = true;
                    exponent--;
                    if (digits == 0 && text[i] == '0')
                    {
                        continue;
                    }
                    if (++significant > 15)
                    {
                        return false;
                    }
                    digits = (digits * 10) + (uint)(text[i] - '0');
                }
            }
            if (!any)
            {
                return false;
            }
            if (i < text.Length && (text[i] == 'e' || text[i] == 'E'))
            {
                i++;
                bool negativeExponent = false;
                if (i < text.Length && (text[i] == '+' || text[i] == '-'))
                {
                    negativeExponent = text[i] == '-';
                    i++;
                }
                int written = 0;
                int e = 0;
                for (; i < text.Length && (uint)(text[i] - '0') <= 9; i++)
                {
                    if (++written > 3)
                    {
                        return false;
                    }
                    e = (e * 10) + (text[i] - '0');
                }
                if (written == 0)
                {
                    return false;
                }
                exponent += negativeExponent ? -e : e;
            }
            if (i != text.Length)
            {
                return false;
            }
            if (digits == 0)
            {
                value = negative ? -0.0 : 0.0;
                return true;
            }
            if (exponent < -22 || exponent > 22)
            {
                return false;
            }
            double m = digits;
            value = exponent < 0 ? m / s_exactPowers[-exponent] : m * s_exactPowers[exponent];
            if (negative)
            {
                value = -value;
            }
            return true;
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
