using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvel.Core.Storage;

/// <summary>
/// The one scalar the store keeps: a type tag and a boxed primitive payload.
/// Callers pass and take plain values through the implicit conversions; the tag is never set by hand.
/// </summary>
public partial class Value : IConvertible, IEquatable<Value>
{
    /// <summary>Payload bytes of a value item in the journal, by type code 0 to 17. Text has no entry.</summary>
    public static readonly IReadOnlyList<int> Sizes = Array.AsReadOnly(new[] { 0, 0, 0, 1, 2, 1, 1, 2, 2, 4, 4, 8, 8, 4, 8, 16, 8, -1 });

    // Stands in m_value for a payload held unboxed in m_bits.
    private static readonly object s_unboxed = new();

    private readonly TypeCode m_typeCode;

    // The payload: none, text or any other object, or s_unboxed when the payload is a primitive or a
    // date held in m_bits. A value holds no box of its own until something asks for the payload as an
    // object; that box is then kept, so the payload object stays the same one.
    private object? m_value;
    private long m_bits;

    public Value()
    {
        m_typeCode = TypeCode.Empty;
    }

    public Value(bool value) : this(TypeCode.Boolean, value ? 1 : 0) { }
    public Value(char value) : this(TypeCode.Char, value) { }
    public Value(sbyte value) : this(TypeCode.SByte, value) { }
    public Value(short value) : this(TypeCode.Int16, value) { }
    public Value(ushort value) : this(TypeCode.UInt16, value) { }
    public Value(int value) : this(TypeCode.Int32, value) { }
    public Value(uint value) : this(TypeCode.UInt32, value) { }
    public Value(long value) : this(TypeCode.Int64, value) { }
    public Value(ulong value) : this(TypeCode.UInt64, unchecked((long)value)) { }
    public Value(float value) : this(TypeCode.Single, BitConverter.SingleToInt32Bits(value)) { }
    public Value(double value) : this(TypeCode.Double, BitConverter.DoubleToInt64Bits(value)) { }
    public Value(decimal value) : this(TypeCode.Decimal, (object)value) { }
    public Value(DateTime value) : this(TypeCode.DateTime, Unsafe.As<DateTime, long>(ref value)) { }
    public Value(string? value) : this(TypeCode.String, (object?)value) { }

    private Value(TypeCode typeCode, object? value)
    {
        m_typeCode = typeCode;
        m_value = value;
    }

    private Value(TypeCode typeCode, long bits)
    {
        m_typeCode = typeCode;
        m_value = s_unboxed;
        m_bits = bits;
    }

    /// <summary>The payload itself. Writing it keeps the tag.</summary>
    public object? Data
    {
        get => Payload;
        set => m_value = value;
    }

    /// <summary>Whether the payload is held unboxed; then <see cref="Bits"/> holds it.</summary>
    internal bool IsUnboxed => ReferenceEquals(m_value, s_unboxed);

    /// <summary>The unboxed payload: the number's bits, the character, 1 or 0 for true or false, a date's binary form.</summary>
    internal long Bits => m_bits;

    internal bool HasPayload => m_value != null;

    private object? Payload => ReferenceEquals(m_value, s_unboxed) ? Box() : m_value;

    private object Box()
    {
        object box = m_typeCode switch
        {
            TypeCode.Boolean => m_bits != 0,
            TypeCode.Char => (char)m_bits,
            TypeCode.SByte => (sbyte)m_bits,
            TypeCode.Int16 => (short)m_bits,
            TypeCode.UInt16 => (ushort)m_bits,
            TypeCode.Int32 => (int)m_bits,
            TypeCode.UInt32 => (uint)m_bits,
            TypeCode.Int64 => m_bits,
            TypeCode.UInt64 => unchecked((ulong)m_bits),
            TypeCode.Single => BitConverter.Int32BitsToSingle((int)m_bits),
            TypeCode.Double => BitConverter.Int64BitsToDouble(m_bits),
            TypeCode.DateTime => AsDateTime(m_bits),
            _ => throw new InvalidOperationException("No unboxed payload for " + m_typeCode + "."),
        };
        m_value = box;
        return box;
    }

    private static DateTime AsDateTime(long bits) => Unsafe.As<long, DateTime>(ref bits);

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
        if (IsUnboxed)
        {
            return UnboxedEquals(obj);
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
        if (IsUnboxed)
        {
            if (other.IsUnboxed)
            {
                // Unboxed payloads are of their tag's own type.
                return m_typeCode == other.m_typeCode && UnboxedEquals(m_typeCode, other.m_bits);
            }
            return UnboxedEquals(other.m_value);
        }
        if (other.IsUnboxed && m_value is string or decimal)
        {
            return false;
        }
        return m_value.Equals(other.Payload);
    }

    // Follows the payload so that equal values hash alike (a value also equals its bare payload).
    public override int GetHashCode()
    {
        if (!IsUnboxed)
        {
            return m_value?.GetHashCode() ?? (int)m_typeCode;
        }
        return m_typeCode switch
        {
            TypeCode.Boolean => (m_bits != 0).GetHashCode(),
            TypeCode.Char => ((char)m_bits).GetHashCode(),
            TypeCode.SByte => ((sbyte)m_bits).GetHashCode(),
            TypeCode.Int16 => ((short)m_bits).GetHashCode(),
            TypeCode.UInt16 => ((ushort)m_bits).GetHashCode(),
            TypeCode.Int32 => ((int)m_bits).GetHashCode(),
            TypeCode.UInt32 => ((uint)m_bits).GetHashCode(),
            TypeCode.Int64 => m_bits.GetHashCode(),
            TypeCode.UInt64 => unchecked((ulong)m_bits).GetHashCode(),
            TypeCode.Single => BitConverter.Int32BitsToSingle((int)m_bits).GetHashCode(),
            TypeCode.Double => BitConverter.Int64BitsToDouble(m_bits).GetHashCode(),
            TypeCode.DateTime => AsDateTime(m_bits).GetHashCode(),
            _ => (int)m_typeCode,
        };
    }

    // This unboxed payload against an unboxed one of the same tag, as the boxed payloads' Equals would.
    private bool UnboxedEquals(TypeCode code, long bits) => code switch
    {
        TypeCode.Single => BitConverter.Int32BitsToSingle((int)m_bits).Equals(BitConverter.Int32BitsToSingle((int)bits)),
        TypeCode.Double => BitConverter.Int64BitsToDouble(m_bits).Equals(BitConverter.Int64BitsToDouble(bits)),
        TypeCode.DateTime => AsDateTime(m_bits).Equals(AsDateTime(bits)),
        _ => m_bits == bits,
    };

    // This unboxed payload against an object, as the boxed payload's Equals would.
    private bool UnboxedEquals(object? obj) => m_typeCode switch
    {
        TypeCode.Boolean => obj is bool v && v == (m_bits != 0),
        TypeCode.Char => obj is char v && v == (char)m_bits,
        TypeCode.SByte => obj is sbyte v && v == (sbyte)m_bits,
        TypeCode.Int16 => obj is short v && v == (short)m_bits,
        TypeCode.UInt16 => obj is ushort v && v == (ushort)m_bits,
        TypeCode.Int32 => obj is int v && v == (int)m_bits,
        TypeCode.UInt32 => obj is uint v && v == (uint)m_bits,
        TypeCode.Int64 => obj is long v && v == m_bits,
        TypeCode.UInt64 => obj is ulong v && v == unchecked((ulong)m_bits),
        TypeCode.Single => obj is float v && BitConverter.Int32BitsToSingle((int)m_bits).Equals(v),
        TypeCode.Double => obj is double v && BitConverter.Int64BitsToDouble(m_bits).Equals(v),
        TypeCode.DateTime => obj is DateTime v && AsDateTime(m_bits).Equals(v),
        _ => false,
    };

    /// <summary>The payload when the type's code is the tag; none otherwise. Never converts.</summary>
    public virtual object? ToType(Type conversionType, IFormatProvider? provider)
    {
        ArgumentNullException.ThrowIfNull(conversionType);
        return Type.GetTypeCode(conversionType) == m_typeCode && m_typeCode != TypeCode.Empty ? Payload : null;
    }

    public T? ToType<T>()
    {
        if (IsUnboxed && Unboxed<T>(out T value))
        {
            return value;
        }
        return ToType(typeof(T), null) is T v ? v : default;
    }

    // The payload as the tag's own type T, unboxed where it is held so; a payload set to another type
    // through Data fails the cast as a boxed one would.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T Own<T>() => IsUnboxed && Unboxed(out T value) ? value : (T)m_value!;

    // The unboxed payload as T when T is the tag's own type.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Unboxed<T>(out T value)
    {
        value = default!;
        long bits = m_bits;
        switch (m_typeCode)
        {
            case TypeCode.Boolean when typeof(T) == typeof(bool):
                bool b = bits != 0;
                value = Unsafe.As<bool, T>(ref b);
                return true;
            case TypeCode.Char when typeof(T) == typeof(char):
                char c = (char)bits;
                value = Unsafe.As<char, T>(ref c);
                return true;
            case TypeCode.SByte when typeof(T) == typeof(sbyte):
                sbyte sb = (sbyte)bits;
                value = Unsafe.As<sbyte, T>(ref sb);
                return true;
            case TypeCode.Int16 when typeof(T) == typeof(short):
                short s = (short)bits;
                value = Unsafe.As<short, T>(ref s);
                return true;
            case TypeCode.UInt16 when typeof(T) == typeof(ushort):
                ushort us = (ushort)bits;
                value = Unsafe.As<ushort, T>(ref us);
                return true;
            case TypeCode.Int32 when typeof(T) == typeof(int):
                int i = (int)bits;
                value = Unsafe.As<int, T>(ref i);
                return true;
            case TypeCode.UInt32 when typeof(T) == typeof(uint):
                uint ui = (uint)bits;
                value = Unsafe.As<uint, T>(ref ui);
                return true;
            case TypeCode.Int64 when typeof(T) == typeof(long):
            case TypeCode.UInt64 when typeof(T) == typeof(ulong):
            case TypeCode.Double when typeof(T) == typeof(double):
            case TypeCode.DateTime when typeof(T) == typeof(DateTime):
                value = Unsafe.As<long, T>(ref bits);
                return true;
            case TypeCode.Single when typeof(T) == typeof(float):
                int fb = (int)bits;
                value = Unsafe.As<int, T>(ref fb);
                return true;
        }
        return false;
    }

    object IConvertible.ToType(Type conversionType, IFormatProvider? provider) => ToType(conversionType, provider)!;

    public virtual bool ToBoolean(IFormatProvider? provider) => Convert.ToBoolean(Payload, provider);
    public virtual char ToChar(IFormatProvider? provider) => Convert.ToChar(Payload, provider);
    public virtual sbyte ToSByte(IFormatProvider? provider) => Convert.ToSByte(Payload, provider);
    public virtual byte ToByte(IFormatProvider? provider) => Convert.ToByte(Payload, provider);
    public virtual short ToInt16(IFormatProvider? provider) => Convert.ToInt16(Payload, provider);
    public virtual ushort ToUInt16(IFormatProvider? provider) => Convert.ToUInt16(Payload, provider);
    public virtual int ToInt32(IFormatProvider? provider) => Convert.ToInt32(Payload, provider);
    public virtual uint ToUInt32(IFormatProvider? provider) => Convert.ToUInt32(Payload, provider);
    public virtual long ToInt64(IFormatProvider? provider) => Convert.ToInt64(Payload, provider);
    public virtual ulong ToUInt64(IFormatProvider? provider) => Convert.ToUInt64(Payload, provider);
    public virtual float ToSingle(IFormatProvider? provider) => Convert.ToSingle(Payload, provider);
    public virtual double ToDouble(IFormatProvider? provider) => Convert.ToDouble(Payload, provider);
    public virtual decimal ToDecimal(IFormatProvider? provider) => Convert.ToDecimal(Payload, provider);
    public virtual DateTime ToDateTime(IFormatProvider? provider) => Convert.ToDateTime(Payload, provider);
    public virtual string ToString(IFormatProvider? provider) => Convert.ToString(Payload, provider) ?? string.Empty;

    private static IFormatProvider Current => CultureInfo.CurrentCulture;
}
