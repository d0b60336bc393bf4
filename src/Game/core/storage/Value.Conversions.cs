/*
 * Lets plain C# values stand where a Value is expected and the other way round, so
 * SingleValue.Set(5) compiles and the result of Get() can be assigned to an int. Going in, the
 * static type of the source picks the operator, and each one builds a new Value. Coming out, the
 * target type picks the operator, and the tag in m_typeCode then decides between a direct read and
 * a conversion.
 */
namespace Corvel.Core.Storage;

// Implicit conversions both ways. Reading gives the payload unchanged when the tag matches the target,
// otherwise the convertible rules under the thread's current culture.
public partial class Value
{
    public static implicit operator Value(bool value) => new(value);
    public static implicit operator Value(char value) => new(value);
    public static implicit operator Value(sbyte value) => new(value);
    public static implicit operator Value(short value) => new(value);
    public static implicit operator Value(ushort value) => new(value);
    public static implicit operator Value(int value) => new(value);
    public static implicit operator Value(uint value) => new(value);
    public static implicit operator Value(long value) => new(value);
    public static implicit operator Value(ulong value) => new(value);
    public static implicit operator Value(float value) => new(value);
    public static implicit operator Value(double value) => new(value);
    public static implicit operator Value(decimal value) => new(value);
    public static implicit operator Value(DateTime value) => new(value);
    /// <summary>
    /// A null string variable still yields a Value object, whereas the bare literal null assigned
    /// to a Value is a null reference.
    /// </summary>
    public static implicit operator Value(string? value) => new(value);

    /// <summary>
    /// The TypeCode tested and the type argument of Own must name the same type, here and in the
    /// operators below. Reading a null Value reference throws NullReferenceException at the tag
    /// test.
    /// </summary>
    public static implicit operator bool(Value value) => value.m_typeCode == TypeCode.Boolean ? value.Own<bool>() : value.ToBoolean(Current);
    public static implicit operator byte(Value value) => value.m_typeCode == TypeCode.Byte ? value.Own<byte>() : value.ToByte(Current);
    public static implicit operator char(Value value) => value.m_typeCode == TypeCode.Char ? value.Own<char>() : value.ToChar(Current);
    public static implicit operator sbyte(Value value) => value.m_typeCode == TypeCode.SByte ? value.Own<sbyte>() : value.ToSByte(Current);
    public static implicit operator short(Value value) => value.m_typeCode == TypeCode.Int16 ? value.Own<short>() : value.ToInt16(Current);
    public static implicit operator ushort(Value value) => value.m_typeCode == TypeCode.UInt16 ? value.Own<ushort>() : value.ToUInt16(Current);
    public static implicit operator int(Value value) => value.m_typeCode == TypeCode.Int32 ? value.Own<int>() : value.ToInt32(Current);
    public static implicit operator uint(Value value) => value.m_typeCode == TypeCode.UInt32 ? value.Own<uint>() : value.ToUInt32(Current);
    /// <summary>
    /// Only an exact tag takes the direct read: a Value tagged Int32 and read as long goes through
    /// ToInt64, although C# itself widens int to long.
    /// </summary>
    public static implicit operator long(Value value) => value.m_typeCode == TypeCode.Int64 ? value.Own<long>() : value.ToInt64(Current);
    public static implicit operator ulong(Value value) => value.m_typeCode == TypeCode.UInt64 ? value.Own<ulong>() : value.ToUInt64(Current);
    public static implicit operator float(Value value) => value.m_typeCode == TypeCode.Single ? value.Own<float>() : value.ToSingle(Current);
    public static implicit operator double(Value value) => value.m_typeCode == TypeCode.Double ? value.Own<double>() : value.ToDouble(Current);
    public static implicit operator decimal(Value value) => value.m_typeCode == TypeCode.Decimal ? value.Own<decimal>() : value.ToDecimal(Current);
    public static implicit operator DateTime(Value value) => value.m_typeCode == TypeCode.DateTime ? value.Own<DateTime>() : value.ToDateTime(Current);
    /// <summary>
    /// The string is cast straight from m_value instead of read through Own, so a null payload
    /// under the String tag comes back as null. Other tags are formatted by ToString with the
    /// current culture, so their text can differ between threads.
    /// </summary>
    public static implicit operator string?(Value value) => value.m_typeCode == TypeCode.String ? (string?)value.m_value : value.ToString(Current);
}
