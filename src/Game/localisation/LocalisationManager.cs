using System.Collections;
using System.Globalization;
using Corvel.Core;
using Corvel.Core.Async;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Localisation;

/// <summary>
/// The app's one localisation service. On waking, or at its first use should that come first (a
/// manager first asked for while a scene is built wakes after it), it picks the language (a start-up
/// override, the saved choice, the device's language, else English) and loads the base texts at once,
/// raising nothing. Later switches run as frame-stepped loads on this persistent object, one at a time, and
/// each successful one raises <see cref="OnLanguageChangedEvent"/>. Look-ups ask the sets in order.
/// Lifecycle: found or created on first use of <c>Instance</c>, wakes once, survives scene loads.
/// </summary>
public partial class LocalisationManager : Singleton<LocalisationManager>
{
    /// <summary>The preference holding the player's chosen language key.</summary>
    public const string LANGUAGE_KEY = "Corvel.Localisation.CurrentLanguage";

    private const string FallbackLanguage = "english";

    private static Action? s_onLanguageChanged;

    private readonly List<LocalisationSet> m_localizationSets = new();
    private LocalisationSet m_baseLocSet = new(null);
    private string? m_currentLanguage;
    private List<string>? m_supportedLanguages;
    private CultureInfo? m_cultureInfo;
    private LanguageDetails? m_currentLanguageDetails;
    private bool m_loading;
    private bool m_baseLoaded;

    /// <summary>
    /// Raised after a language has loaded and after a set was added; never at wake. A listener that
    /// subscribes later applies the current language itself, and removes its handler before adding
    /// it, since a handler added twice runs twice. A throwing handler is logged and the rest still run.
    /// </summary>
    public static event Action OnLanguageChangedEvent
    {
        add
        {
            Action? current = s_onLanguageChanged;
            while (true)
            {
                var seen = Interlocked.CompareExchange(ref s_onLanguageChanged, (Action?)Delegate.Combine(current, value), current);
                if (ReferenceEquals(seen, current))
                {
                    return;
                }
                current = seen;
            }
        }
        remove
        {
            Action? current = s_onLanguageChanged;
            while (true)
            {
                var seen = Interlocked.CompareExchange(ref s_onLanguageChanged, (Action?)Delegate.Remove(current, value), current);
                if (ReferenceEquals(seen, current))
                {
                    return;
                }
                current = seen;
            }
        }
    }

    /// <summary>A language to start in instead of the saved or device one (the command line's choice); not saved.</summary>
    public static string? StartLanguage { get; set; }

    /// <summary>The current language key ("english", "arabic"…).</summary>
    public string CurrentLanguage
    {
        get
        {
            EnsureBaseTexts();
            return m_currentLanguage ?? string.Empty;
        }
        private set => m_currentLanguage = value;
    }

    public LanguageDetails CurrentLanguageDetails => m_currentLanguageDetails ??= GetLanguageDetails(CurrentLanguage);

    /// <summary>The culture of the current language's details, or "en-US" when the platform does not know it.</summary>
    public CultureInfo CultureInfo => m_cultureInfo ??= CultureOf(CurrentLanguageDetails.CultureCode);

    /// <summary>Every language the sets offered when first asked, in the current culture's order; cached for the manager's life.</summary>
    public List<string> SupportedLanguages
    {
        get
        {
            if (m_supportedLanguages == null)
            {
                var languages = new List<string>();
                foreach (var set in Sets)
                {
                    set.GetSupportedLanguages(languages);
                }
                languages.Sort(StringComparer.CurrentCulture);
                m_supportedLanguages = languages;
            }
            return m_supportedLanguages;
        }
    }

    /// <summary>True once a language choice has been saved: despite the name, true means the player chose, not the device.</summary>
    public bool IsSystemDefault => Preferences.HasKey(LANGUAGE_KEY);

    /// <summary>Whether a language load is running; further loads wait their turn.</summary>
    public bool IsLoading => m_loading;

    /// <summary>Forgets the manager, so the next use wakes a new one (tests).</summary>
    internal static void Reset()
    {
        if (!Exists)
        {
            return;
        }
        var obj = Instance.SceneObject;
        var previous = World.Current;
        var world = obj.World;
        world.MakeCurrent();
        try
        {
            DestroyImmediate(obj);
        }
        finally
        {
            if (previous != null)
            {
                previous.MakeCurrent();
            }
            else
            {
                World.ClearCurrent();
            }
        }
    }

    /// <summary>"" for an empty id, the first set's text, or "#" followed by the id when no set holds it.</summary>
    public string Translate(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return string.Empty;
        }
        foreach (var set in Sets)
        {
            if (set.TryTranslate(id, out var text))
            {
                return text!;
            }
        }
        return InvalidId(id);
    }

    public string TranslateWithParameter(string? id, params object?[]? parameters)
    {
        if (string.IsNullOrEmpty(id))
        {
            return string.Empty;
        }
        foreach (var set in Sets)
        {
            if (set.TryTranslateWithParameter(id, out var text, parameters))
            {
                return text!;
            }
        }
        return InvalidId(id);
    }

    /// <summary>False with a null result for an empty id or one that no set holds.</summary>
    public bool TryTranslate(string? id, out string? result)
    {
        foreach (var set in Sets)
        {
            if (set.TryTranslate(id, out result))
            {
                return true;
            }
        }
        result = null;
        return false;
    }

    /// <summary>As <see cref="TryTranslate"/>, formatted; a text that does not format comes back unformatted, with a warning.</summary>
    public bool TryTranslateWithParameter(string? id, out string? result, params object?[]? parameters)
    {
        foreach (var set in Sets)
        {
            if (set.TryTranslateWithParameter(id, out result, parameters))
            {
                return true;
            }
        }
        result = null;
        return false;
    }

    /// <summary>Switches language; the previous one stays when the load fails. Does not save the choice.</summary>
    public IEnumerator ChangeLanguage(string language)
    {
        yield return LoadAsync(language);
    }

    /// <summary>
    /// Switches language and saves the choice when the switch succeeded, all on this persistent
    /// object, so closing the screen that asked cannot leave a half-made change.
    /// </summary>
    public AsyncOperation<bool> ChangeAndSave(string language)
    {
        var load = LoadAsync(language);
        StartRoutine(SaveWhenLoaded(load));
        return load;
    }

    /// <summary>
    /// Loads the language into every set, in order, on this object's scheduler; one load runs at a
    /// time, so two quick picks cannot mix their tables. Completes false, changing nothing, for the
    /// current language or when no set has the language.
    /// </summary>
    public AsyncOperation<bool> LoadAsync(string language)
    {
        EnsureBaseTexts();
        var operation = new AsyncEnumerator<bool>();
        operation.SetEnumerator(WaitUntilComplete(operation));
        StartRoutine(LoadImpl(operation, language));
        return operation;
    }

    public void SaveLanguageSetting()
    {
        Preferences.SetString(LANGUAGE_KEY, CurrentLanguage);
        Preferences.Save();
    }

    /// <summary>Forgets the saved choice and starts again from the device's language.</summary>
    public void ResetLanguageSetting()
    {
        Preferences.DeleteKey(LANGUAGE_KEY);
        Preferences.Save();
        StartRoutine(InitialiseAsync());
    }

    /// <summary>Back to the base set alone, in the saved or device language, else English.</summary>
    public IEnumerator InitialiseAsync()
    {
        while (m_loading)
        {
            yield return null;
        }
        EnsureBaseTexts();
        m_localizationSets.Clear();
        m_localizationSets.Add(m_baseLocSet);
        string language = ChosenLanguage();
        m_currentLanguage = null;
        var load = LoadAsync(language);
        yield return load;
        if (!load.Data)
        {
            yield return LoadAsync(FallbackLanguage);
        }
    }

    public IEnumerator AddLocalizationSet(LocalisationDynamicManifest manifest) => AddSet(manifest);

    public IEnumerator AddLocalizationSetAsync(LocalisationDynamicManifest manifest) => AddSet(manifest);

    public void RemoveLocalizationSet(LocalisationDynamicManifest? manifest)
    {
        if (manifest == null)
        {
            return;
        }
        int index = m_localizationSets.FindIndex(s => ReferenceEquals(s.Manifest, manifest));
        if (index >= 0)
        {
            m_localizationSets.RemoveAt(index);
        }
    }

    /// <summary>The language key the device's language and region map to (see <see cref="LanguageForDevice"/>).</summary>
    public virtual string GetSystemLocale() => LanguageForDevice(Parameters.Language, Parameters.Locale, AppInfo.SystemLanguage);

    /// <summary>
    /// Maps a device language code, region code and the engine's device language to a language key by
    /// the device rules of <see cref="Languages"/>: a code rule before a device language; English when none matches.
    /// </summary>
    public static string LanguageForDevice(string? languageCode, string? region, DeviceLanguage deviceLanguage)
        => Languages.ForDevice(languageCode ?? string.Empty, region ?? string.Empty, deviceLanguage) ?? FallbackLanguage;

    protected override void OnCreated()
    {
        base.OnCreated();
        EnsureBaseTexts();
    }

    /// <summary>
    /// The sets, the base texts loaded. A manager first asked for while a scene is being built wakes
    /// only when the build ends, after the labels built with it have asked for their texts; so the first
    /// look-up loads the base texts rather than answer every key as missing.
    /// </summary>
    private List<LocalisationSet> Sets
    {
        get
        {
            EnsureBaseTexts();
            return m_localizationSets;
        }
    }

    private void EnsureBaseTexts()
    {
        if (m_baseLoaded)
        {
            return;
        }
        m_baseLoaded = true;
        var manifest = LocalisationBaseManifest.LoadResource();
        if (manifest == null)
        {
            Log.Error(LogID.Localisation, "The base localisation manifest 'BaseLocalisation/BaseLocalisationManifest' is missing: every text shows as its key.");
        }
        m_baseLocSet = new LocalisationSet(manifest);
        string language = ChosenLanguage();
        m_currentLanguage = language;
        if (!m_baseLocSet.Load(language))
        {
            m_currentLanguage = FallbackLanguage;
            m_baseLocSet.Load(FallbackLanguage);
        }
        m_localizationSets.Add(m_baseLocSet);
    }

    private static string InvalidId(string id)
    {
        using var scope = new SharedStringBuilderScope();
        return scope.Builder.Append('#').Append(id).ToString();
    }

    private static CultureInfo CultureOf(string? code)
    {
        if (!string.IsNullOrEmpty(code))
        {
            try
            {
                return CultureInfo.GetCultureInfo(code);
            }
            catch (CultureNotFoundException)
            {
            }
        }
        try
        {
            return CultureInfo.GetCultureInfo("en-US");
        }
        catch (CultureNotFoundException)
        {
            // A runtime without culture data knows only the invariant culture.
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>Calls every handler on its own, so one that throws cannot stop the others or the load that raised it.</summary>
    private static void RaiseLanguageChanged()
    {
        var handlers = s_onLanguageChanged;
        if (handlers == null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(LogID.Localisation, "A language-changed handler failed: " + e);
            }
        }
    }

    private static IEnumerator WaitUntilComplete(AsyncOperation operation)
    {
        while (!operation.IsComplete)
        {
            yield return null;
        }
    }

    private string ChosenLanguage()
    {
        if (!string.IsNullOrEmpty(StartLanguage))
        {
            return StartLanguage;
        }
        return Preferences.HasKey(LANGUAGE_KEY) ? Preferences.GetString(LANGUAGE_KEY) : GetSystemLocale();
    }

    private IEnumerator LoadImpl(AsyncEnumerator<bool> operation, string language)
    {
        while (m_loading)
        {
            yield return null;
        }
        if (string.Equals(language, m_currentLanguage, StringComparison.Ordinal))
        {
            operation.CompleteWithData(false);
            yield break;
        }
        m_loading = true;
        bool loaded = false;
        try
        {
            var sets = m_localizationSets.ToArray();
            int successCount = 0;
            List<LocalisationSet>? failed = null;
            foreach (var set in sets)
            {
                var load = set.LoadAsync(language);
                yield return load;
                if (load.Data)
                {
                    successCount++;
                }
                else
                {
                    (failed ??= new List<LocalisationSet>()).Add(set);
                }
            }
            if (successCount < 1)
            {
                Log.Warning(LogID.Localisation, "successCount < 1, no successes: {0}", sets.Length);
            }
            else
            {
                if (failed != null)
                {
                    foreach (var set in failed)
                    {
                        Log.Warning(LogID.Localisation, "Set '{0}' has no '{1}' texts and keeps those of '{2}'.", set.Manifest?.Name, language, m_currentLanguage);
                    }
                }
                m_cultureInfo = null;
                m_currentLanguageDetails = null;
                m_currentLanguage = language;
                loaded = true;
            }
        }
        finally
        {
            m_loading = false;
        }
        if (loaded)
        {
            RaiseLanguageChanged();
        }
        operation.CompleteWithData(loaded);
    }

    private IEnumerator SaveWhenLoaded(AsyncOperation<bool> load)
    {
        yield return load;
        if (load.Data)
        {
            SaveLanguageSetting();
        }
    }

    private IEnumerator AddSet(LocalisationDynamicManifest manifest)
    {
        EnsureBaseTexts();
        while (m_loading)
        {
            yield return null;
        }
        if (m_localizationSets.Exists(s => ReferenceEquals(s.Manifest, manifest)))
        {
            Log.Error(LogID.Localisation, "Unable to add '{0}' localization set. Duplication found!", manifest.Name);
            yield break;
        }
        var set = new LocalisationSet(manifest);
        m_localizationSets.Add(set);
        yield return set.LoadAsync(CurrentLanguage);
        // Highest sorting order first; equal orders keep their listing order.
        var sorted = m_localizationSets.OrderByDescending(s => s.SortingOrder).ToList();
        m_localizationSets.Clear();
        m_localizationSets.AddRange(sorted);
        RaiseLanguageChanged();
    }
}
