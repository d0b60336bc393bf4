using Corvel.Core.Storage;

namespace Corvel.Analytics;

/// <summary>Analytics storage over the persistent key-value store; a flush also flushes the store.</summary>
public sealed class KVSAnalyticsStorage : AAnalyticsStorage
{
    protected override object? LoadValue<T>(string key, T defaultValue)
    {
        switch (defaultValue)
        {
            case int i:
                return Unwrap(KeyValueStorage.GetValue(key, new Value(i)));
            case float f:
                return Unwrap(KeyValueStorage.GetValue(key, new Value(f)));
            case double d:
                return ParseDouble(KeyValueStorage.GetValue(key, new Value(RoundTrip(d))).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (typeof(T) == typeof(string))
        {
            // A null default reads back as null, so an absent key stays absent at the next flush.
            var stored = KeyValueStorage.GetValue(key, defaultValue == null ? new Value() : new Value((string)(object)defaultValue));
            return Unwrap(stored);
        }
        return defaultValue;
    }

    public override string? ReadStoredText(string key)
        => KeyValueStorage.Contains(key) ? KeyValueStorage.GetValue(key, new Value()).ToString() : null;

    public override void RemoveStored(string key)
    {
        Forget(key);
        KeyValueStorage.Remove(key);
    }

    public override void Flush()
    {
        foreach (var (key, value) in CachedValues)
        {
            switch (value)
            {
                case int i:
                    KeyValueStorage.SetValue(key, i);
                    break;
                case float f:
                    KeyValueStorage.SetValue(key, f);
                    break;
                case double d:
                    KeyValueStorage.SetValue(key, RoundTrip(d));
                    break;
                case string s:
                    KeyValueStorage.SetValue(key, s);
                    break;
            }
        }
        KeyValueStorage.Flush();
    }

    // The store's value object keeps its own kind: the cache takes its payload, so that a flush
    // writes an integer or text read from the store back under its kind.
    private static object? Unwrap(Value value) => value.GetTypeCode() == TypeCode.Empty ? null : value.Data;
}
