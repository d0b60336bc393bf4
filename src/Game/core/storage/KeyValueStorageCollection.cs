using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Corvel.Core.Storage;

/// <summary>
/// The store's entries. Enumeration, keys and values come in ordinal key order (so no two distinct keys
/// can collide); the order is worked out only when someone enumerates, which keeps sets and replay cheap.
/// An entry that is replaced or dropped is cut off from the store here, in one place.
/// </summary>
public class KeyValueStorageCollection : IDictionary<string, KeyValue>
{
    protected Dictionary<string, KeyValue> m_collection = null!;
    private string[] m_sortedKeys = Array.Empty<string>();
    private bool m_sortedKeysValid = true;

    public KeyValueStorageCollection()
    {
        Initialise();
    }

    /// <summary>Called by the store's flush; nothing to do for an in-memory map.</summary>
    public virtual void Flush() { }

    public virtual void Initialise()
    {
        m_collection = new Dictionary<string, KeyValue>(KeyValueStorage.KeyComparer.Instance);
        m_sortedKeys = Array.Empty<string>();
        m_sortedKeysValid = true;
    }

    public virtual KeyValue this[string key]
    {
        get => m_collection[key];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (m_collection.TryGetValue(key, out KeyValue? old))
            {
                if (!ReferenceEquals(old, value))
                {
                    old.Disconnect();
                }
            }
            else
            {
                m_sortedKeysValid = false;
            }
            m_collection[key] = value;
        }
    }

    public virtual int Count => m_collection.Count;

    public virtual bool IsReadOnly => false;

    public virtual ICollection<string> Keys => new SortedView<string>(this, pair => pair.Key);

    public virtual ICollection<KeyValue> Values => new SortedView<KeyValue>(this, pair => pair.Value);

    public virtual void Add(KeyValuePair<string, KeyValue> item) => Add(item.Key, item.Value);

    public virtual void Add(string key, KeyValue value)
    {
        ArgumentNullException.ThrowIfNull(value);
        m_collection.Add(key, value);
        m_sortedKeysValid = false;
    }

    public virtual void Clear()
    {
        foreach (KeyValue entry in m_collection.Values)
        {
            entry.Disconnect();
        }
        m_collection.Clear();
        m_sortedKeysValid = false;
    }

    /// <summary>True when the key is present, whatever entry it holds.</summary>
    public virtual bool Contains(KeyValuePair<string, KeyValue> item) => m_collection.ContainsKey(item.Key);

    public virtual bool ContainsKey(string key) => m_collection.ContainsKey(key);

    public virtual void CopyTo(KeyValuePair<string, KeyValue>[] array, int arrayIndex)
    {
        foreach (var pair in this)
        {
            array[arrayIndex++] = pair;
        }
    }

    public virtual IEnumerator<KeyValuePair<string, KeyValue>> GetEnumerator()
    {
        string[] keys = SortedKeys();
        foreach (string key in keys)
        {
            // Entries removed while enumerating are passed over.
            if (m_collection.TryGetValue(key, out KeyValue? value))
            {
                yield return new KeyValuePair<string, KeyValue>(key, value);
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual bool Remove(string key)
    {
        if (!m_collection.Remove(key, out KeyValue? old))
        {
            return false;
        }
        old.Disconnect();
        m_sortedKeysValid = false;
        return true;
    }

    /// <summary>Removes by the key alone.</summary>
    public virtual bool Remove(KeyValuePair<string, KeyValue> item) => Remove(item.Key);

    public virtual bool TryGetValue(string key, [MaybeNullWhen(false)] out KeyValue value) => m_collection.TryGetValue(key, out value);

    private string[] SortedKeys()
    {
        if (!m_sortedKeysValid)
        {
            var keys = new string[m_collection.Count];
            m_collection.Keys.CopyTo(keys, 0);
            Array.Sort(keys, KeyValueStorage.KeyComparer.Instance);
            m_sortedKeys = keys;
            m_sortedKeysValid = true;
        }
        return m_sortedKeys;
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
