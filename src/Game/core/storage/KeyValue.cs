using System.Runtime.CompilerServices;

namespace Corvel.Core.Storage;

/// <summary>
/// Base of every store entry. An entry records its changes in the journal only while it is connected:
/// while it belongs to a store and has a journal. The store cuts an entry off when it replaces or drops
/// it, so changes through an old entry object can never reach whatever the key holds later.
/// </summary>
public class KeyValue
{
    protected readonly string m_key;
    protected readonly Journal? m_journal;
    protected KeyValueStorage? m_storage;

    protected KeyValue(string key, KeyValueStorage? storage, Journal? journal)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_key = key;
        m_storage = storage;
        m_journal = journal;
    }

    public string Key => m_key;

    public bool IsConnected => m_storage != null && m_journal != null;

    /// <summary>Removes this entry from its store; later changes through it stay in memory only.</summary>
    public void Remove()
    {
        m_storage?.Remove(this);
        m_storage = null;
    }

    internal void Disconnect() => m_storage = null;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void Record(string command, params ReadOnlySpan<Value> values)
    {
        if (IsConnected)
        {
            m_journal!.AddCommand(command, m_key, values);
        }
    }

    protected void RecordPair(string first, ReadOnlySpan<Value> firstValues, string second, ReadOnlySpan<Value> secondValues)
    {
        if (IsConnected)
        {
            m_journal!.AddCommandPair(first, m_key, firstValues, second, secondValues);
        }
    }

    /// <summary>A value that could not be written, or not read back as it is, is refused before anything changes.</summary>
    protected internal static void CheckStorable(Value? value, string paramName)
    {
        if (value is null)
        {
            throw new ArgumentNullException(paramName);
        }
        if (value.GetTypeCode() == TypeCode.String && value.Data is null)
        {
            throw new ArgumentException("A text value made from none cannot be stored.", paramName);
        }
    }
}
