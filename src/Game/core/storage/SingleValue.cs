using System.Runtime.CompilerServices;

namespace Corvel.Core.Storage;

/// <summary>An entry holding one <see cref="Value"/>.</summary>
public class SingleValue : KeyValue
{
    private Value m_value;

    public SingleValue(string key, KeyValueStorage? storage, Journal? journal) : base(key, storage, journal)
    {
        m_value = new Value();
    }

    /// <summary>Made and set in one step: records SSET, then holds the value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal SingleValue(string key, KeyValueStorage storage, Journal journal, Value value) : base(key, storage, journal)
    {
        CheckStorable(value, nameof(value));
        Record(KeyValueStorage.Command.Single.Set, value);
        m_value = value;
    }

    private SingleValue(string key, KeyValueStorage? storage, Journal? journal, Value value, bool _) : base(key, storage, journal)
    {
        m_value = value;
    }

    /// <summary>An entry for a value a replay read: nothing is recorded, since the journal holds it already.</summary>
    internal static SingleValue Replayed(string key, KeyValueStorage? storage, Journal? journal, Value value) => new(key, storage, journal, value, false);

    public Value Get() => m_value;

    /// <summary>Records SSET, then stores the value. Every call records, also when the value is equal.</summary>
    public void Set(Value value)
    {
        CheckStorable(value, nameof(value));
        Record(KeyValueStorage.Command.Single.Set, value);
        m_value = value;
    }
}
