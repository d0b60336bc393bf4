using System.Globalization;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Localisation;

/// <summary>
/// The game's translations: the current language's string table, looked up by key. Created on
/// first use in English.
/// </summary>
public sealed class LocalisationManager
{
    private const string DefaultLanguage = "english";
    private const string TablePath = "BaseLocalisation/strings_";

    private static LocalisationManager? s_instance;

    private readonly Dictionary<string, string> m_strings = new(StringComparer.Ordinal);

    private LocalisationManager()
    {
        // The first load at start-up raises nothing.
        LoadTable(DefaultLanguage);
    }

    /// <summary>Raised after a language has finished loading (not for the first load).</summary>
    public static event Action? OnLanguageChangedEvent;

    public static LocalisationManager Instance => s_instance ??= new LocalisationManager();

    /// <summary>The current language as a lower-case key ("english", "arabic", "maori"…).</summary>
    public string CurrentLanguage { get; private set; } = DefaultLanguage;

    /// <summary>"" for an empty id, "#" followed by the id when no table holds it.</summary>
    public string Translate(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return string.Empty;
        }
        return TryTranslate(id, out string? text) ? text! : "#" + id;
    }

    public string TranslateWithParameter(string? id, params object?[]? parameters)
    {
        if (string.IsNullOrEmpty(id))
        {
            return string.Empty;
        }
        return TryTranslateWithParameter(id, out string? text, parameters) ? text! : "#" + id;
    }

    public bool TryTranslate(string? id, out string? text)
    {
        text = null;
        return !string.IsNullOrEmpty(id) && m_strings.TryGetValue(id, out text);
    }

    /// <summary>As <see cref="TryTranslate"/>, formatted by the parameters; a formatting error warns and gives the unformatted text.</summary>
    public bool TryTranslateWithParameter(string? id, out string? text, params object?[]? parameters)
    {
        if (!TryTranslate(id, out text))
        {
            return false;
        }
        try
        {
            text = string.Format(CultureInfo.CurrentCulture, text!, parameters ?? Array.Empty<object?>());
        }
        catch (FormatException e)
        {
            Log.Warning(LogID.Localisation, "Exception while formatting string id: {0}, format string: {1}, parameters: {2}. E: {3}",
                id, text, parameters == null ? "null" : parameters.Length.ToString(CultureInfo.InvariantCulture), e.Message);
        }
        return true;
    }

    /// <summary>Switches to another language's table and tells the listeners. False, with nothing changed, when it has no table.</summary>
    internal bool LoadLanguage(string language)
    {
        if (!LoadTable(language))
        {
            return false;
        }
        OnLanguageChangedEvent?.Invoke();
        return true;
    }

    /// <summary>Forgets the instance, so the next use starts again in English (tests).</summary>
    internal static void Reset() => s_instance = null;

    private bool LoadTable(string language)
    {
        var table = Resources.Load<StringTable>(TablePath + language);
        if (table == null)
        {
            Log.Warning(LogID.Localisation, "Unable to load language resource : {0} for {1}", TablePath + language, language);
            return false;
        }
        m_strings.Clear();
        foreach (var entry in table.Strings)
        {
            if (!m_strings.TryAdd(entry.Key, entry.Value))
            {
                Log.Error(LogID.Localisation, "Key {0} already in localisation dict", entry.Key);
            }
        }
        CurrentLanguage = language;
        return true;
    }
}
