/*
 * Backs an `IList<Value>` with an in-memory list whose changes are also written as journal
 * commands. Mutators check their arguments where they take any, hand a command to the inherited
 * `Record` or `RecordPair`, and only then touch `m_collection`. An exception in the earlier steps
 * therefore leaves the list as it was. Reads go straight to `m_collection` and record nothing.
 */
using System.Collections;

namespace Corvel.Core.Storage;

/// <summary>
/// An entry holding an ordered list of values. Every change is recorded before memory changes, and a
/// change that cannot be made records nothing.
/// </summary>
public class ListValue : KeyValue, IList<Value>
{
    private readonly List<Value> m_collection;

    public ListValue(string key, KeyValueStorage? storage, Journal? journal) : base(key, storage, journal)
    {
        m_collection = new List<Value>();
    }

    public ListValue(string key, KeyValueStorage? storage, Journal? journal, IEnumerable<Value> values) : base(key, storage, journal)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Copied first, so the values checked are the ones recorded, the source is enumerated once
        // and later changes to it have no effect here.
        m_collection = new List<Value>(values);
        foreach (Value value in m_collection)
        {
            CheckStorable(value, nameof(values));
        }
        // One command carries the whole list. The span looks into the list's own array, so the
        // list must not grow or shrink during this call.
        Record(KeyValueStorage.Command.List.BulkSet, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_collection));
    }

    /// <summary>
    /// The cast selects the constructor above; without it this one would call itself.
    /// </summary>
    public ListValue(string key, KeyValueStorage? storage, Journal? journal, Value[] values) : this(key, storage, journal, (IEnumerable<Value>)values) { }

    /// <summary>The setter replaces the value at the index.</summary>
    public virtual Value this[int index]
    {
        get => m_collection[index];
        set
        {
            CheckIndex(index, m_collection.Count - 1);
            // For a, b, c, setting index 1 to x removes b, then inserts x at 1: a, x, c. At the
            // last index the insert lands at the end.
            CheckStorable(value, nameof(value));
            // Recorded as remove-then-insert, kept together so the file never holds only half of it.
            RecordPair(KeyValueStorage.Command.List.RemoveAt, [index], KeyValueStorage.Command.List.Insert, [index, value]);
            m_collection[index] = value;
        }
    }

    public virtual int IndexOf(Value item) => m_collection.IndexOf(item);

    public virtual void Insert(int index, Value item)
    {
        // `Count` itself is allowed and appends: with three values, 0 to 3 pass here but only 0 to
        // 2 in `RemoveAt`.
        CheckIndex(index, m_collection.Count);
        CheckStorable(item, nameof(item));
        Record(KeyValueStorage.Command.List.Insert, index, item);
        m_collection.Insert(index, item);
    }

    public virtual void RemoveAt(int index)
    {
        CheckIndex(index, m_collection.Count - 1);
        Record(KeyValueStorage.Command.List.RemoveAt, index);
        m_collection.RemoveAt(index);
    }

    public virtual int Count => m_collection.Count;

    public virtual bool IsReadOnly => false;

    public virtual void Add(Value item)
    {
        CheckStorable(item, nameof(item));
        Record(KeyValueStorage.Command.List.Add, item);
        m_collection.Add(item);
    }

    public virtual void Clear()
    {
        Record(KeyValueStorage.Command.List.Clear);
        m_collection.Clear();
    }

    public virtual bool Contains(Value item) => m_collection.Contains(item);

    public virtual void CopyTo(Value[] array, int arrayIndex) => m_collection.CopyTo(array, arrayIndex);

    /// <summary>Removes the first equal value. Recorded also when none is held.</summary>
    public virtual bool Remove(Value item)
    {
        CheckStorable(item, nameof(item));
        Record(KeyValueStorage.Command.List.Remove, item);
        return m_collection.Remove(item);
    }

    public virtual IEnumerator<Value> GetEnumerator() => m_collection.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// `max` is inclusive. For an empty list `Count - 1` is -1, so every index is refused.
    /// </summary>
    private static void CheckIndex(int index, int max)
    {
        if (index < 0 || index > max)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "Index must lie in 0 to " + max + ".");
        }
    }
}
