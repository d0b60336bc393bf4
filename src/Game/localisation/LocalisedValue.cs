namespace Corvel.Localisation;

/// <summary>A translation key with optional composite-format parameters; translated when turned into text.</summary>
public readonly struct LocalisedValue
{
    public LocalisedValue(string key)
    {
        Key = key;
        Params = null;
    }

    public LocalisedValue(string key, params object?[] parameters)
    {
        Key = key;
        Params = parameters;
    }

    public string Key { get; }

    public object?[]? Params { get; }

    public static implicit operator string(LocalisedValue value) => value.ToString();

    /// <summary>"" for an empty key, "#" followed by the key when no table holds it.</summary>
    public override string ToString()
    {
        if (string.IsNullOrEmpty(Key))
        {
            return string.Empty;
        }
        var manager = LocalisationManager.Instance;
        return Params != null ? manager.TranslateWithParameter(Key, Params) : manager.Translate(Key);
    }
}
