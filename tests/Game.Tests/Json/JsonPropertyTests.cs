using System.Text;
using Corvel.Core;
using CsCheck;

namespace Game.Tests.Json;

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
    public void Random_models_read_back_equal_in_every_layout()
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
    public void Random_floats_read_back_as_the_same_float()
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
    public void Short_decimals_match_the_runtime_shortest_digits()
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
        var data = new TheoryData<double> { double.Epsilon, 2 * double.Epsilon, 3 * double.Epsilon, double.MaxValue, -double.MaxValue,
            2.2250738585072014E-308, 2.2250738585072009E-308, 9007199254740992, 9007199254740993, 9007199254740991, 4503599627370497,
            1e15, 1e16, 1e23, 5e-324, 1.7976931348623157E+308, 0.1, 0.3, 2.0 / 3, 1e-4, 9.9999999999999991E-5, 123456789012345.67 };
        for (int e = -1074; e <= 1023; e += 7)
        {
            data.Add(Math.ScaleB(1, e));
            data.Add(Math.BitIncrement(Math.ScaleB(1, e)));
            data.Add(Math.BitDecrement(Math.ScaleB(1, e)));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DigitSearchEdges))]
    public void Double_digits_at_the_edges_match_the_runtime_shortest_digits(double value) =>
        Assert.Equal(RuntimeText(value), JSON.Serialise(value));

    [Fact]
    public void Double_digits_of_any_bit_pattern_match_the_runtime_shortest_digits()
    {
        Gen.Long.Select(BitConverter.Int64BitsToDouble).Sample(value => JSON.Serialise(value) == RuntimeText(value), iter: 100000, print: v => v.ToString("R") + " " + JSON.Serialise(v) + " " + RuntimeText(v));
        Gen.Double.Sample(value => JSON.Serialise(value) == RuntimeText(value), iter: 100000);
    }

    private static string RuntimeText(double value)
    {
        Span<byte> text = stackalloc byte[JsonNumberText.MaxLength];
        return Encoding.UTF8.GetString(text[..JsonNumberText.FormatThroughRuntime(value, text)]);
    }

    [Fact]
    public void Random_bytes_never_make_the_reader_throw()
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
    public void String_bytes_decode_as_the_runtime_utf8_decoder_decodes_them()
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
