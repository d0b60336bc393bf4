/*
 * Pins down what JSON.Deserialise returns for a string or for UTF-8 bytes: long, double, string,
 * bool, null, List<object?> or Dictionary<string, object?>. Most tests hand the result to
 * JsonModel.Describe, whose text marks the type, so that L1 and D1 count as different results.
 * Input that cannot be read is expected to give null rather than an exception, while several
 * smaller mistakes are tolerated and still give a value. The round-trip tests also depend on
 * JSON.Serialise and on the Nested helper of JsonWriterTests, so a change to the writer can make
 * them fail.
 */
using System.Text;
using Corvel.Core;

namespace Game.Tests.Json;

/// <summary>
/// xunit runs the classes of one collection one after another, so these tests do not run at the
/// same time as JsonWriterTests, which names the same collection.
/// </summary>
[Collection(Game.Tests.ProcessWideState.NoProcessState)]
public class JsonReaderTests
{
    // Expected results in the typed notation of JsonModel.Describe.
    [Theory]
    [InlineData("[1,2.5,\"x\"]", "[L1,D2.5,S\"x\"]")]
    [InlineData("{\"a\":1,\"a\":2}", "{a:L2}")]
    [InlineData("{\"b\":1,\"a\":2,\"b\":3}", "{b:L3,a:L2}")]
    [InlineData("{\"a\":1", "null")]
    [InlineData("[1,2", "null")]
    [InlineData("{\"a\" 1}", "null")]
    [InlineData("{\"a\":1 \"b\":2}", "{a:L1,b:L2}")]
    [InlineData("42", "L42")]
    [InlineData("true", "T")]
    [InlineData("false", "F")]
    [InlineData("null", "null")]
    [InlineData("", "null")]
    [InlineData("   ", "null")]
    [InlineData("1.5e3", "D1500")]
    [InlineData("\"a\\qb\"", "S\"ab\"")]
    [InlineData("\"a\\/b\\\"c\\\\\"", "S\"a/b\"c\\\"")]
    [InlineData("\"\\b\\f\\n\\r\\t\"", "S\"\b\f\n\r\t\"")]
    [InlineData("\"\\u00E9\\u00e9\"", "S\"éé\"")]
    [InlineData("\"\\ud83d\\ude00\"", "S\"\U0001F600\"")]
    [InlineData("\"unterminated", "S\"unterminated\"")]
    [InlineData("\"ends in backslash\\", "S\"ends in backslash\"")]
    [InlineData("[1,,2,]", "[L1,L2]")]
    [InlineData("[1 2]", "[L1,L2]")]
    [InlineData("[1,bogus]", "null")]
    [InlineData("{\"a\":bogus}", "{a:null}")]
    [InlineData("[null,true]", "[null,T]")]
    [InlineData("[1:2]", "[L1,null,L2]")]
    [InlineData("[\"x\"] trailing junk", "[S\"x\"]")]
    [InlineData(" \t\r\n{ \"k\" : [ ] } ", "{k:[]}")]
    [InlineData("-12", "L-12")]
    [InlineData("-", "L0")]
    [InlineData("007", "L7")]
    [InlineData("[-.]", "[null]")]
    [InlineData("[-., 1]", "[null,L1]")]
    [InlineData("[1.]", "[D1]")]
    [InlineData("[-.5]", "[D-0.5]")]
    [InlineData("[1.5.3]", "null")]
    [InlineData("[1e]", "null")]
    public void ReadsTheLenientModel(string json, string expected)
    {
        // An expected "null" stands both for a JSON null and for a document that was given up as a
        // whole, so "null" and "[1,2" share one expectation. A bad value directly inside an object
        // costs only that value ({a:null}), but inside an array it costs the document.
        Assert.Equal(expected, JsonModel.Describe(JSON.Deserialise(json)));
        // The byte overload must give the same model as the string overload, including for text
        // outside ASCII.
        Assert.Equal(expected, JsonModel.Describe(JSON.Deserialise(Encoding.UTF8.GetBytes(json))));
    }

    // An exponent without '.' reads as a double, so every number the writer emits reads back.
    [Theory]
    [InlineData("[1E+20]", "[D1E+20]")]
    [InlineData("1E+20", "D1E+20")]
    [InlineData("[1e5]", "[D100000]")]
    [InlineData("{\"v\":1E-5}", "{v:D1E-05}")]
    [InlineData("[-2E+15]", "[D-2000000000000000]")]
    [InlineData("[1e999]", "[DInfinity]")]
    [InlineData("[NaN,Infinity,-Infinity]", "[DNaN,DInfinity,D-Infinity]")]
    public void ReadsExponentsAndNonFiniteNumbersAsDoubles(string json, string expected)
    {
        // 1e999 is beyond the range of a double and must become infinity, not a failure.
        Assert.Equal(expected, JsonModel.Describe(JSON.Deserialise(json)));
    }

    // Every decimal reads as the runtime's own parser rounds it, bit for bit: on both sides of the
    // short exact form (15 digits, powers of ten to 22) and well past it.
    [Theory]
    [InlineData("0.1")]
    [InlineData("-0.0")]
    [InlineData("0.000")]
    [InlineData("123456789012345.6")]
    [InlineData("12345678901234.56")]
    [InlineData("9007199254740993.0")]
    [InlineData("0.30000000000000004")]
    [InlineData("1.7976931348623157E+308")]
    [InlineData("4.9E-324")]
    [InlineData("2.2250738585072011E-308")]
    [InlineData("1.5e22")]
    [InlineData("1.5e23")]
    [InlineData("1.5e-22")]
    [InlineData("1.5e-23")]
    [InlineData("00012.50")]
    [InlineData("0.000000000000000000000000000001")]
    [InlineData("123.456e-5")]
    [InlineData("-8.5E+0005")]
    [InlineData("1e-400")]
    [InlineData("0.042423949131008214")]
    [InlineData("52261.70553465453")]
    [InlineData("9007199254740995.0")]
    [InlineData("-9007199254740993.00")]
    [InlineData("9223372036854775.807e3")]
    [InlineData("1234567890123456789e-19")]
    [InlineData("0.1234567890123456789e19")]
    [InlineData("12345678901234567.89e-40")]
    [InlineData("1.2345678901234567890123")]
    [InlineData("1153053027051256960.0")]
    public void ReadsDecimalsAsTheRuntimeRoundsThem(string text)
    {
        // The expectation is computed at run time, so a new row needs only its input. The
        // invariant culture keeps '.' the decimal separator on machines with other regional
        // settings.
        double expected = double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        // The pattern match turns a failed read into null, which IsType reports as an ordinary
        // assertion failure. IsType<double> also rejects a long, which matters for
        // "1234567890123456789e-19", where only the exponent makes the number a double.
        var read = Assert.IsType<double>(JSON.Deserialise("[" + text + "]") is List<object?> list ? list[0] : null);
        // Bits are compared because -0.0 and 0.0 are equal as numbers; only the sign bit shows
        // that "-0.0" kept its sign.
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected), BitConverter.DoubleToInt64Bits(read));
    }

    /// <summary>
    /// Sends 4000 generated doubles through the writer and back in a single array. The samples
    /// cannot contain negative zero, which the writer turns into "0" and which would therefore come
    /// back with other bits.
    /// </summary>
    [Fact]
    public void WrittenDoublesReadBackBitForBit() // whole ones come back as integers of the same value
    {
        // The fixed seed repeats the same numbers on each run of one runtime, so a failure can be
        // reproduced.
        var random = new Random(11);
        var values = new List<object?>();
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound of Next is exclusive, so the exponents run from -30 to 29 and reach
            // both the plain and the exponent notation of the writer.
            double scale = Math.Pow(10, random.Next(-30, 30));
            values.Add((random.NextDouble() - 0.5) * scale);
            // Rounding to 0 to 5 decimals gives short numbers. With 0 decimals the value is whole,
            // for example 437, which is written without a '.' and read back as a long.
            values.Add(Math.Round(random.NextDouble() * 1000, random.Next(0, 6)));
        }
        var read = Assert.IsType<List<object?>>(JSON.Deserialise(JSON.Serialise(values)));
        Assert.Equal(values.Select(v => BitConverter.DoubleToInt64Bits((double)v!)), read.Select(v => BitConverter.DoubleToInt64Bits(Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture))));
    }

    // Integers that do not fit 64 bits are read as doubles instead of wrapping around.
    [Theory]
    [InlineData("9223372036854775807", "L9223372036854775807")]
    [InlineData("-9223372036854775808", "L-9223372036854775808")]
    [InlineData("9223372036854775808", "D9.223372036854776E+18")]
    [InlineData("18446744073709551615", "D1.8446744073709552E+19")]
    [InlineData("-9223372036854775809", "D-9.223372036854776E+18")]
    [InlineData("[123456789012345678901234567890]", "[D1.2345678901234568E+29]")]
    public void DetectsIntegersThatDoNotFit64Bits(string json, string expected)
    {
        // The range of long reaches one further below zero than above it: 9223372036854775808 has
        // to become a double, while the same digits with a minus sign are still a long.
        Assert.Equal(expected, JsonModel.Describe(JSON.Deserialise(json)));
    }

    [Theory]
    [InlineData("\"\\u12\"")]
    [InlineData("\"\\u12")]
    [InlineData("\"\\uZZZZ\"")]
    [InlineData("{\"a\":[1,\"\\u00G0\"]}")]
    [InlineData("{\"\\u-123\":1}")]
    public void ABadUnicodeEscapeGivesNone(string json)
    {
        Assert.Null(JSON.Deserialise(json));
    }

    [Fact]
    public void NestingUpToTheLimitReadsAndDeeperGivesNoneWithoutOverflowingTheStack()
    {
        // Exactly MaxDepth arrays, the innermost one empty; this is the deepest text that must
        // still be read.
        string atLimit = new string('[', JSON.MaxDepth) + new string(']', JSON.MaxDepth);
        Assert.NotNull(JSON.Deserialise(atLimit));
        string over = new string('[', JSON.MaxDepth + 1) + new string(']', JSON.MaxDepth + 1);
        Assert.Null(JSON.Deserialise(over));
        // Unclosed brackets give null at any depth, so the point here is that the call returns: a
        // stack overflow would end the whole test process and could not be caught.
        Assert.Null(JSON.Deserialise(new string('[', 1_000_000)));
        var objects = new StringBuilder();
        for (int i = 0; i < 100_000; i++)
        {
            objects.Append("{\"a\":");
        }
        // Objects nest through their values, so the limit has to hold there as well as for arrays.
        Assert.Null(JSON.Deserialise(objects.ToString()));
    }

    [Fact]
    public void NestingTheWriterAcceptsReadsBack()
    {
        // Nested puts a null inside the innermost list, so the reader must accept a value at the
        // full depth and not just an empty array.
        object? nested = JsonWriterTests.Nested(JSON.MaxDepth);
        Assert.True(JsonModel.AreEqual(nested, JSON.Deserialise(JSON.Serialise(nested))));
    }

    /// <summary>
    /// Each row is a name, the input and the expected model. A 0xFF byte acts as the end of the
    /// input: an open array then gives null, but an open string keeps what it has. Overlong forms
    /// give one U+FFFD per byte, so C0 A2 cannot pass for a quote and close a key early. A sequence
    /// cut short, such as E2 82, gives a single U+FFFD.
    /// </summary>
    public static TheoryData<string, byte[], string> Bytes => new()
    {
        { "0xFF ends the input", new byte[] { (byte)'[', (byte)'1', 0xFF, (byte)']' }, "null" },
        { "0xFF inside a string ends it", new byte[] { (byte)'"', (byte)'a', 0xFF, (byte)'b', (byte)'"' }, "S\"a\"" },
        { "4-byte sequence", new byte[] { (byte)'"', 0xF0, 0x9F, 0x98, 0x80, (byte)'"' }, "S\"\U0001F600\"" },
        { "stray continuation byte", new byte[] { (byte)'"', 0x80, (byte)'"' }, "S\"\ufffd\"" },
        { "sequence cut by the end", new byte[] { (byte)'"', (byte)'a', 0xE2, 0x82 }, "S\"a\ufffd\"" },
        { "lead byte without its follower", new byte[] { (byte)'"', 0xC3, 0x29, (byte)'"' }, "S\"\ufffd)\"" },
        { "overlong slash", new byte[] { (byte)'"', 0xC0, 0xAF, (byte)'"' }, "S\"\ufffd\ufffd\"" },
        { "overlong 3-byte slash", new byte[] { (byte)'"', 0xE0, 0x80, 0xAF, (byte)'"' }, "S\"\ufffd\ufffd\ufffd\"" },
        { "overlong quote in a key", new byte[] { (byte)'{', (byte)'"', 0xC0, 0xA2, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "{\ufffd\ufffd:L1}" },
        { "encoded surrogate", new byte[] { (byte)'"', 0xED, 0xA0, 0x80, (byte)'x', (byte)'"' }, "S\"\ufffd\ufffd\ufffdx\"" },
        { "code point above U+10FFFF", new byte[] { (byte)'"', 0xF4, 0x90, 0x80, 0x80, (byte)'"' }, "S\"\ufffd\ufffd\ufffd\ufffd\"" },
        { "invalid bytes before an escape", new byte[] { (byte)'"', 0x80, (byte)'\\', (byte)'n', (byte)'"' }, "S\"\ufffd\n\"" },
    };

    /// <summary>
    /// With discovery enumeration off, all rows run as one test case, so the row's name is passed
    /// as the failure message to tell which one broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bytes), DisableDiscoveryEnumeration = true)]
    public void DecodesInvalidUtf8ToReplacementCharacters(string name, byte[] json, string expected)
    {
        Assert.True(expected == JsonModel.Describe(JSON.Deserialise(json)), name);
    }

    [Fact]
    public void MissingInputGivesNone()
    {
        // The casts choose the overload; a bare null would fit both string and byte[].
        Assert.Null(JSON.Deserialise((string?)null));
        Assert.Null(JSON.Deserialise((byte[]?)null));
    }

    [Fact]
    public void ObjectsKeepInsertionOrder()
    {
        var map = Assert.IsType<Dictionary<string, object?>>(JSON.Deserialise("{\"z\":1,\"a\":2,\"m\":3}"));
        // The keys are neither in ascending nor in descending order, so a sorted result would
        // fail. Dictionary lists its keys in insertion order as long as none is removed, which is
        // behaviour its contract does not promise.
        Assert.Equal(new[] { "z", "a", "m" }, map.Keys);
    }
}
