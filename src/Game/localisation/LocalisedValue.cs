namespace Corvel.Localisation;

/// <summary>A translation key with optional composite-format arguments, turned into text as late as possible.</summary>
public readonly struct LocalisedValue
{
    private readonly string m_key;
    private readonly object?[]? m_values;

    public LocalisedValue(string key)
    {
        m_key = key;
        m_values = null;
    }

    public LocalisedValue(string key, params object?[]? values)
    {
        m_key = key;
        m_values = values;
    }

    public string Key => m_key;

    public object?[]? Params => m_values;

    public bool IsValid => !string.IsNullOrEmpty(m_key);

    public static implicit operator LocalisedValue(string key) => new(key);

    public static implicit operator string(LocalisedValue value) => value.ToString();

    /// <summary>The translation, formatted with the arguments when there are any (an empty array still formats).</summary>
    public override string ToString()
    {
        var manager = LocalisationManager.Instance;
        return m_values != null ? manager.TranslateWithParameter(m_key, m_values) : manager.Translate(m_key);
    }
}
