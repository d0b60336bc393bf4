using System.Globalization;
using Engine;

namespace Corvel.Analytics;

/// <summary>
/// Base of the analytics storage components. Every instance of every kind shares one cache for the
/// process: a key's first read fills it from the backing store (keeping the default when the store
/// has nothing), writes only change it, and <see cref="Flush"/> writes every cached entry back,
/// changed or not. Cached values are plain 32-bit integers, floats, doubles, texts (or null), or
/// another primitive kind the backing store held; values are converted on read with the invariant
/// culture. Entries are never removed.
/// </summary>
public abstract class AAnalyticsStorage : Component, IAnalyticsStorage
{
    private static readonly Dictionary<string, object?> s_cachedValues = new(StringComparer.Ordinal);

    /// <summary>The shared cache, in the order keys were first used.</summary>
    protected static IReadOnlyDictionary<string, object?> CachedValues => s_cachedValues;

    public int GetInt(string key, int defaultValue) => Convert.ToInt32(GetValue(key, defaultValue), CultureInfo.InvariantCulture);

    public float GetFloat(string key, float defaultValue) => Convert.ToSingle(GetValue(key, defaultValue), CultureInfo.InvariantCulture);

    public double GetDouble(string key, double defaultValue) => Convert.ToDouble(GetValue(key, defaultValue), CultureInfo.InvariantCulture);

    public string? GetString(string key, string? defaultValue)
    {
        object? value = GetValue(key, defaultValue);
        return value switch
        {
            null => null,
            string text => text,
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => Convert.ToString(value, CultureInfo.InvariantCulture),
        };
    }

    public void SetInt(string key, int value) => s_cachedValues[key] = value;

    public void SetFloat(string key, float value) => s_cachedValues[key] = value;

    public void SetDouble(string key, double value) => s_cachedValues[key] = value;

    public void SetString(string key, string? value) => s_cachedValues[key] = value;

    public void IncrementInt(string key, int value) => SetInt(key, GetInt(key, 0) + value);

    public void IncrementFloat(string key, float value) => SetFloat(key, GetFloat(key, 0f) + value);

    public void IncrementDouble(string key, double value) => SetDouble(key, GetDouble(key, 0d) + value);

    public abstract void Flush();

    /// <summary>
    /// Reads one value from the backing store, or the default when it has none. Values come back
    /// as plain primitives, never as the store's own value objects, so that a flush writes them.
    /// </summary>
    protected abstract object? LoadValue<T>(string key, T defaultValue);

    /// <summary>Reads a text from the backing store without caching it; null when there is none.</summary>
    public abstract string? ReadStoredText(string key);

    /// <summary>Removes a key from the cache and from the backing store (written at the next flush of the store).</summary>
    public abstract void RemoveStored(string key);

    protected static void Forget(string key) => s_cachedValues.Remove(key);

    /// <summary>The text of a double that reads back as the same number.</summary>
    protected static string RoundTrip(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A double from its stored text; text that is not a number reads as 0.</summary>
    protected static double ParseDouble(string? text)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) ? parsed : 0d;

    private object? GetValue<T>(string key, T defaultValue)
    {
        if (s_cachedValues.TryGetValue(key, out object? cached))
        {
            return cached;
        }
        object? loaded = LoadValue(key, defaultValue);
        s_cachedValues[key] = loaded;
        return loaded;
    }

    /// <summary>Forgets every cached value, as a new process would start (tests).</summary>
    internal static void ClearCacheForTests() => s_cachedValues.Clear();
}
