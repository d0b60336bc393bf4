using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Corvel.Core.Storage;

/// <summary>
/// The store's entries. Enumeration, keys and values come in ordinal key order (so no two distinct keys
/// can collide). The order is kept without sorting while keys arrive in order (as they do in a replay of
/// a compacted journal); keys that arrive out of order are sorted in only when someone enumerates, which
/// keeps sets and replay cheap. An entry that is replaced or dropped is cut off from the store here, in
/// one place.
/// </summary>
public class KeyValueStorageCollection : IDictionary<string, KeyValue>
{
    // Each key has one slot for as long as it is present; a removed key's slot is dead for good (its
    // entry none), so an ordered list of slots never needs a look-up to skip what is gone.
    private Dictionary<string, Slot> m_slots = null!;

    // Slots in key order (dead ones included until the next rebuild), then those added out of order.
    private Slot[] m_ordered = Array.Empty<Slot>();
    private int m_orderedCount;
    private int m_deadInOrdered;
    private readonly List<Slot> m_unordered = new();

    public KeyValueStorageCollection()
    {
        Initialise();
    }

    /// <summary>Called by the store's flush; nothing to do for an in-memory map.</summary>
    public virtual void Flush() { }

    public virtual void Initialise()
    {
        m_slots = new Dictionary<string, Slot>(StringComparer.Ordinal);
        ResetOrder();
    }

    public virtual KeyValue this[string key]
    {
        get => m_slots[key].Entry!;
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
            ref Slot? slot = ref CollectionsMarshal.GetValueRefOrAddDefault(m_slots, key, out bool exists);
            if (exists)
            {
                KeyValue old = slot!.Entry!;
                if (!ReferenceEquals(old, value))
                {
                    old.Disconnect();
                }
                slot.Entry = value;
                return;
            }
            slot = new Slot(key, value);
            Order(slot);
        }
    }

    public virtual int Count => m_slots.Count;

    public virtual bool IsReadOnly => false;

    public virtual ICollection<string> Keys => new SortedView<string>(this, pair => pair.Key);

    public virtual ICollection<KeyValue> Values => new SortedView<KeyValue>(this, pair => pair.Value);

    public virtual void Add(KeyValuePair<string, KeyValue> item) => Add(item.Key, item.Value);

    public virtual void Add(string key, KeyValue value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var slot = new Slot(key, value);
        m_slots.Add(key, slot);
        Order(slot);
    }

    public virtual void Clear()
    {
        foreach (Slot slot in m_slots.Values)
        {
            slot.Entry!.Disconnect();
            slot.Entry = null;
        }
        m_slots.Clear();
        ResetOrder();
    }

    /// <summary>True when the key is present, whatever entry it holds.</summary>
    public virtual bool Contains(KeyValuePair<string, KeyValue> item) => m_slots.ContainsKey(item.Key);

    public virtual bool ContainsKey(string key) => m_slots.ContainsKey(key);

    public virtual void CopyTo(KeyValuePair<string, KeyValue>[] array, int arrayIndex)
    {
        foreach (var pair in this)
        {
            array[arrayIndex++] = pair;
        }
    }

    public virtual IEnumerator<KeyValuePair<string, KeyValue>> GetEnumerator()
    {
        PutInOrder();
        // The slots as they are now: keys added while enumerating are not visited, entries removed are
        // passed over and replaced ones are seen as they are when reached.
        Slot[] ordered = m_ordered;
        int count = m_orderedCount;
        for (int i = 0; i < count; i++)
        {
            Slot slot = ordered[i];
            if (slot.Entry is { } entry)
            {
                yield return new KeyValuePair<string, KeyValue>(slot.Key, entry);
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual bool Remove(string key)
    {
        if (!m_slots.Remove(key, out Slot? slot))
        {
            return false;
        }
        slot.Entry!.Disconnect();
        slot.Entry = null;
        if (slot.Ordered)
        {
            m_deadInOrdered++;
        }
        return true;
    }

    /// <summary>Removes by the key alone.</summary>
    public virtual bool Remove(KeyValuePair<string, KeyValue> item) => Remove(item.Key);

    public virtual bool TryGetValue(string key, [MaybeNullWhen(false)] out KeyValue value)
    {
        if (m_slots.TryGetValue(key, out Slot? slot))
        {
            value = slot.Entry!;
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>The entries in key order, without the allocation and indirection of the public enumerator.</summary>
    internal OrderedEntries InOrder()
    {
        PutInOrder();
        return new OrderedEntries(m_ordered, m_orderedCount);
    }

    internal struct OrderedEntries
    {
        private readonly Slot[] m_ordered;
        private readonly int m_count;
        private int m_index;
        private Slot? m_current;

        public OrderedEntries(Slot[] ordered, int count)
        {
            m_ordered = ordered;
            m_count = count;
            m_index = 0;
            m_current = null;
        }

        public readonly KeyValuePair<string, KeyValue> Current => new(m_current!.Key, m_current.Entry!);

        public readonly OrderedEntries GetEnumerator() => this;

        public bool MoveNext()
        {
            while (m_index < m_count)
            {
                Slot slot = m_ordered[m_index++];
                if (slot.Entry != null)
                {
                    m_current = slot;
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Makes room for this many keys, so a replay does not grow the tables step by step.</summary>
    internal void EnsureCapacity(int keys)
    {
        m_slots.EnsureCapacity(keys);
        if (m_ordered.Length < keys)
        {
            var grown = new Slot[keys];
            Array.Copy(m_ordered, grown, m_orderedCount);
            m_ordered = grown;
        }
    }

    /// <summary>Gives back room made for far more keys than arrived.</summary>
    internal void TrimExcess()
    {
        if (m_slots.Capacity > 4 * m_slots.Count + 1024)
        {
            m_slots.TrimExcess();
            Array.Resize(ref m_ordered, Math.Max(m_orderedCount, 16));
        }
    }

    private void ResetOrder()
    {
        m_ordered = Array.Empty<Slot>();
        m_orderedCount = 0;
        m_deadInOrdered = 0;
        m_unordered.Clear();
    }

    // A new key goes on the end of the ordered slots when it sorts after all of them, else aside.
    private void Order(Slot slot)
    {
        if (m_unordered.Count == 0 && (m_orderedCount == 0 || string.CompareOrdinal(m_ordered[m_orderedCount - 1].Key, slot.Key) < 0))
        {
            if (m_orderedCount == m_ordered.Length)
            {
                // A new array, so enumerations under way keep theirs.
                var grown = new Slot[Math.Max(16, m_ordered.Length * 2)];
                Array.Copy(m_ordered, grown, m_orderedCount);
                m_ordered = grown;
            }
            slot.Ordered = true;
            m_ordered[m_orderedCount++] = slot;
            return;
        }
        m_unordered.Add(slot);
        if (m_unordered.Count > 2 * m_slots.Count + 16)
        {
            // Keys added and removed over and over without an enumeration: drop what is dead.
            m_unordered.RemoveAll(s => s.Entry == null);
        }
    }

    // Merges the keys added out of order into the ordered slots and drops the dead ones.
    private void PutInOrder()
    {
        if (m_unordered.Count == 0 && m_deadInOrdered <= m_orderedCount / 2)
        {
            return;
        }
        var added = new List<Slot>(m_unordered.Count);
        foreach (Slot slot in m_unordered)
        {
            if (slot.Entry != null)
            {
                added.Add(slot);
            }
        }
        added.Sort(static (x, y) => string.CompareOrdinal(x.Key, y.Key));

        var merged = new Slot[Math.Max(16, m_slots.Count)];
        int n = 0;
        int a = 0;
        for (int i = 0; i < m_orderedCount; i++)
        {
            Slot slot = m_ordered[i];
            if (slot.Entry == null)
            {
                continue;
            }
            while (a < added.Count && string.CompareOrdinal(added[a].Key, slot.Key) < 0)
            {
                merged[n++] = added[a++];
            }
            merged[n++] = slot;
        }
        while (a < added.Count)
        {
            merged[n++] = added[a++];
        }
        for (int i = 0; i < n; i++)
        {
            merged[i].Ordered = true;
        }
        m_ordered = merged;
        m_orderedCount = n;
        m_deadInOrdered = 0;
        m_unordered.Clear();
    }

    /// <summary>One key's place: its entry while the key is present, none once it is removed.</summary>
    internal sealed class Slot
    {
        public Slot(string key, KeyValue entry)
        {
            Key = key;
            Entry = entry;
        }

        public string Key { get; }
        public KeyValue? Entry { get; set; }
        public bool Ordered { get; set; }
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
