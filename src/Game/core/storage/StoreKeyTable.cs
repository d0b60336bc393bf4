using System.Runtime.CompilerServices;

namespace Corvel.Core.Storage;

/// <summary>
/// The store's keys and entries in the order they were added, found by key through chained buckets.
/// Nothing is ever taken out: a removed key keeps its place with no entry, and the table is emptied or
/// replaced whole. A key's hash is taken once, wherever that is cheapest (a replay takes it on the core
/// that decodes the record), and kept beside it, so growing never hashes again. The hash is the
/// runtime's own per-process randomised string hash, so keys chosen to collide cannot be made up ahead.
/// </summary>
internal sealed class StoreKeyTable
{
    private struct Entry
    {
        public string Key;
        public KeyValue? Value;
        public int Hash;
        // The next entry in the same bucket, plus one; zero ends the chain.
        public int Next;
    }

    private Entry[] m_entries;
    // The first entry of each bucket, plus one; zero for an empty bucket. A power of two long.
    private int[] m_buckets;
    private int m_count;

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

    public string KeyAt(int index) => m_entries[index].Key;

    public KeyValue? ValueAt(int index) => m_entries[index].Value;

    public void SetAt(int index, KeyValue? value) => m_entries[index].Value = value;

    /// <summary>Where the key lies; -1 when it is not in the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int IndexOf(string key, int hash)
    {
        Entry[] entries = m_entries;
        for (int i = m_buckets[hash & (m_buckets.Length - 1)] - 1; (uint)i < (uint)entries.Length; i = entries[i].Next - 1)
        {
            ref Entry entry = ref entries[i];
            if (entry.Hash == hash && string.Equals(entry.Key, key))
            {
                return i;
            }
        }
        return -1;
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

    /// <summary>Adds a key the caller knows is not in the table, at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Append(string key, int hash, KeyValue? value)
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

    private static int BucketsFor(int capacity) => capacity <= 4 ? 4 : (int)Math.Min(1u << 30, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacity));

    // New arrays for this many entries, the chains made again from the kept hashes.
    private void Resize(int capacity)
    {
        var entries = new Entry[capacity];
        Array.Copy(m_entries, entries, m_count);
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
