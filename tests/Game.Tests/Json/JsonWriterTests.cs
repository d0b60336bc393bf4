/*
 * Pins down the exact text and bytes that JSON.Serialise and JSON.SerialiseToUtf8 produce: both
 * layouts, number notation, and string escaping with and without re-encoding. Tables of named rows
 * feed the theories for these. The remaining tests cover state that outlives one call or is shared
 * by nested calls: the buffer each thread keeps, repeated key objects, and values whose ToString
 * calls the serialiser again while the outer write is still running. Nested builds the input for
 * the depth limit here and in JsonReaderTests.
 */
using System.Collections;
using System.Text;
using Corvel.Core;

namespace Game.Tests.Json;

[Collection(Game.Tests.ProcessWideState.NoProcessState)]
public class JsonWriterTests
{
    /// <summary>
    /// Rare has the value 1, so a writer that used the number instead of the name would be noticed.
    /// </summary>
    private enum DuckRarity
    {
        Common,
        Rare,
    }

    /// <summary>
    /// Builds a new map on each call, so the threads of the concurrency test never share one.
    /// </summary>
    private static Dictionary<string, object?> SampleMap() => new()
    {
        ["a"] = 1,
        ["b"] = new List<object?> { true, null },
    };

    /// <summary>
    /// In the formatted layout an array starts on a line of its own, even at the top level or after
    /// a key, while a map opens on the current line. Empty containers still break before the
    /// closing bracket. An empty array as the first item therefore follows a line holding only a
    /// tab: the item's line break comes first, then the array's own.
    /// </summary>
    public static TheoryData<string, object?, bool, string> Layouts => new()
    {
        { "compact map", SampleMap(), false, "{\"a\":1,\"b\":[true,null]}" },
        { "formatted map", SampleMap(), true, "{\n\t\"a\": 1,\n\t\"b\": \n\t[\n\t\ttrue,\n\t\tnull\n\t]\n}" },
        { "formatted top-level array", new List<object?> { 1 }, true, "\n[\n\t1\n]" },
        { "formatted nested map", new Dictionary<string, object?> { ["m"] = new Dictionary<string, object?> { ["x"] = "y" } }, true, "{\n\t\"m\": {\n\t\t\"x\": \"y\"\n\t}\n}" },
        { "formatted empty containers", new List<object?> { new List<object?>(), new Dictionary<string, object?>() }, true, "\n[\n\t\n\t[\n\t],\n\t{\n\t}\n]" },
        { "compact empty containers", new List<object?> { new List<object?>(), new Dictionary<string, object?>() }, false, "[[],{}]" },
        { "null", null, false, "null" },
        { "int array", new[] { 1, -2 }, false, "[1,-2]" },
        { "other map keys as text", new Dictionary<int, string> { [3] = "c" }, false, "{\"3\":\"c\"}" },
        { "string map", new SortedDictionary<string, string> { ["k"] = "v" }, false, "{\"k\":\"v\"}" },
        { "enum by name", DuckRarity.Rare, false, "\"Rare\"" },
        { "char", 'x', false, "\"x\"" },
        { "bool", false, false, "false" },
        { "text form that is null", new NullText(), false, "\"\"" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void WritesValuesAndContainersInBothLayouts(string name, object? value, bool formatted, string expected)
    {
        Assert.True(expected == JSON.Serialise(value, formatted), name);
    }

    /// <summary>
    /// Magnitudes from 1E-4 up to but not including 1E+15 are written plainly, others with an
    /// exponent: 0.0001 but 1E-5, 100000000000000 but 1E+15. The exponent carries a sign and no
    /// leading zeros. Negative zero loses its sign, and a float uses its own shortest digits, so
    /// 0.1f gives 0.1 and not the longer digits of the same value as a double.
    /// </summary>
    public static TheoryData<object, string> Numbers => new()
    {
        { 0.1f, "0.1" },
        { 1e7f, "10000000" },
        { 123.0, "123" },
        { 100.0, "100" },
        { 1e-4, "0.0001" },
        { 1e-5, "1E-5" },
        { 1e14, "100000000000000" },
        { 1e15, "1E+15" },
        { 1.5e20, "1.5E+20" },
        { 1e21, "1E+21" },
        { -0.0, "0" },
        { -0.0f, "0" },
        { 0.0, "0" },
        { double.NaN, "NaN" },
        { double.PositiveInfinity, "Infinity" },
        { double.NegativeInfinity, "-Infinity" },
        { 1.5m, "1.5" },
        { -1.25e-7, "-1.25E-7" },
        { 0.000123, "0.000123" },
        { 123456.789, "123456.789" },
        { 123456789012345.6, "123456789012345.6" },
        { 1234567890123456.8, "1.2345678901234568E+15" },
        { 12345678901234568.0, "1.2345678901234568E+16" },
        { -4.5e-5, "-4.5E-5" },
        { 0.005, "0.005" },
        { 0.001, "0.001" },
        { -12.05, "-12.05" },
        { 1735689600.0, "1735689600" },
        { 999999999.999, "999999999.999" },
        { 1e9, "1000000000" },
        { 1.7976931348623157e308, "1.7976931348623157E+308" },
        { double.Epsilon, "5E-324" },
        { 16777216f, "16777216" },
        { 3.4028235e38f, "3.4028235E+38" },
        { long.MinValue, "-9223372036854775808" },
        { ulong.MaxValue, "18446744073709551615" },
        { (sbyte)-8, "-8" },
        { (byte)200, "200" },
        { (short)-300, "-300" },
        { (ushort)65535, "65535" },
        { uint.MaxValue, "4294967295" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void WritesNumbersInShortestRoundTripNotation(object value, string expected)
    {
        Assert.Equal(expected, JSON.Serialise(value));
    }

    public static TheoryData<string, string?, bool, byte[]> Strings => new()
    {
        { "e acute re-encoded", "\u00e9", false, Utf8("\"\\u00e9\"") },
        { "e acute raw", "\u00e9", true, new byte[] { 0x22, 0xC3, 0xA9, 0x22 } },
        { "emoji re-encoded", "\U0001F600", false, Utf8("\"\\ud83d\\ude00\"") },
        { "emoji raw", "\U0001F600", true, new byte[] { 0x22, 0xF0, 0x9F, 0x98, 0x80, 0x22 } },
        { "trailing lone high dropped", "ab\ud83d", false, Utf8("\"ab\"") },
        { "trailing lone low dropped", "ab\ude00", true, Utf8("\"ab\"") },
        { "mid-string lone surrogate re-encoded", "a\ud83db", false, Utf8("\"a\\ufffdb\"") },
        { "mid-string lone surrogate raw", "a\ude00b", true, new byte[] { 0x22, 0x61, 0xEF, 0xBF, 0xBD, 0x62, 0x22 } },
        { "slash kept", "a/b", false, Utf8("\"a/b\"") },
        { "short escapes", "\"\\\b\f\n\r\t", false, Utf8("\"\\\"\\\\\\b\\f\\n\\r\\t\"") },
        { "short escapes raw", "\"\\\b\f\n\r\t", true, Utf8("\"\\\"\\\\\\b\\f\\n\\r\\t\"") },
        { "control re-encoded", "\u0001\u007f", false, Utf8("\"\\u0001\\u007f\"") },
        { "control escaped even raw", "\u0001\u001f\u007f", true, Utf8("\"\\u0001\\u001f\u007f\"") },
    };

    [Theory]
    [MemberData(nameof(Strings), DisableDiscoveryEnumeration = true)]
    public void WritesStrings(string name, string? text, bool disableReEncoding, byte[] expected)
    {
        // Bytes are compared instead of decoded text, because decoding turns invalid UTF-8 into
        // U+FFFD and would hide a wrongly written surrogate.
        Assert.True(expected.AsSpan().SequenceEqual(JSON.SerialiseToUtf8(text, disableCharacterReEncoding: disableReEncoding)), name);
    }

    [Fact]
    public void ALoneSurrogateCharValueWritesAnEmptyString()
    {
        // The only character is also the last one, so the outcome matches the rows where a
        // trailing lone surrogate is dropped.
        Assert.Equal("\"\"", JSON.Serialise('\ud800'));
    }

    [Fact]
    public void SerialiseToUtf8ReturnsExactlyTheWrittenBytes()
    {
        byte[] bytes = JSON.SerialiseToUtf8(SampleMap());
        Assert.Equal("{\"a\":1,\"b\":[true,null]}", Encoding.UTF8.GetString(bytes));
        // The text is 23 ASCII characters, one byte each. A longer result would mean that unused
        // buffer space was returned too.
        Assert.Equal(23, bytes.Length);
    }

    [Fact]
    public void ABufferGrownPast512KiBIsNotKeptForTheThread()
    {
        // A small write first makes sure this thread has a buffer, whose length is then the
        // baseline. All calls must stay on this one thread for the comparison to mean anything.
        JSON.Serialise(1);
        int kept = JSON.ThreadBufferLength;
        var big = new List<object?> { new string('x', 600_000) };
        // 600,000 characters plus two quotes and two brackets.
        Assert.Equal(600_004, JSON.SerialiseToUtf8(big).Length);
        Assert.Equal(kept, JSON.ThreadBufferLength);
        Assert.True(JSON.ThreadBufferLength < 524288);

        // Below the limit the grown buffer is kept: it must hold at least the 100,004 bytes just
        // written and stay under 524288, which is 512 KiB.
        var medium = new List<object?> { new string('y', 100_000) };
        JSON.Serialise(medium);
        Assert.InRange(JSON.ThreadBufferLength, 100_004, 524287);
    }

    [Fact]
    public void SerialisationsOnOtherThreadsDoNotShareFormatting()
    {
        // The threads only collect wrong texts, and the assertion runs on the test's own thread,
        // because an exception that escapes a plain thread ends the process.
        var errors = new List<string>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                // Each thread changes layout on every pass, and neighbouring threads start with
                // opposite ones, so a shared formatting flag would soon mix the two.
                bool formatted = (i + t) % 2 == 0;
                string text = JSON.Serialise(SampleMap(), formatted);
                string expected = formatted ? "{\n\t\"a\": 1,\n\t\"b\": \n\t[\n\t\ttrue,\n\t\tnull\n\t]\n}" : "{\"a\":1,\"b\":[true,null]}";
                if (text != expected)
                {
                    lock (errors)
                    {
                        errors.Add(text);
                    }
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // After the joins no thread writes to the list any more, so it can be read without the
        // lock.
        threads.ForEach(t => t.Join());
        Assert.Empty(errors);
    }

    [Fact]
    public void AValueWhoseTextFormSerialisesJsonDoesNotCorruptTheOuterWrite()
    {
        // The middle value calls JSON.Serialise from its ToString on the same thread, halfway
        // through the outer write. The strings on both sides show that neither the text before it
        // nor the text after it is lost.
        var value = new List<object?> { "a", new SelfSerialising(), "b" };
        Assert.Equal("[\"a\",\"[1]\",\"b\"]", JSON.Serialise(value));
    }

    [Fact]
    public void NestingDeeperThanTheLimitOrACycleFailsClearly()
    {
        Assert.StartsWith("[[", JSON.Serialise(Nested(JSON.MaxDepth)));
        Assert.Throws<ArgumentException>(() => JSON.Serialise(Nested(JSON.MaxDepth + 1)));
        var cycle = new List<object?>();
        // A list that contains itself has no deepest level, so the write has to end in an
        // ArgumentException instead of running out of stack.
        cycle.Add(cycle);
        Assert.Throws<ArgumentException>(() => JSON.Serialise(cycle));
        // The thread's buffer is still usable afterwards.
        Assert.Equal("[1]", JSON.Serialise(new[] { 1 }));
    }

    [Fact]
    public void RepeatedKeyObjectsInAnyOrderAndAcrossNestedWritesKeepTheirOwnText()
    {
        // The same key objects at the same and at other places, a key whose text needs escapes, one
        // too long to keep, and a value that writes JSON of its own with other keys in between.
        string a = "alpha", b = "b\"ta", longKey = "a key longer than twelve";
        // The maps use the same string objects as keys, in different orders and at different
        // depths, so any text remembered for a key has to follow the key and not its position.
        var inner = new Dictionary<string, object?> { [b] = 1, [a] = 2 };
        var records = new List<object?>
        {
            new Dictionary<string, object?> { [a] = 1, [b] = 2, [longKey] = 3 },
            new Dictionary<string, object?> { [b] = 4, [a] = 5, [longKey] = 6 },
            new Dictionary<string, object?> { [a] = new KeysOfTheirOwn(), [longKey] = inner },
            new Dictionary<string, object?> { [longKey] = 7, [a] = 8, [b] = 9 },
        };
        string expected = "[{\"alpha\":1,\"b\\\"ta\":2,\"a key longer than twelve\":3},"
            + "{\"b\\\"ta\":4,\"alpha\":5,\"a key longer than twelve\":6},"
            + "{\"alpha\":\"{\\\"zeta\\\":1,\\\"eta\\\":2}\",\"a key longer than twelve\":{\"b\\\"ta\":1,\"alpha\":2}},"
            + "{\"a key longer than twelve\":7,\"alpha\":8,\"b\\\"ta\":9}]";
        Assert.Equal(expected, JSON.Serialise(records));
        // The second write starts with whatever the thread kept from the first, so a wrongly
        // remembered key would show up here.
        Assert.Equal(expected, JSON.Serialise(records));
    }

    /// <summary>
    /// Wraps null in depth lists from the inside out: 0 gives null, 2 gives [[null]]. The loop
    /// keeps the helper itself free of recursion at large depths.
    /// </summary>
    internal static object? Nested(int depth)
    {
        object? value = null;
        for (int i = 0; i < depth; i++)
        {
            value = new List<object?> { value };
        }
        return value;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// ToString may legally return null; the Layouts table expects an empty string for it.
    /// </summary>
    private sealed class NullText
    {
        public override string? ToString() => null;
    }

    /// <summary>
    /// Writes other keys while the outer write is in the middle of a map, which would disturb key
    /// text remembered per thread.
    /// </summary>
    private sealed class KeysOfTheirOwn
    {
        public override string ToString() => JSON.Serialise(new Dictionary<string, object?> { ["zeta"] = 1, ["eta"] = 2 });
    }

    private sealed class SelfSerialising
    {
        public override string ToString() => JSON.Serialise(new ArrayList { 1 });
    }
}
