using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Corvel.Core.Storage;

/// <summary>
/// The store's entries, kept sorted by key in ordinal order (so no two distinct keys can collide).
/// An entry that is replaced or dropped is cut off from the store here, in one place.
/// </summary>
public class KeyValueStorageCollection : IDictionary<string, KeyValue>
{
    protected SortedDictionary<string, KeyValue> m_collection = null!;

    public KeyValueStorageCollection()
    {
        Initialise();
    }

    /// <summary>Called by the store's flush; nothing to do for an in-memory map.</summary>
    public virtual void Flush() { }

    public virtual void Initialise()
    {
        m_collection = new SortedDictionary<string, KeyValue>(KeyValueStorage.KeyComparer.Instance);
    }

    public virtual KeyValue this[string key]
    {
        get => m_collection[key];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (m_collection.TryGetValue(key, out KeyValue? old) && !ReferenceEquals(old, value))
            {
                old.Disconnect();
            }
            m_collection[key] = value;
        }
    }

    public virtual int Count => m_collection.Count;

    public virtual bool IsReadOnly => false;

    public virtual ICollection<string> Keys => m_collection.Keys;

    public virtual ICollection<KeyValue> Values => m_collection.Values;

    public virtual void Add(KeyValuePair<string, KeyValue> item) => Add(item.Key, item.Value);

    public virtual void Add(string key, KeyValue value)
    {
        ArgumentNullException.ThrowIfNull(value);
        m_collection.Add(key, value);
    }

    public virtual void Clear()
    {
        foreach (KeyValue entry in m_collection.Values)
        {
            entry.Disconnect();
        }
        m_collection.Clear();
    }

    /// <summary>True when the key is present, whatever entry it holds.</summary>
    public virtual bool Contains(KeyValuePair<string, KeyValue> item) => m_collection.ContainsKey(item.Key);

    public virtual bool ContainsKey(string key) => m_collection.ContainsKey(key);

    public virtual void CopyTo(KeyValuePair<string, KeyValue>[] array, int arrayIndex) => m_collection.CopyTo(array, arrayIndex);

    public virtual IEnumerator<KeyValuePair<string, KeyValue>> GetEnumerator() => m_collection.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public virtual bool Remove(string key)
    {
        if (!m_collection.Remove(key, out KeyValue? old))
        {
            return false;
        }
        old.Disconnect();
        return true;
    }

    /// <summary>Removes by the key alone.</summary>
    public virtual bool Remove(KeyValuePair<string, KeyValue> item) => Remove(item.Key);

    public virtual bool TryGetValue(string key, [MaybeNullWhen(false)] out KeyValue value) => m_collection.TryGetValue(key, out value);
}
