/*
 * Maps the shared cache to preference entries: integers and floats keep their kind, doubles travel
 * as round-trip text. The base class calls LoadValue on a key's first read and caches the result,
 * so later reads skip the preferences. Flush walks that same cache, so it also writes keys touched
 * through other storage instances.
 */
using Engine;

namespace Corvel.Analytics;

/// <summary>
/// Analytics storage over the engine's preferences store. A flush writes into the preferences but
/// does not save them: the engine saves them on quit and the player profile at every save.
/// </summary>
public sealed class PreferencesAnalyticsStorage : AAnalyticsStorage
{
    protected override object? LoadValue<T>(string key, T defaultValue)
    {
        switch (defaultValue)
        {
            case int i:
                return Preferences.GetInt(key, i);
            case float f:
                return Preferences.GetFloat(key, f);
            case double d:
                return ParseDouble(Preferences.GetString(key, RoundTrip(d)));
        }
        // Tests T because a null default matches no type pattern above.
        if (typeof(T) == typeof(string))
        {
            return Preferences.HasKey(key) ? Preferences.GetString(key, (string?)(object?)defaultValue ?? string.Empty) : (string?)(object?)defaultValue;
        }
        return defaultValue;
    }

    public override string? ReadStoredText(string key) => Preferences.HasKey(key) ? Preferences.GetString(key, string.Empty) : null;

    public override void RemoveStored(string key)
    {
        // Without this, the next flush would write the cached value back.
        Forget(key);
        Preferences.DeleteKey(key);
    }

    public override void Flush()
    {
        foreach (var (key, value) in CachedValues)
        {
            // A cached null matches no case, so any stored entry under its key stays as it was.
            switch (value)
            {
                case int i:
                    Preferences.SetInt(key, i);
                    break;
                case float f:
                    Preferences.SetFloat(key, f);
                    break;
                case double d:
                    Preferences.SetString(key, RoundTrip(d));
                    break;
                case string s:
                    Preferences.SetString(key, s);
                    break;
            }
        }
    }
}
