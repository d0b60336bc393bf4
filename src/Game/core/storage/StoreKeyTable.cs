using System.Runtime.CompilerServices;
using System.Text.Unicode;

namespace Corvel.Core.Storage;

/// <summary>
/// The store's keys and entries in the order they were added, found by key through chained buckets.
/// Nothing is ever taken out: a removed key keeps its place with no entry, and the table is emptied or
/// replaced whole. A key's hash is taken once, wherever that is cheapest (a replay takes it on the core
/// that decodes the record), and kept beside it, so growing never hashes again. The hash is the
/// runtime's own per-process randomised string hash, so keys chosen to collide cannot be made up ahead.
/// An entry may also be held as its record's bytes alone (a key as UTF-8 and a value item, copied into
/// one buffer of the table's), as a replay leaves most of them: the key's text and the entry object
/// are made only when someone asks for them, and a compaction writes such an entry out as it lies.
/// </summary>
internal sealed class StoreKeyTable
{
    private struct Entry
    {
        // None while only the entry's bytes hold the key.
        public string? Key;
        public KeyValue? Value;
        public int Hash;
        // The next entry in the same bucket, plus one; zero ends the chain.
        public int Next;
    }

    private Entry[] m_entries;
    // The first entry of each bucket, plus one; zero for an empty bucket. A power of two long.
    private int[] m_buckets;
    private int m_count;

    // Of each entry, where its bytes lie in m_raw, plus one; zero for an entry held as an object (or
    // none). Made with the first entry held as bytes.
    private int[]? m_rawAt;
    private RawEntries? m_raw;

    public StoreKeyTable(int capacity = 0)
    {
        m_entries = capacity > 0 ? new Entry[capacity] : Array.Empty<Entry>();
        m_buckets = new int[BucketsFor(capacity)];
    }

    /// <summary>The hash every key of the table is filed under.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int HashOf(string key) => key.GetHashCode();

    public int Count => m_count;

    public int Capacity => m_entries.Length;

    /// <summary>The key at the index, its text made from its bytes the first time it is asked for.</summary>
    public string KeyAt(int index) => m_entries[index].Key ?? MakeKey(index);

    /// <summary>The entry object at the index; none for a removed key and for an entry held as bytes.</summary>
    public KeyValue? ValueAt(int index) => m_entries[index].Value;

    /// <summary>Whether the key at the index holds an entry, as an object or as bytes.</summary>
    public bool IsLive(int index) => m_entries[index].Value != null || IsRaw(index);

    /// <summary>Whether the entry at the index is held as its bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsRaw(int index) => m_rawAt != null && m_rawAt[index] > 0;

    /// <summary>
    /// Puts an entry object (or none) at the index in place of whatever it held. The key, when given, is
    /// the key's text, kept so it is never made again from its bytes.
    /// </summary>
    public void SetAt(int index, KeyValue? value, string? key = null)
    {
        ref Entry entry = ref m_entries[index];
        entry.Value = value;
        if (key != null)
        {
            entry.Key ??= key;
        }
        if (m_rawAt != null && m_rawAt[index] != 0)
        {
            // A key whose text was never made stays in its bytes; the entry's value no longer does.
            m_rawAt[index] = entry.Key == null ? -Math.Abs(m_rawAt[index]) : 0;
        }
    }

    /// <summary>The bytes of an entry held as bytes: its key as UTF-8, and its value item's marker and content.</summary>
    public void RawAt(int index, out ReadOnlySpan<byte> key, out byte marker, out ReadOnlySpan<byte> value) =>
        m_raw!.Read(Math.Abs(m_rawAt![index]) - 1, out key, out marker, out value);

    /// <summary>Holds the entry at the index as these bytes from now on, in place of whatever it held.</summary>
    public void SetRawAt(int index, ReadOnlySpan<byte> key, byte marker, ReadOnlySpan<byte> value)
    {
        EnsureRaw();
        m_entries[index].Value = null;
        m_rawAt![index] = m_raw!.Add(key, marker, value) + 1;
    }

    /// <summary>Makes room in the entries' bytes for this many more.</summary>
    public void EnsureRawRoom(long bytes)
    {
        EnsureRaw();
        m_raw!.EnsureRoom(bytes);
    }

    /// <summary>Whether this many more bytes of entries still fit.</summary>
    public bool RawFits(int bytes) => (m_raw?.Length ?? 0) + (long)bytes <= Array.MaxLength;

    /// <summary>The hash of the key whose UTF-8 (valid) these bytes are, as <see cref="HashOf(string)"/> gives it.</summary>
    public static int HashOf(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length <= ShortKeyChars)
        {
            Span<char> chars = stackalloc char[ShortKeyChars];
            Utf8.ToUtf16(utf8, chars, out _, out int written, replaceInvalidSequences: false);
            return string.GetHashCode(chars.Slice(0, written));
        }
        return HashOf(JournalFormat.Utf8.GetString(utf8));
    }

    // Keys up to this many UTF-8 bytes are turned into text on the stack to be hashed or compared.
    private const int ShortKeyChars = 256;

    /// <summary>Ordinal order (of UTF-16 code units, as <see cref="string.CompareOrdinal(string, string)"/>) of the keys at two indices.</summary>
    public int CompareKeys(int a, int b)
    {
        if (m_entries[a].Key is { } x && m_entries[b].Key is { } y)
        {
            return string.CompareOrdinal(x, y);
        }
        Span<char> left = stackalloc char[ShortKeyChars];
        Span<char> right = stackalloc char[ShortKeyChars];
        return KeyChars(a, left).SequenceCompareTo(KeyChars(b, right));
    }

    /// <summary>Ordinal order of two keys given as UTF-8 (valid) or text, as <see cref="CompareKeys"/> orders them.</summary>
    public static int CompareKeys(ReadOnlySpan<byte> x, ReadOnlySpan<byte> y)
    {
        Span<char> left = stackalloc char[ShortKeyChars];
        Span<char> right = stackalloc char[ShortKeyChars];
        return Chars(x, left).SequenceCompareTo(Chars(y, right));
    }

    /// <summary>Ordinal order of the key at the index and the text, as <see cref="CompareKeys(int, int)"/> orders keys.</summary>
    public int CompareKeys(int index, string key)
    {
        Span<char> buffer = stackalloc char[ShortKeyChars];
        return KeyChars(index, buffer).SequenceCompareTo(key);
    }

    /// <summary>Whether the key at the index is this very text object (never made from bytes for the asking).</summary>
    public bool KeyIs(int index, string key) => ReferenceEquals(m_entries[index].Key, key);

    /// <summary>Whether the key at the index is the one whose UTF-8 (valid) these bytes are.</summary>
    public bool KeyEquals(int index, ReadOnlySpan<byte> utf8)
    {
        if (m_entries[index].Key is { } key)
        {
            return Utf8Equals(utf8, key);
        }
        RawAt(index, out ReadOnlySpan<byte> bytes, out _, out _);
        // Valid UTF-8 is one text's only encoding.
        return bytes.SequenceEqual(utf8);
    }

    // The key's text for a comparison: where it lies, or made on the stack from its bytes.
    private ReadOnlySpan<char> KeyChars(int index, Span<char> buffer)
    {
        if (m_entries[index].Key is { } key)
        {
            return key;
        }
        RawAt(index, out ReadOnlySpan<byte> bytes, out _, out _);
        return Chars(bytes, buffer);
    }

    private static ReadOnlySpan<char> Chars(ReadOnlySpan<byte> utf8, Span<char> buffer)
    {
        if (utf8.Length <= buffer.Length)
        {
            Utf8.ToUtf16(utf8, buffer, out _, out int written, replaceInvalidSequences: false);
            return buffer.Slice(0, written);
        }
        return JournalFormat.Utf8.GetString(utf8);
    }

    // Whether the text is the one whose UTF-8 these bytes are: ASCII byte for byte, anything else as text.
    private static bool Utf8Equals(ReadOnlySpan<byte> utf8, string text)
    {
        if (utf8.Length < text.Length)
        {
            return false;
        }
        if (utf8.Length == text.Length)
        {
            int i = 0;
            for (; i < text.Length && text[i] < 0x80; i++)
            {
                if (utf8[i] != text[i])
                {
                    return false;
                }
            }
            if (i == text.Length)
            {
                return true;
            }
        }
        Span<char> buffer = stackalloc char[ShortKeyChars];
        return Chars(utf8, buffer).SequenceEqual(text);
    }

    private string MakeKey(int index)
    {
        RawAt(index, out ReadOnlySpan<byte> bytes, out _, out _);
        string key = JournalFormat.Utf8.GetString(bytes);
        m_entries[index].Key = key;
        return key;
    }

    private void EnsureRaw()
    {
        m_raw ??= new RawEntries();
        m_rawAt ??= new int[m_entries.Length];
    }

    /// <summary>Where the key lies; -1 when it is not in the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int IndexOf(string key, int hash)
    {
        Entry[] entries = m_entries;
        for (int i = m_buckets[hash & (m_buckets.Length - 1)] - 1; (uint)i < (uint)entries.Length; i = entries[i].Next - 1)
        {
            ref Entry entry = ref entries[i];
            if (entry.Hash == hash && (entry.Key != null ? string.Equals(entry.Key, key) : RawKeyEquals(i, key)))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Where the key whose UTF-8 (valid) these bytes are lies; -1 when it is not in the table.</summary>
    public int IndexOf(ReadOnlySpan<byte> utf8, int hash)
    {
        Entry[] entries = m_entries;
        for (int i = m_buckets[hash & (m_buckets.Length - 1)] - 1; (uint)i < (uint)entries.Length; i = entries[i].Next - 1)
        {
            if (entries[i].Hash == hash && KeyEquals(i, utf8))
            {
                return i;
            }
        }
        return -1;
    }

    private bool RawKeyEquals(int index, string key)
    {
        RawAt(index, out ReadOnlySpan<byte> bytes, out _, out _);
        return Utf8Equals(bytes, key);
    }

    /// <summary>Adds the key at the end unless it is there already; either way, where it lies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryAdd(string key, int hash, KeyValue? value, out int index)
    {
        index = IndexOf(key, hash);
        if (index >= 0)
        {
            return false;
        }
        index = m_count;
        Append(key, hash, value);
        return true;
    }

    /// <summary>Adds a key held as bytes unless it is there already; either way, where it lies.</summary>
    public bool TryAddRaw(ReadOnlySpan<byte> key, int hash, byte marker, ReadOnlySpan<byte> value, out int index)
    {
        index = IndexOf(key, hash);
        if (index >= 0)
        {
            return false;
        }
        index = m_count;
        AppendRaw(key, hash, marker, value);
        return true;
    }

    /// <summary>Adds an entry held as bytes whose key the caller knows is not in the table, at the end.</summary>
    public void AppendRaw(ReadOnlySpan<byte> key, int hash, byte marker, ReadOnlySpan<byte> value)
    {
        int index = m_count;
        Append(null, hash, null);
        SetRawAt(index, key, marker, value);
    }

    /// <summary>Adds the entry at the index of another table, at the end; its bytes, if it is held so, are shared.</summary>
    public void AppendFrom(StoreKeyTable other, int index)
    {
        ref Entry entry = ref other.m_entries[index];
        int at = m_count;
        Append(entry.Key, entry.Hash, entry.Value);
        if (other.IsRaw(index))
        {
            if (m_raw != null && !ReferenceEquals(m_raw, other.m_raw))
            {
                throw new InvalidOperationException("A table holds the bytes of one table's entries only.");
            }
            m_raw = other.m_raw;
            m_rawAt ??= new int[m_entries.Length];
            m_rawAt[at] = other.m_rawAt![index];
        }
    }

    /// <summary>Adds a key the caller knows is not in the table, at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Append(string? key, int hash, KeyValue? value)
    {
        if (m_count == m_entries.Length)
        {
            Resize(Math.Max(4, 2 * m_count));
        }
        int index = m_count++;
        ref Entry entry = ref m_entries[index];
        entry.Key = key;
        entry.Value = value;
        entry.Hash = hash;
        ref int bucket = ref m_buckets[hash & (m_buckets.Length - 1)];
        entry.Next = bucket;
        bucket = index + 1;
    }

    public void Clear()
    {
        if (m_count > 0)
        {
            Array.Clear(m_entries, 0, m_count);
            Array.Clear(m_buckets);
            m_count = 0;
        }
        m_rawAt = null;
        m_raw = null;
    }

    /// <summary>Makes room for this many keys in all.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > m_entries.Length)
        {
            Resize(capacity);
        }
    }

    /// <summary>Gives back the room past the keys there are.</summary>
    public void TrimExcess()
    {
        if (m_count < m_entries.Length)
        {
            Resize(m_count);
        }
    }

    /// <summary>Gives back room made for far more entry bytes than arrived.</summary>
    public void TrimRawExcess() => m_raw?.TrimExcess();

    private static int BucketsFor(int capacity) => capacity <= 4 ? 4 : (int)Math.Min(1u << 30, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacity));

    // New arrays for this many entries, the chains made again from the kept hashes.
    private void Resize(int capacity)
    {
        var entries = new Entry[capacity];
        Array.Copy(m_entries, entries, m_count);
        if (m_rawAt != null)
        {
            Array.Resize(ref m_rawAt, capacity);
        }
        var buckets = new int[BucketsFor(capacity)];
        int mask = buckets.Length - 1;
        for (int i = 0; i < m_count; i++)
        {
            ref int bucket = ref buckets[entries[i].Hash & mask];
            entries[i].Next = bucket;
            bucket = i + 1;
        }
        m_entries = entries;
        m_buckets = buckets;
    }
}

/// <summary>
/// The bytes of entries held as their records' bytes, one after another: the key's length and UTF-8,
/// then the value item's marker, length and content. Only ever added to; shared by a table and the one
/// rebuilt from it.
/// </summary>
internal sealed class RawEntries
{
    private byte[] m_bytes = Array.Empty<byte>();
    private int m_length;

    public int Length => m_length;

    public void EnsureRoom(long bytes)
    {
        long wanted = m_length + bytes;
        if (wanted > m_bytes.Length && wanted <= Array.MaxLength)
        {
            Array.Resize(ref m_bytes, (int)wanted);
        }
    }

    public void TrimExcess()
    {
        if (m_bytes.Length > m_length + m_length / 4 + 4096)
        {
            Array.Resize(ref m_bytes, m_length);
        }
    }

    /// <summary>Adds an entry's bytes; where they start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Add(ReadOnlySpan<byte> key, byte marker, ReadOnlySpan<byte> value)
    {
        int size = VarintSize(key.Length) + key.Length + 1 + VarintSize(value.Length) + value.Length;
        if (m_length + (long)size > m_bytes.Length)
        {
            long grown = Math.Max(m_length + (long)size, Math.Min(Array.MaxLength, 2L * m_bytes.Length));
            if (grown > Array.MaxLength)
            {
                throw new InvalidOperationException("The store holds more bytes of entries than fit in one buffer.");
            }
            Array.Resize(ref m_bytes, (int)grown);
        }
        int start = m_length;
        Span<byte> target = m_bytes.AsSpan(start);
        int p = JournalFormat.WriteVarint(target, key.Length);
        key.CopyTo(target.Slice(p));
        p += key.Length;
        target[p++] = marker;
        p += JournalFormat.WriteVarint(target.Slice(p), value.Length);
        value.CopyTo(target.Slice(p));
        m_length = start + p + value.Length;
        return start;
    }

    public void Read(int start, out ReadOnlySpan<byte> key, out byte marker, out ReadOnlySpan<byte> value)
    {
        ReadOnlySpan<byte> bytes = m_bytes;
        int p = start;
        int keyLength = ReadVarint(bytes, ref p);
        key = bytes.Slice(p, keyLength);
        p += keyLength;
        marker = bytes[p++];
        int valueLength = ReadVarint(bytes, ref p);
        value = bytes.Slice(p, valueLength);
    }

    private static int VarintSize(int value) => value < 0x80 ? 1 : value < 0x4000 ? 2 : value < 0x20_0000 ? 3 : value < 0x1000_0000 ? 4 : 5;

    private static int ReadVarint(ReadOnlySpan<byte> bytes, ref int p)
    {
        int value = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = bytes[p++];
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }
    }
}
