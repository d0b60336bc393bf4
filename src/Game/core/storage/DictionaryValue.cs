using System.Collections;

namespace Corvel.Core.Storage;

/// <summary>
/// An entry holding a map from text to values. Every change is recorded before memory changes; a change
/// that cannot be made, or that would store an equal value again, records nothing.
/// </summary>
public class DictionaryValue : KeyValue, IDictionary<string, Value>, IDictionary
{
    private readonly Dictionary<string, Value> m_collection;

    public DictionaryValue(string key, KeyValueStorage? storage, Journal? journal) : base(key, storage, journal)
    {
        m_collection = new Dictionary<string, Value>(StringComparer.Ordinal);
    }

    public DictionaryValue(string key, KeyValueStorage? storage, Journal? journal, IEnumerable<KeyValuePair<string, Value>> pairs) : base(key, storage, journal)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        m_collection = new Dictionary<string, Value>(StringComparer.Ordinal);
        var record = new List<Value>();
        foreach (var pair in pairs)
        {
            AddInitial(pair.Key, pair.Value, record);
        }
        Record(KeyValueStorage.Command.Dictionary.BulkSet, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(record));
    }

    /// <summary>From alternating items (key, value, key, value, ...); keys are read as text and an odd last item is ignored.</summary>
    public DictionaryValue(string key, KeyValueStorage? storage, Journal? journal, Value[] items) : base(key, storage, journal)
    {
        ArgumentNullException.ThrowIfNull(items);
        m_collection = new Dictionary<string, Value>(StringComparer.Ordinal);
        var record = new List<Value>(items.Length & ~1);
        for (int i = 0; i + 1 < items.Length; i += 2)
        {
            ArgumentNullException.ThrowIfNull(items[i], nameof(items));
            AddInitial((string?)items[i]!, items[i + 1], record);
        }
        Record(KeyValueStorage.Command.Dictionary.BulkSet, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(record));
    }

    private void AddInitial(string? key, Value value, List<Value> record)
    {
        if (key is null)
        {
            throw new ArgumentNullException(nameof(key), "A dictionary key cannot be none.");
        }
        CheckStorable(value, nameof(value));
        if (!m_collection.TryAdd(key, value))
        {
            throw new ArgumentException("The key \"" + key + "\" is given twice.", nameof(key));
        }
        record.Add(new Value(key));
        record.Add(value);
    }

    public Value? Get(string key) => m_collection.TryGetValue(key, out Value? value) ? value : null;

    /// <summary>The payload as T; the default of T when absent. A payload of another type is a cast error.</summary>
    public T? Get<T>(string key) => m_collection.TryGetValue(key, out Value? value) ? Payload<T>(value) : default;

    public T Get<T>(string key, T defaultValue) => m_collection.TryGetValue(key, out Value? value) ? Payload<T>(value)! : defaultValue;

    public bool TryGetValue<T>(string key, out T? value)
    {
        if (m_collection.TryGetValue(key, out Value? stored))
        {
            value = Payload<T>(stored);
            return true;
        }
        value = default;
        return false;
    }

    private static T? Payload<T>(Value value)
    {
        object? data = value.Data;
        if (data is T typed)
        {
            return typed;
        }
        if (data is null && default(T) is null)
        {
            return default;
        }
        throw new InvalidCastException("The value under this key holds " + (data?.GetType().Name ?? "nothing") + ", not " + typeof(T).Name + ".");
    }

    /// <summary>The value, or none when absent. Setting records DADD only when the value changes.</summary>
    public virtual Value? this[string key]
    {
        get => Get(key);
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            CheckStorable(value, nameof(value));
            if (!m_collection.TryGetValue(key, out Value? old) || !old.Equals(value))
            {
                Record(KeyValueStorage.Command.Dictionary.Add, key, value!);
            }
            m_collection[key] = value!;
        }
    }

    Value IDictionary<string, Value>.this[string key]
    {
        get => Get(key)!;
        set => this[key] = value;
    }

    public virtual ICollection<string> Keys => m_collection.Keys;

    public virtual ICollection<Value> Values => m_collection.Values;

    public virtual bool ContainsKey(string key) => m_collection.ContainsKey(key);

    /// <summary>Adds; an equal value already under the key is left as it is, a different one is an argument error.</summary>
    public virtual void Add(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckStorable(value, nameof(value));
        if (m_collection.TryGetValue(key, out Value? old))
        {
            if (old.Equals(value))
            {
                return;
            }
            throw new ArgumentException("The key \"" + key + "\" already holds another value.", nameof(key));
        }
        Record(KeyValueStorage.Command.Dictionary.Add, key, value);
        m_collection.Add(key, value);
    }

    public virtual bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!m_collection.ContainsKey(key))
        {
            return false;
        }
        Record(KeyValueStorage.Command.Dictionary.Remove, key);
        return m_collection.Remove(key);
    }

    public virtual bool TryGetValue(string key, out Value value) => m_collection.TryGetValue(key, out value!);

    public virtual int Count => m_collection.Count;

    public virtual bool IsReadOnly => false;

    public virtual void Add(KeyValuePair<string, Value> item) => Add(item.Key, item.Value);

    public virtual void Clear()
    {
        Record(KeyValueStorage.Command.Dictionary.Clear);
        m_collection.Clear();
    }

    public virtual bool Contains(KeyValuePair<string, Value> item) =>
        item.Key != null && m_collection.TryGetValue(item.Key, out Value? stored) && Equals(item.Value, stored);

    // Implemented because the framework's own collection helpers (ToList, OrderBy, ...) go through it.
    public virtual void CopyTo(KeyValuePair<string, Value>[] array, int arrayIndex) => ((ICollection<KeyValuePair<string, Value>>)m_collection).CopyTo(array, arrayIndex);

    public virtual bool Remove(KeyValuePair<string, Value> item) => Contains(item) && Remove(item.Key);

    public virtual IEnumerator<KeyValuePair<string, Value>> GetEnumerator() => m_collection.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // The untyped map takes text keys and values only, and goes through the recorded operations above
    // so that no change made through it is lost at the next start.
    object? IDictionary.this[object key]
    {
        get => key is string text ? m_collection[text] : null;
        set
        {
            if (key is string text && value is Value v)
            {
                this[text] = v;
            }
        }
    }

    ICollection IDictionary.Keys => m_collection.Keys;

    ICollection IDictionary.Values => m_collection.Values;

    bool IDictionary.Contains(object key) => key is string text && m_collection.ContainsKey(text);

    void IDictionary.Add(object key, object? value)
    {
        if (key is string text && value is Value v)
        {
            Add(text, v);
        }
    }

    bool IDictionary.IsReadOnly => false;

    bool IDictionary.IsFixedSize => false;

    IDictionaryEnumerator IDictionary.GetEnumerator() => throw new NotImplementedException();

    void IDictionary.Remove(object key)
    {
        if (key is string text)
        {
            Remove(text);
        }
    }

    void ICollection.CopyTo(Array array, int index) => throw new NotImplementedException();

    int ICollection.Count => m_collection.Count;

    object ICollection.SyncRoot => null!;

    bool ICollection.IsSynchronized => false;

    void IDictionary.Clear() => Clear();
}
