using System.Globalization;

namespace Corvel.Core.Storage;

/// <summary>
/// The one scalar the store keeps: a type tag and a boxed primitive payload.
/// Callers pass and take plain values through the implicit conversions; the tag is never set by hand.
/// </summary>
public partial class Value : IConvertible, IEquatable<Value>
{
    /// <summary>Payload bytes of a value item in the journal, by type code 0 to 17. Text has no entry.</summary>
    public static readonly IReadOnlyList<int> Sizes = Array.AsReadOnly(new[] { 0, 0, 0, 1, 2, 1, 1, 2, 2, 4, 4, 8, 8, 4, 8, 16, 8, -1 });

    private readonly TypeCode m_typeCode;
    private object? m_value;

    public Value()
    {
        m_typeCode = TypeCode.Empty;
    }

    public Value(bool value) : this(TypeCode.Boolean, value) { }
    public Value(char value) : this(TypeCode.Char, value) { }
    public Value(sbyte value) : this(TypeCode.SByte, value) { }
    public Value(short value) : this(TypeCode.Int16, value) { }
    public Value(ushort value) : this(TypeCode.UInt16, value) { }
    public Value(int value) : this(TypeCode.Int32, value) { }
    public Value(uint value) : this(TypeCode.UInt32, value) { }
    public Value(long value) : this(TypeCode.Int64, value) { }
    public Value(ulong value) : this(TypeCode.UInt64, value) { }
    public Value(float value) : this(TypeCode.Single, value) { }
    public Value(double value) : this(TypeCode.Double, value) { }
    public Value(decimal value) : this(TypeCode.Decimal, value) { }
    public Value(DateTime value) : this(TypeCode.DateTime, value) { }
    public Value(string? value) : this(TypeCode.String, value) { }

    private Value(TypeCode typeCode, object? value)
    {
        m_typeCode = typeCode;
        m_value = value;
    }

    /// <summary>The payload itself. Writing it keeps the tag.</summary>
    public object? Data
    {
        get => m_value;
        set => m_value = value;
    }

    /// <summary>Wraps an item by its run-time type, for generic callers.</summary>
    public static Value Create<T>(T item)
    {
        switch (item)
        {
            case null: throw new ArgumentNullException(nameof(item), "A null item has no type to store it as.");
            case bool v: return new Value(v);
            case char v: return new Value(v);
            case sbyte v: return new Value(v);
            case short v: return new Value(v);
            case ushort v: return new Value(v);
            case int v: return new Value(v);
            case uint v: return new Value(v);
            case long v: return new Value(v);
            case ulong v: return new Value(v);
            case float v: return new Value(v);
            case double v: return new Value(v);
            case decimal v: return new Value(v);
            case DateTime v: return new Value(v);
            case string v: return new Value(v);
            default: throw new ArgumentException("A value cannot hold an item of type " + item.GetType().FullName + ".", nameof(item));
        }
    }

    public TypeCode GetTypeCode() => m_typeCode;

    /// <summary>The payload when it is text; none for every other payload. Use the text conversion to render numbers.</summary>
    public override string? ToString() => m_value as string;

    public override bool Equals(object? obj)
    {
        if (obj is Value other)
        {
            return Equals(other);
        }
        return m_value != null && m_value.Equals(obj);
    }

    /// <summary>Payload equality: the payload's own type takes part, so Int32 5 and Int64 5 differ.
    /// Values without a payload are equal only to values without a payload of the same tag.</summary>
    public virtual bool Equals(Value? other)
    {
        if (other is null)
        {
            return false;
        }
        if (m_value == null)
        {
            return other.m_value == null && other.m_typeCode == m_typeCode;
        }
        return m_value.Equals(other.m_value);
    }

    // Follows the payload so that equal values hash alike (a value also equals its bare payload).
    public override int GetHashCode() => m_value?.GetHashCode() ?? (int)m_typeCode;

    /// <summary>The payload when the type's code is the tag; none otherwise. Never converts.</summary>
    public virtual object? ToType(Type conversionType, IFormatProvider? provider)
    {
        ArgumentNullException.ThrowIfNull(conversionType);
        return Type.GetTypeCode(conversionType) == m_typeCode && m_typeCode != TypeCode.Empty ? m_value : null;
    }

    public T? ToType<T>() => ToType(typeof(T), null) is T v ? v : default;

    object IConvertible.ToType(Type conversionType, IFormatProvider? provider) => ToType(conversionType, provider)!;

    public virtual bool ToBoolean(IFormatProvider? provider) => Convert.ToBoolean(m_value, provider);
    public virtual char ToChar(IFormatProvider? provider) => Convert.ToChar(m_value, provider);
    public virtual sbyte ToSByte(IFormatProvider? provider) => Convert.ToSByte(m_value, provider);
    public virtual byte ToByte(IFormatProvider? provider) => Convert.ToByte(m_value, provider);
    public virtual short ToInt16(IFormatProvider? provider) => Convert.ToInt16(m_value, provider);
    public virtual ushort ToUInt16(IFormatProvider? provider) => Convert.ToUInt16(m_value, provider);
    public virtual int ToInt32(IFormatProvider? provider) => Convert.ToInt32(m_value, provider);
    public virtual uint ToUInt32(IFormatProvider? provider) => Convert.ToUInt32(m_value, provider);
    public virtual long ToInt64(IFormatProvider? provider) => Convert.ToInt64(m_value, provider);
    public virtual ulong ToUInt64(IFormatProvider? provider) => Convert.ToUInt64(m_value, provider);
    public virtual float ToSingle(IFormatProvider? provider) => Convert.ToSingle(m_value, provider);
    public virtual double ToDouble(IFormatProvider? provider) => Convert.ToDouble(m_value, provider);
    public virtual decimal ToDecimal(IFormatProvider? provider) => Convert.ToDecimal(m_value, provider);
    public virtual DateTime ToDateTime(IFormatProvider? provider) => Convert.ToDateTime(m_value, provider);
    public virtual string ToString(IFormatProvider? provider) => Convert.ToString(m_value, provider) ?? string.Empty;

    private static IFormatProvider Current => CultureInfo.CurrentCulture;
}
