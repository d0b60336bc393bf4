using System.Runtime.CompilerServices;
using Corvel.Core.Collections;

namespace Corvel.Core.Storage;

/// <summary>
/// The one persistent store of player state: text keys mapped to single values, lists and dictionaries.
/// Every change goes to memory at once and appends a signed record to the journal; records reach the
/// file at <see cref="Flush"/>, when the write buffer fills, and on every pause.
/// Main thread only.
/// </summary>
public sealed partial class KeyValueStorage : IDisposable
{
    public const string DefaultFileName = "Shared.storage";
    public const string JournalFinishedCompaction = "JournalWasCompactedKey";
    public const string Backup = "backup";
    public const string Previous = "previous";

    public delegate void BeforeFlushDelegate();

    /// <summary>Raised by <see cref="Flush"/> before anything is written.</summary>
    public static event BeforeFlushDelegate? OnBeforeFlushed;

    private static KeyValueStorage? s_instance;

    /// <summary>File name used instead of "Shared.storage" when set.</summary>
    public static string? FileNameOverride { get; set; }

    /// <summary>What the store is made with; read when it is first used.</summary>
    public static KeyValueStorageSettings Settings { get; set; } = new();

    private KeyValueStorageCollection m_collection;

    public static KeyValueStorage Instance => s_instance ?? Create();

    /// <summary>The instance when one exists; never creates it.</summary>
    internal static KeyValueStorage? Existing => s_instance;

    public static Value GetValue(string key, Value defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Instance.m_collection.TryGetValue(key, out KeyValue? entry) && entry is SingleValue single ? single.Get() : defaultValue;
    }

    /// <summary>Stores a single value under the key, replacing any entry of any kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SingleValue SetValue(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        KeyValueStorage storage = Instance;
        var entry = new SingleValue(key, storage, storage.m_journal, value);
        storage.m_collection[key] = entry;
        return entry;
    }

    /// <summary>True only when the key holds a single value whose tag is T's own type code. Never converts.</summary>
    public static bool TryGetValue<T>(string key, out T? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Instance.m_collection.TryGetValue(key, out KeyValue? entry) && entry is SingleValue single
            && single.Get().GetTypeCode() == Type.GetTypeCode(typeof(T)))
        {
            value = single.Get().ToType<T>();
            return true;
        }
        value = default;
        return false;
    }

    public static bool TryGetKeyValue<T>(string key, out T? entry) where T : KeyValue
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Instance.m_collection.TryGetValue(key, out KeyValue? stored) && stored is T typed)
        {
            entry = typed;
            return true;
        }
        entry = null;
        return false;
    }

    public static bool Contains(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Instance.m_collection.ContainsKey(key);
    }

    public static void Remove(string key) => Instance.RemoveKey(key);

    /// <summary>Records CLR, then drops every entry.</summary>
    public static void Clear()
    {
        KeyValueStorage storage = Instance;
        storage.m_journal.AddCommand(Command.Generic.Clear, "");
        storage.m_collection.Clear();
    }

    public static ListValue SetList(string key, IEnumerable<Value> values)
    {
        ArgumentNullException.ThrowIfNull(key);
        KeyValueStorage storage = Instance;
        var entry = new ListValue(key, storage, storage.m_journal, values);
        storage.m_collection[key] = entry;
        return entry;
    }

    public static ListValue SetList(string key, Value[] values) => SetList(key, (IEnumerable<Value>)values);

    public static DictionaryValue SetDictionary(string key, IEnumerable<KeyValuePair<string, Value>> pairs)
    {
        ArgumentNullException.ThrowIfNull(key);
        KeyValueStorage storage = Instance;
        var entry = new DictionaryValue(key, storage, storage.m_journal, pairs);
        storage.m_collection[key] = entry;
        return entry;
    }

    /// <summary>From alternating items: key, value, key, value, ...; the keys are read as text.</summary>
    public static DictionaryValue SetDictionary(string key, Value[] items)
    {
        ArgumentNullException.ThrowIfNull(key);
        KeyValueStorage storage = Instance;
        var entry = new DictionaryValue(key, storage, storage.m_journal, items);
        storage.m_collection[key] = entry;
        return entry;
    }

    /// <summary>Items that are values are taken as they are; every other item is wrapped.</summary>
    public static DictionaryValue SetDictionary<V>(string key, IDictionary<string, V> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        var pairs = new List<KeyValuePair<string, Value>>(dictionary.Count);
        foreach (var pair in dictionary)
        {
            pairs.Add(new KeyValuePair<string, Value>(pair.Key, pair.Value as Value ?? Value.Create(pair.Value)));
        }
        return SetDictionary(key, pairs);
    }

    /// <summary>A read-only live view of every entry.</summary>
    public static IReadOnlyDictionary<string, KeyValue> GetKeySpace() => new ReadOnlyDictionary<string, KeyValue>(Instance.m_collection);

    /// <summary>Writes the records made so far through to the disk. A write error is logged by the store and
    /// passed on; the records stay pending for the next flush.</summary>
    public static void Flush()
    {
        KeyValueStorage storage = Instance;
        OnBeforeFlushed?.Invoke();
        storage.m_collection.Flush();
        storage.ThrowIfJournalReplaced();
        if (storage.m_journalWriter == null)
        {
            // Opening the journal for appending failed earlier, so changes since then exist in memory only.
            storage.RecoverJournal();
            return;
        }
        try
        {
            storage.m_journal.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What was not written stays pending for the next flush. The failure is logged here, once
            // for a run of failures, and still reaches the caller.
            storage.ReportWriteError(e);
            throw;
        }
        storage.WritesSucceeded();
        storage.CompactWhenGrown();
    }

    /// <summary>Removes the entry under the key; records REM when there was one.</summary>
    public bool RemoveKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!m_collection.ContainsKey(key))
        {
            return false;
        }
        m_journal.AddCommand(Command.Generic.Remove, key);
        return m_collection.Remove(key);
    }

    /// <summary>Removes this very entry; nothing when the key now holds another one.</summary>
    public void Remove(KeyValue entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (m_collection.TryGetValue(entry.Key, out KeyValue? current) && ReferenceEquals(current, entry))
        {
            RemoveKey(entry.Key);
        }
    }

    public void Dispose()
    {
        UnsubscribeFromLifecycle();
        try
        {
            m_journalWriter?.Dispose();
        }
        finally
        {
            m_journalWriter = null;
            ReleaseDataFolder();
            if (ReferenceEquals(s_instance, this))
            {
                s_instance = null;
            }
        }
    }

    /// <summary>Orders keys by UTF-16 code units, so distinct keys never compare equal.</summary>
    public sealed class KeyComparer : IComparer<string>, IEqualityComparer<string>
    {
        public static readonly KeyComparer Instance = new();

        public int Compare(string? x, string? y) => string.CompareOrdinal(x, y);

        public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

        public int GetHashCode(string obj) => StringComparer.Ordinal.GetHashCode(obj);
    }
}
