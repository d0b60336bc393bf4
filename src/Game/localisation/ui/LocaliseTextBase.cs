using System.Globalization;
using System.Text;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Localisation.UI;

/// <summary>
/// A label's translation: a key, optional format arguments, tag replacements and an upper-case switch.
/// It writes the translated text into the label beside it when it starts, whenever its key or arguments
/// change, and on every language change while it is enabled (a disabled label catches up when enabled).
/// Subclasses differ only in the label they write to.
/// </summary>
public abstract class LocaliseTextBase : Component
{
    internal string m_key = string.Empty;
    internal bool m_capitalise;
    internal bool m_started;
    internal readonly List<Replacement> m_replacements = new();

    private Action? m_languageChanged;
    private bool m_reportedMissingLabel;

    /// <summary>A piece of text replaced in the translation; its value may itself be a key.</summary>
    public struct Replacement
    {
        public string Tag;
        public string Value;
        public bool LocaliseValue;

        public readonly string GetValue() => LocaliseValue ? LocalisationManager.Instance.Translate(Value) : Value ?? string.Empty;
    }

    public object?[]? Parameters { get; private set; }

    public bool Capitalise
    {
        get => m_capitalise;
        set => m_capitalise = value;
    }

    /// <summary>The translation key; setting it localises at once, enabled or not.</summary>
    public string Key
    {
        get => m_key;
        set
        {
            m_key = value ?? string.Empty;
            Localise();
        }
    }

    /// <summary>Writes the text into the label.</summary>
    public abstract string Value { set; }

    /// <summary>Makes the text authored in the label its key.</summary>
    public abstract void SetDefaultKey();

    /// <summary>Whether a label of this kind sits beside the component.</summary>
    protected abstract bool HasLabel { get; }

    public void SetText(string key, object?[]? parameters)
    {
        m_key = key ?? string.Empty;
        Parameters = parameters;
        Localise();
    }

    public void SetText(LocalisedValue localised) => SetText(localised.Key, localised.Params);

    public void UpdateParameters(object?[]? parameters)
    {
        Parameters = parameters;
        Localise();
    }

    /// <summary>Appends a replacement (again, when the tag is already listed); it applies from the next localisation.</summary>
    public void AddReplacement(string tagName, string value, bool localiseValue)
        => m_replacements.Add(new Replacement { Tag = tagName, Value = value, LocaliseValue = localiseValue });

    public void RemoveReplacement(string tagName)
    {
        for (int i = m_replacements.Count - 1; i >= 0; i--)
        {
            if (string.Equals(m_replacements[i].Tag, tagName, StringComparison.Ordinal))
            {
                m_replacements.RemoveAt(i);
            }
        }
    }

    public void ClearReplacements() => m_replacements.Clear();

    /// <summary>Translates the key with its arguments, applies the replacements last to first, capitalises, and writes the label.</summary>
    public void Localise()
    {
        if (!HasLabel)
        {
            // Without a label there is nowhere to write; said once rather than on every language change.
            if (!m_reportedMissingLabel)
            {
                m_reportedMissingLabel = true;
                Log.Error(LogID.Localisation, "{0} on '{1}' has no label to write to", GetType().Name, SceneObject.Name);
            }
            return;
        }
        if (string.IsNullOrEmpty(m_key))
        {
            Value = string.Empty;
            return;
        }
        var manager = LocalisationManager.Instance;
        string text = Parameters != null ? manager.TranslateWithParameter(m_key, Parameters) : manager.Translate(m_key);
        for (int i = m_replacements.Count - 1; i >= 0; i--)
        {
            var replacement = m_replacements[i];
            // An empty tag would match everywhere (and Replace refuses it).
            if (!string.IsNullOrEmpty(replacement.Tag))
            {
                text = text.Replace(replacement.Tag, replacement.GetValue(), StringComparison.Ordinal);
            }
        }
        if (m_capitalise)
        {
            text = ToUpper(text);
        }
        Value = text;
    }

    /// <summary>Upper-cases the text in the current culture; labels with markup keep their tags as they are.</summary>
    protected virtual string ToUpper(string text) => text.ToUpper(CultureInfo.CurrentCulture);

    /// <summary>Upper-cases only the text outside "&lt;...&gt;" tags, so colour and image keys keep their case.</summary>
    protected static string ToUpperOutsideTags(string text)
    {
        var builder = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('<', i);
            int close = open >= 0 ? text.IndexOf('>', open + 1) : -1;
            if (open < 0 || close < 0)
            {
                builder.Append(text.AsSpan(i).ToString().ToUpper(CultureInfo.CurrentCulture));
                break;
            }
            builder.Append(text.AsSpan(i, open - i).ToString().ToUpper(CultureInfo.CurrentCulture));
            builder.Append(text, open, close - open + 1);
            i = close + 1;
        }
        return builder.ToString();
    }

    protected override void OnStart()
    {
        m_started = true;
        Localise();
    }

    protected override void OnEnabled()
    {
        m_languageChanged ??= Localise;
        LocalisationManager.OnLanguageChangedEvent -= m_languageChanged;
        LocalisationManager.OnLanguageChangedEvent += m_languageChanged;
        if (m_started)
        {
            Localise();
        }
    }

    protected override void OnDisabled()
    {
        if (m_languageChanged != null)
        {
            LocalisationManager.OnLanguageChangedEvent -= m_languageChanged;
        }
    }
}
