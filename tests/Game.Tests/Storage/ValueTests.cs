/*
 * Pins down how Value converts, compares, hashes and wraps its payload. Tables of named cases feed
 * the theories, and the name becomes the failure message; conversions sit in delegates, so they
 * run inside the test and not while the table is built. Number and text conversions follow the
 * current culture, so the constructor sets the invariant one before each case and Dispose puts the
 * old one back.
 */
using System.Globalization;
using Corvel.Core.Storage;

namespace Game.Tests.Storage;

public sealed class ValueTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo m_saved = CultureInfo.CurrentCulture;

    public ValueTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = m_saved;

    /// <summary>
    /// The casts convert, while ToString and ToType do not: Int32 7 cast to string gives "7", but
    /// Int32 3 gives null from ToString and 0L from ToType&lt;long&gt;. Expected values carry the
    /// exact type of the result, because a boxed int never equals a boxed long.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> Conversions => new()
    {
        { "Int32 7 as long", () => (long)new Value(7), 7L },
        { "Int32 7 as text", () => (string?)new Value(7), "7" },
        { "text 12 as int", () => (int)new Value("12"), 12 },
        { "empty as int", () => (int)new Value(), 0 },
        { "empty as bool", () => (bool)new Value(), false },
        { "empty as text", () => (string?)new Value(), "" },
        { "empty as date", () => (DateTime)new Value(), DateTime.MinValue },
        { "empty as char", () => (char)new Value(), '\0' },
        { "text TRUE with spaces as bool", () => (bool)new Value(" TRUE "), true },
        { "double 2.5 as int rounds to even", () => (int)new Value(2.5), 2 },
        { "double 3.5 as int rounds to even", () => (int)new Value(3.5), 4 },
        { "bool as int", () => (int)new Value(true), 1 },
        { "bool as text", () => (string?)new Value(false), "False" },
        { "number as bool", () => (bool)new Value(0.5), true },
        { "char as int", () => (int)new Value('A'), 65 },
        { "int as char", () => (char)new Value(66), 'B' },
        { "Int16 as byte", () => (byte)new Value((short)200), (byte)200 },
        { "text of one char as char", () => (char)new Value("x"), 'x' },
        { "text as double", () => (double)new Value("1.5"), 1.5 },
        { "Int32 3 ToString", () => new Value(3).ToString(), null },
        { "text ToString", () => new Value("t").ToString(), "t" },
        { "Int32 ToType<long>", () => new Value(3).ToType<long>(), 0L },
        { "Int32 ToType<int>", () => new Value(3).ToType<int>(), 3 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Converts(string because, Func<object?> read, object? expected)
    {
        Assert.True(Equals(expected, read()), because);
    }

    /// <summary>
    /// Text that does not parse gives a FormatException, a number outside the target's range an
    /// OverflowException, and a pair of types without a conversion an InvalidCastException. 1L
    /// &lt;&lt; 31 is 2147483648, one past int.MaxValue.
    /// </summary>
    public static TheoryData<string, Action, Type> ConversionErrors => new()
    {
        { "text twelve as int", () => _ = (int)new Value("twelve"), typeof(FormatException) },
        { "long 2^31 as int", () => _ = (int)new Value(1L << 31), typeof(OverflowException) },
        { "text of two chars as char", () => _ = (char)new Value("ab"), typeof(FormatException) },
        { "double as char", () => _ = (char)new Value(1.0), typeof(InvalidCastException) },
        { "char as double", () => _ = (double)new Value('a'), typeof(InvalidCastException) },
        { "char as bool", () => _ = (bool)new Value('a'), typeof(InvalidCastException) },
        { "date as int", () => _ = (int)new Value(DateTime.UnixEpoch), typeof(InvalidCastException) },
        { "number as date", () => _ = (DateTime)new Value(5), typeof(InvalidCastException) },
        { "text maybe as bool", () => _ = (bool)new Value("maybe"), typeof(FormatException) },
        { "huge double as decimal", () => _ = (decimal)new Value(1e40), typeof(OverflowException) },
        { "negative as char", () => _ = (char)new Value(-1), typeof(OverflowException) },
    };

    [Theory]
    [MemberData(nameof(ConversionErrors))]
    public void ConversionFails(string because, Action read, Type error)
    {
        var thrown = Record.Exception(read);
        // Compares the exact type, so an exception derived from the expected one fails too, as
        // does null when nothing was thrown.
        Assert.True(thrown != null && thrown.GetType() == error, because + ": " + thrown);
    }

    [Fact]
    public void KeepsItsTagWhenRead()
    {
        var v = new Value(7);
        _ = (string?)v;
        _ = (long)v;
        Assert.Equal(TypeCode.Int32, v.GetTypeCode());
    }

    /// <summary>
    /// Both tag and payload count: Int32 5 differs from Int64 5, and from an Int32 tag that holds a
    /// long 5. A bare payload on the right equals the value that wraps it. Doubles compare as in
    /// double.Equals, where NaN equals itself, and dates compare by ticks without their kind.
    /// </summary>
    public static TheoryData<string, Value, object?, bool> Equalities => new()
    {
        { "Int32 5 and Int64 5", new Value(5), new Value(5L), false },
        { "Int32 5 and Int32 5", new Value(5), new Value(5), true },
        { "float 1.5 and double 1.5", new Value(1.5f), new Value(1.5), false },
        { "value and its bare payload", new Value(5), 5, true },
        { "empty and empty", new Value(), new Value(), true },
        { "empty and Int32 0", new Value(), new Value(0), false },
        { "empty and none", new Value(), null, false },
        { "text and equal text", new Value("a"), new Value("a"), true },
        { "empty and text from none", new Value(), new Value((string?)null), false },
        { "double NaN and NaN", new Value(double.NaN), new Value(double.NaN), true },
        { "double 0 and -0", new Value(0.0), new Value(-0.0), true },
        { "float NaN and its bare payload", new Value(float.NaN), float.NaN, true },
        { "date and the same ticks of another kind", new Value(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new Value(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local)), true },
        { "UInt64 max and its bare payload", new Value(ulong.MaxValue), ulong.MaxValue, true },
        { "Int32 5 and text 5", new Value(5), new Value("5"), false },
        { "text 5 and Int32 5", new Value("5"), new Value(5), false },
        { "Int32 5 and Int32 5 written through Data", new Value(5), WrittenThroughData(new Value(0), 5), true },
        { "Int32 5 written through Data and Int32 5", WrittenThroughData(new Value(0), 5), new Value(5), true },
        { "Int32 tag holding Int64 5 and Int32 5", WrittenThroughData(new Value(0), 5L), new Value(5), false },
    };

    private static Value WrittenThroughData(Value value, object payload)
    {
        // Writing Data replaces the payload and keeps the tag, which is how a row gets a tag and a
        // payload that disagree.
        value.Data = payload;
        return value;
    }

    [Theory]
    [MemberData(nameof(Equalities))]
    public void ComparesByPayload(string because, Value value, object? other, bool expected)
    {
        Assert.True(value.Equals(other) == expected, because);
        if (expected)
        {
            // Equal objects must have equal hash codes, so a value has to hash like its bare
            // payload, and 0.0 like -0.0. No row expects equality with null, so other is set here.
            Assert.Equal(value.GetHashCode(), other!.GetHashCode());
        }
    }

    [Fact]
    public void DataIsOnePayloadObjectUntilWritten()
    {
        var v = new Value(7);
        object? first = v.Data;
        // Compares references: boxing the int anew on each read would fail here although the
        // numbers are equal.
        Assert.Same(first, v.Data);
        Assert.Equal(7, first);

        v.Data = 8;
        Assert.Equal(8, (int)v);
        Assert.Equal(TypeCode.Int32, v.GetTypeCode());
        v.Data = "eight";
        // The cast goes by the Int32 tag, so text found under it is a wrong payload and is not
        // parsed; a value made from text that is no number gives a FormatException instead.
        Assert.Throws<InvalidCastException>(() => (int)v);
    }

    [Fact]
    public void ToTypeGivesThePayloadOnlyForTheTagsOwnType()
    {
        // DateTime equality ignores Kind, so Kind is checked by itself.
        Assert.Equal(DateTimeKind.Local, new Value(new DateTime(2020, 6, 1, 12, 0, 0, DateTimeKind.Local)).ToType<DateTime>().Kind);
        Assert.Equal(-1.5f, new Value(-1.5f).ToType<float>());
        Assert.Equal(ulong.MaxValue, new Value(ulong.MaxValue).ToType<ulong>());
        // An enum shares Int32's type code but is not the payload's type.
        Assert.Equal(default, new Value(3).ToType<DayOfWeek>());
        // The payload is an object too, yet ToType matches only the tag's own type and so returns
        // the default, null.
        Assert.Null(new Value(3).ToType<object>());
    }

    [Fact]
    public void SizesTableCoversCodesZeroToSeventeen()
    {
        // The index is the type code: 9 (Int32) gives 4, 15 (Decimal) gives 16 and 16 (DateTime)
        // gives 8. TypeCode has no member 17, whose entry is -1, and String, 18, lies past the
        // end.
        Assert.Equal(new[] { 0, 0, 0, 1, 2, 1, 1, 2, 2, 4, 4, 8, 8, 4, 8, 16, 8, -1 }, Value.Sizes);
    }

    public static TheoryData<object, TypeCode> Wrapped => new()
    {
        { true, TypeCode.Boolean }, { 'c', TypeCode.Char }, { (sbyte)1, TypeCode.SByte }, { (short)1, TypeCode.Int16 },
        { (ushort)1, TypeCode.UInt16 }, { 1, TypeCode.Int32 }, { 1u, TypeCode.UInt32 }, { 1L, TypeCode.Int64 },
        { 1ul, TypeCode.UInt64 }, { 1f, TypeCode.Single }, { 1d, TypeCode.Double }, { 1m, TypeCode.Decimal },
        { DateTime.UnixEpoch, TypeCode.DateTime }, { "s", TypeCode.String },
    };

    [Theory]
    [MemberData(nameof(Wrapped))]
    public void CreateWrapsByRunTimeType(object item, TypeCode expected)
    {
        Value v = Value.Create(item);
        Assert.Equal(expected, v.GetTypeCode());
        Assert.Equal(item, v.Data);
    }

    [Fact]
    public void CreateRefusesTypesWithoutConstructor()
    {
        Assert.Throws<ArgumentException>(() => Value.Create((byte)1));
        Assert.Throws<ArgumentException>(() => Value.Create(new object()));
        Assert.Throws<ArgumentNullException>(() => Value.Create<string?>(null));
    }

    [Fact]
    public void FormatsInTheCurrentCulture()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("1,5", (string?)new Value(1.5));
        // Under the invariant culture the comma is a group separator and double.Parse would read
        // this text as 25, so the result shows that the German culture was used.
        Assert.Equal(2.5, (double)new Value("2,5"));
    }
}
