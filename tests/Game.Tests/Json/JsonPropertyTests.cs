using System.Text;
using Corvel.Core;
using CsCheck;

namespace Game.Tests.Json;

[Collection(Game.Tests.ProcessWideState.NoProcessState)]
public class JsonPropertyTests
{
    // Text without lone surrogates (those are replaced or dropped on purpose), with some
    // characters outside the Basic Multilingual Plane and every escape-worthy one.
    private static readonly Gen<string> s_text = Gen.Frequency(
            (6, Gen.Char[' ', '~'].Select(c => c.ToString())),
            (2, Gen.Char['\0', '\u001f'].Select(c => c.ToString())),
            (2, Gen.Char['\u0080', '\ud7ff'].Select(c => c.ToString())),
            (1, Gen.Char['\ue000', '\uffff'].Select(c => c.ToString())),
            (1, Gen.Int[0x10000, 0x10FFFF].Select(char.ConvertFromUtf32)),
            (1, Gen.OneOf("\"", "\\", "/")))
        .Array[0, 8]
        .Select(parts => string.Concat(parts));

    private static readonly Gen<object?> s_scalar = Gen.Frequency(
        (1, Gen.Bool.Select(_ => (object?)null)),
        (1, Gen.Bool.Select(b => (object?)b)),
        (3, Gen.Long.Select(l => (object?)l)),
        (1, Gen.Long[-1000, 1000].Select(l => (object?)l)),
        (3, Gen.Double.Select(d => (object?)d)),
        (1, Gen.Double[-1e6, 1e6].Select(d => (object?)d)),
        (3, s_text.Select(s => (object?)s)));

    private static readonly Gen<object?> s_model = Gen.Recursive<object?>((depth, self) =>
        depth >= 4
            ? s_scalar
            : Gen.Frequency(
                (4, s_scalar),
                (1, self.Array[0, 5].Select(items => (object?)new List<object?>(items))),
                (1, Gen.Select(s_text, self).Array[0, 5].Select(members =>
                {
                    var map = new Dictionary<string, object?>();
                    foreach (var (key, value) in members)
                    {
                        map[key] = value;
                    }
                    return (object?)map;
                }))));

    [Fact]
    public void RandomModelsReadBackEqualInEveryLayout()
    {
        s_model.Sample(model =>
        {
            foreach (bool formatted in new[] { false, true })
            {
                foreach (bool raw in new[] { false, true })
                {
                    byte[] bytes = JSON.SerialiseToUtf8(model, formatted, raw);
                    object? back = JSON.Deserialise(bytes);
                    if (!JsonModel.AreEqual(model, back))
                    {
                        return false;
                    }
                    if (!JsonModel.AreEqual(model, JSON.Deserialise(JSON.Serialise(model, formatted, raw))))
                    {
                        return false;
                    }
                }
            }
            return true;
        }, iter: 2000, print: m => JSON.Serialise(m));
    }

    [Fact]
    public void RandomFloatsReadBackAsTheSameFloat()
    {
        Gen.Float.Sample(f =>
        {
            object? back = JSON.Deserialise("[" + JSON.Serialise(f) + "]");
            double read = Convert.ToDouble(((List<object?>)back!)[0]);
            return float.IsNaN(f) ? double.IsNaN(read) : (float)read == f;
        }, iter: 5000);
    }

    // Below 1E+9 and from 1E-4 up the runtime's shortest text is already in our notation.
    [Fact]
    public void ShortDecimalsMatchTheRuntimeShortestDigits()
    {
        Gen.Select(Gen.Double[-1e9, 1e9], Gen.Int[0, 5]).Sample((value, decimals) =>
        {
            double rounded = Math.Round(value, decimals);
            if (Math.Abs(rounded) < 1e-4)
            {
                return true;
            }
            return JSON.Serialise(rounded) == rounded.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        }, iter: 20000);
    }

    // Any bit pattern, and the edges of the fixed-point digit search: powers of two (where the interval
    // below is narrower), subnormals, whole numbers about 2^53 and the ends of the range.
    public static TheoryData<double> DigitSearchEdges()
    {
        var values = new List<double> { double.Epsilon, 2 * double.Epsilon, 3 * double.Epsilon, double.MaxValue, -double.MaxValue,
            2.2250738585072014E-308, 2.2250738585072009E-308, 9007199254740992, 9007199254740993, 9007199254740991, 4503599627370497,
            1e15, 1e16, 1e23, 5e-324, 1.7976931348623157E+308, 0.1, 0.3, 2.0 / 3, 1e-4, 9.9999999999999991E-5, 123456789012345.67 };
        for (int e = -1074; e <= 1023; e += 7)
        {
            values.Add(Math.ScaleB(1, e));
            values.Add(Math.BitIncrement(Math.ScaleB(1, e)));
            values.Add(Math.BitDecrement(Math.ScaleB(1, e)));
        }
        // Literals that name the same double (2^53 + 1 is 2^53) would be one case twice.
        var data = new TheoryData<double>();
        foreach (double value in values.Distinct())
        {
            data.Add(value);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DigitSearchEdges))]
    public void DoubleDigitsAtTheEdgesMatchTheRuntimeShortestDigits(double value) =>
        Assert.Equal(RuntimeText(value), JSON.Serialise(value));

    [Fact]
    public void DoubleDigitsOfAnyBitPatternMatchTheRuntimeShortestDigits()
    {
        Gen.Long.Select(BitConverter.Int64BitsToDouble).Sample(value => JSON.Serialise(value) == RuntimeText(value), iter: 100000, print: v => v.ToString("R") + " " + JSON.Serialise(v) + " " + RuntimeText(v));
        Gen.Double.Sample(value => JSON.Serialise(value) == RuntimeText(value), iter: 100000);
    }

    // Few digits at every decimal exponent: each layout of the point (before, inside, after the
    // digits, zeros to fill, exponent form) with short and long digit runs.
    [Fact]
    public void DoublesOfFewDigitsAtAnyExponentMatchTheRuntimeShortestDigits()
    {
        Gen.Select(Gen.Long[1, 99_999_999_999_999_999], Gen.Int[0, 16], Gen.Int[-30, 30], Gen.Bool).Sample((digits, drop, exponent, negative) =>
        {
            long shortened = digits / (long)Math.Pow(10, drop);
            double value = double.Parse((negative ? "-" : "") + Math.Max(shortened, 1) + "E" + exponent, System.Globalization.CultureInfo.InvariantCulture);
            return JSON.Serialise(value) == RuntimeText(value);
        }, iter: 50000, print: t => t.ToString());
    }

    // Decimals of up to 20 digits with the point anywhere and exponents around it, and exact midpoints
    // between two neighbouring doubles written out in full (those must go to the even one): each reads
    // bit for bit as the runtime's own parser reads it.
    [Fact]
    public void LongDecimalsAndExactMidpointsReadAsTheRuntimeRoundsThem()
    {
        var anywhere = Gen.Select(Gen.Long[0, long.MaxValue], Gen.Int[1, 20], Gen.Int[0, 20], Gen.Int[-25, 25], Gen.Bool).Select((raw, length, point, exponent, withExponent) =>
        {
            string digits = ((System.Numerics.BigInteger)raw * raw).ToString().PadLeft(length, '0')[..length];
            point = Math.Min(point, length);
            string fraction = digits[point..];
            return (point == 0 ? "0" : digits[..point]) + (fraction.Length > 0 ? "." + fraction : "") + (withExponent || fraction.Length == 0 ? "e" + exponent : "");
        });
        var midpoints = Gen.Select(Gen.Long[1L << 52, (1L << 53) - 1], Gen.Int[-4, 10]).Select((significand, power) =>
        {
            var odd = new System.Numerics.BigInteger(2 * significand + 1);
            if (power >= 0)
            {
                return (odd << power).ToString() + ".0";
            }
            string digits = (odd * System.Numerics.BigInteger.Pow(5, -power)).ToString();
            return digits[..^(-power)] + "." + digits[^(-power)..];
        });
        Gen.Select(Gen.OneOf(anywhere, midpoints), Gen.Bool).Sample((text, negative) =>
        {
            text = (negative ? "-" : "") + text;
            double expected = double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            return JSON.Deserialise("[" + text + "]") is List<object?> { Count: 1 } list && list[0] is double read
                && BitConverter.DoubleToInt64Bits(read) == BitConverter.DoubleToInt64Bits(expected);
        }, iter: 200000, print: t => t.ToString());
    }

    // The type goes with each value: a long and an unsigned zero are two cases.
    public static TheoryData<string, object> IntegerEdges()
    {
        var values = new List<object> { 0L, long.MinValue, long.MaxValue, long.MinValue + 1, ulong.MaxValue, 0UL, int.MinValue, int.MaxValue };
        for (ulong power = 1; power <= 10_000_000_000_000_000_000UL; power *= 10)
        {
            values.Add(power);
            values.Add(power - 1);
            values.Add(power + 1);
            if (power <= long.MaxValue)
            {
                values.Add(-(long)power);
                values.Add(-(long)power + 1);
            }
            if (power > ulong.MaxValue / 10)
            {
                break;
            }
        }
        var data = new TheoryData<string, object>();
        foreach (object value in values.Distinct())
        {
            data.Add(value.GetType().Name, value);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(IntegerEdges))]
    public void IntegersAtDigitCountEdgesMatchTheRuntime(string type, object value) =>
        Assert.Equal((type, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)), (type, JSON.Serialise(value)));

    [Fact]
    public void RandomIntegersMatchTheRuntime()
    {
        // Shifted so that every digit count comes up, not mostly nineteen.
        Gen.Select(Gen.Long, Gen.Int[0, 63]).Sample((value, shift) =>
        {
            long shifted = value >> shift;
            return JSON.Serialise(shifted) == shifted.ToString(System.Globalization.CultureInfo.InvariantCulture)
                && JSON.Serialise((ulong)value >> shift) == ((ulong)value >> shift).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }, iter: 50000);
    }

    // Short text, as keys and as values, against a character-by-character writer: plain runs of every
    // length with escape-worthy characters at any place.
    private static readonly Gen<string> s_shortText = Gen.Frequency(
            (8, Gen.Char[' ', '~']),
            (1, Gen.OneOf('"', '\\', '\n', '\u0001', '\u001f', '\u007f', '\u00e9', '\u20ac')))
        .Array[0, 12]
        .Select(chars => new string(chars));

    [Fact]
    public void ShortTextAsKeysAndValuesMatchesACharacterByCharacterWriter()
    {
        Gen.Select(s_shortText, Gen.Bool).Sample((text, raw) =>
        {
            string quoted = Quoted(text, raw);
            byte[] expected = Encoding.UTF8.GetBytes("{" + quoted + ":" + quoted + "}");
            return expected.AsSpan().SequenceEqual(JSON.SerialiseToUtf8(new Dictionary<string, object?> { [text] = text }, disableCharacterReEncoding: raw));
        }, iter: 50000, print: t => t.ToString());
    }

    private static string Quoted(string text, bool raw)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in text)
        {
            string? shortEscape = c switch { '"' => "\\\"", '\\' => "\\\\", '\n' => "\\n", _ => null };
            if (shortEscape != null)
            {
                quoted.Append(shortEscape);
            }
            else if (c < ' ' || (!raw && c > '~'))
            {
                quoted.Append("\\u").Append(((int)c).ToString("x4"));
            }
            else
            {
                quoted.Append(c);
            }
        }
        return quoted.Append('"').ToString();
    }

    private static string RuntimeText(double value)
    {
        Span<byte> text = stackalloc byte[JsonNumberText.MaxLength];
        return Encoding.UTF8.GetString(text[..JsonNumberText.FormatThroughRuntime(value, text)]);
    }

    [Fact]
    public void RandomBytesNeverMakeTheReaderThrow()
    {
        var token = Gen.OneOf("{", "}", "[", "]", ":", ",", "\"", "\\", "\\u", "-", ".", "e", "1", "true", "nul", " ", "\u00e9", "NaN");
        var pieces = Gen.Frequency(
            (3, token.Select(t => Encoding.UTF8.GetBytes(t))),
            (1, Gen.Byte.Array[1, 4]));
        pieces.Array[0, 40].Sample(parts =>
        {
            byte[] json = parts.SelectMany(p => p).ToArray();
            JSON.Deserialise(json);
            JSON.Deserialise(Encoding.UTF8.GetString(json));
        }, iter: 20000);
    }

    // String bytes as a document would hold them: anything but the quote, the backslash and 0xFF
    // (which ends the input), weighted towards lead and continuation bytes so that sequences
    // well-formed, cut, overlong and out of range all come up.
    private static readonly Gen<byte[]> s_stringBytes = Gen.Frequency(
            (3, Gen.Byte[0x20, 0x7E]),
            (4, Gen.Byte[0x80, 0xBF]),
            (3, Gen.Byte[0xC0, 0xFE]))
        .Where(b => b != (byte)'"' && b != (byte)'\\')
        .Array[0, 24];

    [Fact]
    public void StringBytesDecodeAsTheRuntimeUtf8DecoderDecodesThem()
    {
        s_stringBytes.Array[1, 4].Sample(runs =>
        {
            // Runs joined by escapes: the reader decodes around them as one string.
            var json = new List<byte> { (byte)'"' };
            for (int i = 0; i < runs.Length; i++)
            {
                if (i > 0)
                {
                    json.AddRange("\\n"u8.ToArray());
                }
                json.AddRange(runs[i]);
            }
            json.Add((byte)'"');
            string expected = string.Join("\n", runs.Select(r => Encoding.UTF8.GetString(r)));
            return JSON.Deserialise(json.ToArray()) is string read && read == expected;
        }, iter: 20000);
    }
}
