using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Corvel.Core.Storage;

/// <summary>
/// The store's entries. Enumeration, keys and values come in ordinal key order (so no two distinct keys
/// can collide). Entries are kept in key order as they arrive, which costs nothing while keys come in
/// order (as in a replay of a compacted journal); keys that come out of order are sorted in only when
/// someone enumerates, which keeps sets and replay cheap. An entry that is replaced or dropped is cut
/// off from the store here, in one place.
/// </summary>
public partial class KeyValueStorageCollection : IDictionary<string, KeyValue>
{
    // Entries by key, in key order up to m_sortedCount. A removed key keeps its place with no entry
    // until the next rebuild, so a key that comes back needs no re-sorting and walks need no look-ups.
    private StoreKeyTable m_map = null!;
    private int m_sortedCount;
    private int m_live;

    // Walks in key order under way; while there are any, the map is not rebuilt under them.
    private int m_activeWalks;

    // The store whose replay left entries held as their bytes: what their entry objects, once made,
    // belong to.
    private KeyValueStorage? m_rawOwner;

    public KeyValueStorageCollection()
    {
        Initialise();
    }

    /// <summary>Called by the store's flush; nothing to do for an in-memory map.</summary>
    public virtual void Flush() { }

    public virtual void Initialise()
    {
        m_map = new StoreKeyTable();
        m_sortedCount = 0;
        m_live = 0;
        m_rawOwner = null;
    }

    public virtual KeyValue this[string key]
    {
        get => TryGetValue(key, out KeyValue? value) ? value : throw new KeyNotFoundException("The key '" + key + "' is not in the store.");
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
            Set(key, StoreKeyTable.HashOf(key), value);
        }
    }

    /// <summary>
    /// Sets an entry whose key's hash was taken ahead. after, when given, is a key known to sort before
    /// this one: while it is the last key here and the keys are in order, this key is new and goes at
    /// the end without a look-up (as in a replay of a compacted journal).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Set(string key, int hash, KeyValue value, string? after = null)
    {
        int count = m_map.Count;
        if (after != null && m_sortedCount == count && count > 0 && m_map.KeyIs(count - 1, after))
        {
            m_map.Append(key, hash, value);
            m_live++;
            m_sortedCount++;
            return;
        }
        if (m_map.TryAdd(key, hash, value, out int index))
        {
            Added(index, key);
            return;
        }
        KeyValue? old = m_map.ValueAt(index);
        if (!m_map.IsLive(index))
        {
            m_live++;
        }
        else if (old != null && !ReferenceEquals(old, value))
        {
            old.Disconnect();
        }
        m_map.SetAt(index, value, key);
    }

    /// <summary>
    /// Sets a single value kept as its record's bytes, as a replay of a whole file hands it on; its
    /// entry object is made when someone asks for it. As <see cref="Set"/> otherwise: a key that sorts
    /// after the last one here (the record before it, when that one came as bytes too) goes at the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SetRaw(in Journal.RawSet record, KeyValueStorage? owner)
    {
        m_rawOwner = owner;
        int count = m_map.Count;
        if (record.HasAfter && m_sortedCount == count && count > 0 && m_map.KeyEquals(count - 1, record.After))
        {
            m_map.AppendRaw(record.Key, record.Hash, record.Marker, record.Value);
            m_live++;
            m_sortedCount++;
            return;
        }
        if (m_map.TryAddRaw(record.Key, record.Hash, record.Marker, record.Value, out int index))
        {
            m_live++;
            if (m_sortedCount == index && (index == 0 || m_map.CompareKeys(index - 1, index) < 0))
            {
                m_sortedCount++;
            }
            return;
        }
        if (!m_map.IsLive(index))
        {
            m_live++;
        }
        else
        {
            m_map.ValueAt(index)?.Disconnect();
        }
        m_map.SetRawAt(index, record.Key, record.Marker, record.Value);
    }

    /// <summary>Whether this many more bytes of entries kept as bytes still fit.</summary>
    internal bool RawFits(int bytes) => m_map.RawFits(bytes);

    /// <summary>Makes room for this many bytes of entries kept as bytes, so a replay does not grow them step by step.</summary>
    internal void EnsureRawRoom(long bytes) => m_map.EnsureRawRoom(bytes);

    // The entry at the index of the map, made from its bytes the first time it is asked for.
    private KeyValue? EntryAt(StoreKeyTable map, int index) => map.ValueAt(index) ?? (map.IsRaw(index) ? Materialise(map, index) : null);

    private KeyValue Materialise(StoreKeyTable map, int index)
    {
        map.RawAt(index, out _, out byte marker, out ReadOnlySpan<byte> bytes);
        Value? value;
        if (marker == JournalFormat.TextItem)
        {
            value = new Value(JournalFormat.Utf8.GetString(bytes));
        }
        else if (!JournalFormat.TryDecodeValue(bytes, out value) || value == null)
        {
            throw new InvalidDataException("An entry kept as bytes does not decode.");
        }
        string key = map.KeyAt(index);
        SingleValue entry = SingleValue.Replayed(key, m_rawOwner, m_rawOwner?.CurrentJournal, value);
        map.SetAt(index, entry, key);
        return entry;
    }

    public virtual int Count => m_live;

    public virtual bool IsReadOnly => false;

    public virtual ICollection<string> Keys => new SortedView<string>(this, pair => pair.Key);

    public virtual ICollection<KeyValue> Values => new SortedView<KeyValue>(this, pair => pair.Value);

    public virtual void Add(KeyValuePair<string, KeyValue> item) => Add(item.Key, item.Value);

    public virtual void Add(string key, KeyValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (m_map.TryAdd(key, StoreKeyTable.HashOf(key), value, out int index))
        {
            Added(index, key);
            return;
        }
        if (m_map.IsLive(index))
        {
            throw new ArgumentException("An entry with the key '" + key + "' is already in the store.", nameof(key));
        }
        m_map.SetAt(index, value, key);
        m_live++;
    }

    public virtual void Clear()
    {
        // Emptied in place, so walks under way pass over everything that was here.
        for (int i = 0; i < m_map.Count; i++)
        {
            if (m_map.IsLive(i))
            {
                m_map.ValueAt(i)?.Disconnect();
                m_map.SetAt(i, null);
            }
        }
        m_live = 0;
        if (m_activeWalks == 0)
        {
            m_map.Clear();
            m_sortedCount = 0;
        }
    }

    /// <summary>True when the key is present, whatever entry it holds.</summary>
    public virtual bool Contains(KeyValuePair<string, KeyValue> item) => ContainsKey(item.Key);

    public virtual bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        int index = m_map.IndexOf(key, StoreKeyTable.HashOf(key));
        return index >= 0 && m_map.IsLive(index);
    }

    public virtual void CopyTo(KeyValuePair<string, KeyValue>[] array, int arrayIndex)
    {
        foreach (var pair in this)
        {
            array[arrayIndex++] = pair;
        }
    }

    public virtual IEnumerator<KeyValuePair<string, KeyValue>> GetEnumerator()
    {
        // Keys added while enumerating are not visited, entries removed are passed over and replaced
        // ones are seen as they are when reached.
        OrderedEntries walk = InOrder();
        try
        {
            while (walk.MoveNext())
            {
                yield return walk.Current;
            }
        }
        finally
        {
            walk.Dispose();
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        int index = m_map.IndexOf(key, StoreKeyTable.HashOf(key));
        if (index < 0 || !m_map.IsLive(index))
        {
            return false;
        }
        m_map.ValueAt(index)?.Disconnect();
        m_map.SetAt(index, null);
        m_live--;
        if (m_map.Count - m_live > m_live + 1024 && m_activeWalks == 0)
        {
            Rebuild();
        }
        return true;
    }

    /// <summary>Removes by the key alone.</summary>
    public virtual bool Remove(KeyValuePair<string, KeyValue> item) => Remove(item.Key);

    public virtual bool TryGetValue(string key, [MaybeNullWhen(false)] out KeyValue value)
    {
        value = Find(key);
        return value != null;
    }

    private KeyValue? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        int index = m_map.IndexOf(key, StoreKeyTable.HashOf(key));
        return index >= 0 ? EntryAt(m_map, index) : null;
    }

    /// <summary>The entries in key order, without the allocation and indirection of the public enumerator.
    /// Dispose it when done (foreach does).</summary>
    internal OrderedEntries InOrder()
    {
        bool unsorted = m_sortedCount < m_map.Count;
        if (m_activeWalks == 0 && (unsorted || m_map.Count - m_live > m_live))
        {
            Rebuild();
            unsorted = false;
        }
        if (unsorted)
        {
            // A walk inside another one, with keys out of order: the outer walk keeps the map as it is,
            // so this one goes by a sorted copy of the keys.
            return new OrderedEntries(this, SortedLiveKeys());
        }
        m_activeWalks++;
        return new OrderedEntries(this, m_map, m_map.Count);
    }

    /// <summary>Makes room for this many keys, so a replay does not grow the table step by step.</summary>
    internal void EnsureCapacity(int keys) => m_map.EnsureCapacity(keys);

    /// <summary>Gives back room made for far more keys than arrived.</summary>
    internal void TrimExcess()
    {
        if (m_map.Capacity > 4 * m_map.Count + 1024)
        {
            m_map.TrimExcess();
        }
        m_map.TrimRawExcess();
    }

    // A key just added at index: the order still holds when it sorts after the key before it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Added(int index, string key)
    {
        m_live++;
        if (m_sortedCount == index && (index == 0 || m_map.CompareKeys(index - 1, key) < 0))
        {
            m_sortedCount++;
        }
    }

    // The live entries again, in key order and without the removed keys. Never while a walk is under way.
    private void Rebuild()
    {
        StoreKeyTable old = m_map;
        var places = new int[m_live];
        int n = 0;
        int sortedLive = 0;
        for (int i = 0; i < old.Count; i++)
        {
            if (old.IsLive(i))
            {
                places[n++] = i;
                if (i < m_sortedCount)
                {
                    sortedLive++;
                }
            }
        }
        // The part that was in order stays so; only what came out of order is sorted and merged in.
        var comparer = Comparer<int>.Create((x, y) => old.CompareKeys(x, y));
        Array.Sort(places, sortedLive, n - sortedLive, comparer);
        var map = new StoreKeyTable(n);
        int a = 0;
        int b = sortedLive;
        while (a < sortedLive || b < n)
        {
            bool takeA = b >= n || (a < sortedLive && old.CompareKeys(places[a], places[b]) < 0);
            map.AppendFrom(old, takeA ? places[a++] : places[b++]);
        }
        m_map = map;
        m_sortedCount = n;
    }

    private string[] SortedLiveKeys()
    {
        var keys = new string[m_live];
        int n = 0;
        for (int i = 0; i < m_map.Count; i++)
        {
            if (m_map.IsLive(i))
            {
                keys[n++] = m_map.KeyAt(i);
            }
        }
        Array.Sort(keys, 0, n, StringComparer.Ordinal);
        return n == keys.Length ? keys : keys[..n];
    }

    /// <summary>A walk over the entries in key order: by position in the map, or by a sorted copy of the keys.</summary>
    internal struct OrderedEntries : IDisposable
    {
        private readonly KeyValueStorageCollection m_owner;
        private readonly StoreKeyTable? m_map;
        private readonly string[]? m_keys;
        private readonly int m_count;
        private int m_index;
        private KeyValuePair<string, KeyValue> m_current;
        private bool m_active;

        public OrderedEntries(KeyValueStorageCollection owner, StoreKeyTable map, int count)
        {
            m_owner = owner;
            m_map = map;
            m_keys = null;
            m_count = count;
            m_index = 0;
            m_current = default;
            m_active = true;
        }

        public OrderedEntries(KeyValueStorageCollection owner, string[] keys)
        {
            m_owner = owner;
            m_map = null;
            m_keys = keys;
            m_count = keys.Length;
            m_index = 0;
            m_current = default;
            m_active = false;
        }

        public readonly KeyValuePair<string, KeyValue> Current => m_current;

        /// <summary>The sorted copy of the keys this walk goes by; none when it goes by place in the map.</summary>
        public readonly string[]? SortedKeys => m_keys;

        public readonly OrderedEntries GetEnumerator() => this;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool MoveNext()
        {
            while (m_index < m_count)
            {
                int i = m_index++;
                if (m_map != null)
                {
                    if (i >= m_map.Count)
                    {
                        return false;
                    }
                    KeyValue? entry = m_owner.EntryAt(m_map, i);
                    if (entry != null)
                    {
                        m_current = new KeyValuePair<string, KeyValue>(m_map.KeyAt(i), entry);
                        return true;
                    }
                }
                else if (m_owner.TryGetValue(m_keys![i], out KeyValue? entry))
                {
                    m_current = new KeyValuePair<string, KeyValue>(m_keys[i], entry);
                    return true;
                }
            }
            return false;
        }

        public void Dispose()
        {
            if (m_active)
            {
                m_active = false;
                m_owner.m_activeWalks--;
            }
        }
    }

    /// <summary>A live, read-only view of the keys or entries in key order.</summary>
    private sealed class SortedView<T> : ICollection<T>
    {
        private readonly KeyValueStorageCollection m_owner;
        private readonly Func<KeyValuePair<string, KeyValue>, T> m_select;

        public SortedView(KeyValueStorageCollection owner, Func<KeyValuePair<string, KeyValue>, T> select)
        {
            m_owner = owner;
            m_select = select;
        }

        public int Count => m_owner.Count;
        public bool IsReadOnly => true;
        public void Add(T item) => throw new NotSupportedException();
        public void Clear() => throw new NotSupportedException();
        public bool Remove(T item) => throw new NotSupportedException();
        public bool Contains(T item) => this.AsEnumerable().Contains(item);

        public void CopyTo(T[] array, int arrayIndex)
        {
            foreach (T item in this)
            {
                array[arrayIndex++] = item;
            }
        }

        public IEnumerator<T> GetEnumerator()
        {
            foreach (var pair in m_owner)
            {
                yield return m_select(pair);
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
