using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Corvel.Core.Collections;

/// <summary>
/// A small dictionary kept as two parallel lists (key i owns value i), for authored data.
/// Every keyed operation is a linear search, so keep it small. Adding an existing key replaces its value.
/// </summary>
public sealed class SerializableDictionary<K, V> : IDictionary<K, V>
{
    private readonly List<K> m_keys = new();
    private readonly List<V> m_values = new();

    public int Count => m_keys.Count;

    public bool IsReadOnly => false;

    /// <summary>The key list itself: live and changeable.</summary>
    public List<K> Keys => m_keys;

    /// <summary>The value list itself: live and changeable.</summary>
    public List<V> Values => m_values;

    ICollection<K> IDictionary<K, V>.Keys => m_keys;

    ICollection<V> IDictionary<K, V>.Values => m_values;

    public V this[K key]
    {
        get
        {
            int index = IndexOf(key);
            return index >= 0 ? m_values[index] : throw new KeyNotFoundException($"The key '{key}' is not in the dictionary.");
        }
        set => Add(key, value);
    }

    public KeyValuePair<K, V> At(int index) => new(m_keys[index], m_values[index]);

    /// <summary>Replaces the value of a present key, else appends the pair.</summary>
    public void Add(K key, V value)
    {
        int index = IndexOf(key);
        if (index >= 0)
        {
            m_values[index] = value;
            return;
        }
        m_keys.Add(key);
        m_values.Add(value);
    }

    public void Add(KeyValuePair<K, V> item) => Add(item.Key, item.Value);

    /// <summary>Removes the key and its value, keeping the order of the rest.</summary>
    public bool Remove(K key)
    {
        int index = IndexOf(key);
        if (index < 0)
        {
            return false;
        }
        m_keys.RemoveAt(index);
        m_values.RemoveAt(index);
        return true;
    }

    public bool Remove(KeyValuePair<K, V> item) => Contains(item) && Remove(item.Key);

    public bool ContainsKey(K key) => IndexOf(key) >= 0;

    public bool TryGetValue(K key, [MaybeNullWhen(false)] out V value)
    {
        int index = IndexOf(key);
        if (index < 0)
        {
            value = default;
            return false;
        }
        value = m_values[index];
        return true;
    }

    /// <summary>The key is present and its value equals the pair's by the pair value's own equality.</summary>
    public bool Contains(KeyValuePair<K, V> item)
    {
        int index = IndexOf(item.Key);
        if (index < 0)
        {
            return false;
        }
        V value = m_values[index];
        return item.Value == null ? value == null : item.Value.Equals(value);
    }

    public void Clear()
    {
        m_keys.Clear();
        m_values.Clear();
    }

    public void CopyTo(KeyValuePair<K, V>[] array, int arrayIndex) => throw new NotImplementedException();

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<K, V>> IEnumerable<KeyValuePair<K, V>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(K key)
    {
        var comparer = EqualityComparer<K>.Default;
        for (int i = 0; i < m_keys.Count; i++)
        {
            if (comparer.Equals(m_keys[i], key))
            {
                return i;
            }
        }
        return -1;
    }

    public struct Enumerator : IEnumerator<KeyValuePair<K, V>>
    {
        private readonly SerializableDictionary<K, V> m_dictionary;
        private int m_index;

        internal Enumerator(SerializableDictionary<K, V> dictionary)
        {
            m_dictionary = dictionary;
            m_index = -1;
        }

        public KeyValuePair<K, V> Current => m_dictionary.At(m_index);

        object IEnumerator.Current => Current;

        public bool MoveNext() => ++m_index < m_dictionary.Count;

        public void Reset() => m_index = -1;

        public void Dispose()
        {
        }
    }
}
