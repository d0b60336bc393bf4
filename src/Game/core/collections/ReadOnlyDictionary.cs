/*
 * Holds a reference to the wrapped dictionary and forwards each read to it, so key comparison,
 * enumeration order and the handling of a missing key are those of the wrapped instance. The
 * mutators throw without touching it. Nothing is copied or locked, so a change made by the wrapped
 * dictionary's owner can also disturb an enumeration running through the view.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Corvel.Core.Collections;

/// <summary>
/// A live read-only view of a dictionary: later changes of the wrapped dictionary show through,
/// and every change through the view is refused with "This dictionary is read-only".
/// </summary>
public sealed class ReadOnlyDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    private readonly IDictionary<TKey, TValue> m_dictionary;

    /// <summary>
    /// Nobody else gets a reference to this new dictionary, so a view made this way stays empty.
    /// </summary>
    public ReadOnlyDictionary()
        : this(new Dictionary<TKey, TValue>())
    {
    }

    public ReadOnlyDictionary(IDictionary<TKey, TValue> dictionary)
    {
        m_dictionary = dictionary ?? throw new ArgumentNullException(nameof(dictionary));
    }

    public int Count => m_dictionary.Count;

    /// <summary>
    /// True even when the wrapped dictionary is writable, since it describes the view.
    /// </summary>
    public bool IsReadOnly => true;

    public ICollection<TKey> Keys => m_dictionary.Keys;

    public ICollection<TValue> Values => m_dictionary.Values;

    /// <summary>
    /// Explicit because the two interfaces declare Keys with different return types; Values below
    /// has the same conflict.
    /// </summary>
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => m_dictionary.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => m_dictionary.Values;

    public TValue this[TKey key]
    {
        get => m_dictionary[key];
        set => throw ReadOnlyException();
    }

    public bool ContainsKey(TKey key) => m_dictionary.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => m_dictionary.TryGetValue(key, out value);

    public bool Contains(KeyValuePair<TKey, TValue> item) => m_dictionary.Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => m_dictionary.CopyTo(array, arrayIndex);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => m_dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_dictionary.GetEnumerator();

    public void Add(TKey key, TValue value) => throw ReadOnlyException();

    /// <summary>
    /// Throws even for an absent key, where a writable dictionary would return false.
    /// </summary>
    public bool Remove(TKey key) => throw ReadOnlyException();

    public void Add(KeyValuePair<TKey, TValue> item) => throw ReadOnlyException();

    public void Clear() => throw ReadOnlyException();

    public bool Remove(KeyValuePair<TKey, TValue> item) => throw ReadOnlyException();

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use a throw expression as their
    /// whole body whatever their return type.
    /// </summary>
    private static NotSupportedException ReadOnlyException() => new("This dictionary is read-only");
}
