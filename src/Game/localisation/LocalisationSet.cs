/*
 * Keeps a dictionary of one manifest's string entries and answers text look-ups from it. Load, for
 * the wake-up path, and LoadAsync, for language switches and added sets, both check that the
 * manifest lists the language, take its StringTableData, copy the entries through Fill and then
 * tell the manifest to unload. Look-ups read only that dictionary, so they keep working after the
 * manifest has let its table go. A false result lets LocalisationManager move on to its next set.
 */
using System.Collections;
using Corvel.Core;
using Corvel.Core.Async;
using Corvel.Core.Logging;
using Corvel.Localisation.Definitions;

namespace Corvel.Localisation;

/// <summary>
/// One manifest joined to the texts it holds for the current language. A load that fails keeps
/// the previous texts, so a failed language switch never blanks a label.
/// </summary>
public sealed class LocalisationSet
{
    /// <summary>
    /// Null until the first successful Fill. Later loads reuse the same dictionary, so
    /// StringsLoaded stays true even when a switch fails.
    /// </summary>
    private Dictionary<string, StringTableEntry>? m_stringTable;

    public LocalisationSet(LocalisationManifest? localizationManifest)
    {
        Manifest = localizationManifest;
    }

    public LocalisationManifest? Manifest { get; }

    public bool StringsLoaded => m_stringTable != null;

    /// <summary>
    /// A set without a manifest counts as 0, which sorts it after a manifest left at the default
    /// order of 1.
    /// </summary>
    public int SortingOrder => Manifest?.SortingOrder ?? 0;

    /// <summary>The blocking load, for packaged base tables only (used at wake).</summary>
    public bool Load(string language)
    {
        var manifest = Manifest;
        if (manifest == null)
        {
            Log.Error(LogID.Localisation, "Manifest is null, cannot load localisation");
            return false;
        }
        // The test is for the base manifest itself, so a LocalisationCoreManifest is turned away
        // too, although it is also a PackagedManifest.
        if (manifest is not LocalisationBaseManifest baseManifest)
        {
            Log.Warning(LogID.Localisation, "Cannot load streaming resource with blocking call : {0} for {1}", language, manifest.Name);
            return false;
        }
        // The listing check comes first: only listed keys ever become part of a resource path.
        if (!Lists(manifest, language))
        {
            return false;
        }
        var data = baseManifest.Load(language);
        if (data == null)
        {
            Log.Warning(LogID.Localisation, "Unable to load language resource : {0} for {1}", language, manifest.Name);
            return false;
        }
        Fill(data);
        manifest.Unload();
        return true;
    }

    public AsyncOperation<bool> LoadAsync(string language)
    {
        var operation = new AsyncEnumerator<bool>();
        operation.SetEnumerator(LoadAsyncImpl(operation, language));
        return operation;
    }

    public bool TryTranslate(string? id, out string? result)
    {
        // A set that has not loaded yet answers false like one lacking the key, so the search can
        // go on.
        if (m_stringTable == null || string.IsNullOrEmpty(id) || !m_stringTable.TryGetValue(id, out var entry))
        {
            result = null;
            return false;
        }
        result = entry.Value;
        return true;
    }

    /// <summary>As <see cref="TryTranslate"/>, formatted with the parameters; a text that does not format comes back as it is, with a warning.</summary>
    public bool TryTranslateWithParameter(string? id, out string? result, object?[]? parameters)
    {
        if (!TryTranslate(id, out result))
        {
            return false;
        }
        try
        {
            // If Format throws, the assignment never happens and result still holds the raw text.
            // Were "{0} of {1}" to fail with one parameter, the caller would get "{0} of {1}" and
            // true, which also ends the manager's search.
            result = StringUtils.Format(result!, parameters!);
        }
        catch (Exception e) when (e is FormatException or ArgumentNullException)
        {
            // Null is handled apart because the other message reads parameters.Length.
            if (parameters == null)
            {
                Log.Warning(LogID.Localisation, "Exception while formatting string id: {0}, format string: {1}, parameters: null. E: {2}", id, result, e);
            }
            else
            {
                Log.Warning(LogID.Localisation, "Exception while formatting string id: {0}, format string: {1}, parameters: {2}. E: {3}", id, result, parameters.Length, e);
            }
        }
        return true;
    }

    /// <summary>Appends the manifest's languages that the list lacks, in the manifest's order.</summary>
    public void GetSupportedLanguages(List<string> list)
    {
        var manifest = Manifest;
        if (manifest == null)
        {
            return;
        }
        foreach (var language in manifest.SupportedLanguages)
        {
            // The manager passes one list through its sets: with "english, french" in it, a
            // manifest listing "french, arabic" adds only "arabic".
            if (!list.Contains(language, StringComparer.Ordinal))
            {
                list.Add(language);
            }
        }
    }

    /// <summary>
    /// Each early exit completes the operation with false before leaving, because the manager waits
    /// on it and then reads its Data; a new exit must do the same.
    /// </summary>
    private IEnumerator LoadAsyncImpl(AsyncEnumerator<bool> operation, string language)
    {
        Log.Verbose(LogID.Localisation, "Starting to load {0}", language);
        var manifest = Manifest;
        if (manifest == null)
        {
            Log.Warning(LogID.Localisation, "Manifest is null");
            operation.CompleteWithData(false);
            yield break;
        }
        if (string.IsNullOrEmpty(language))
        {
            Log.Warning(LogID.Localisation, "No language specified for manifest : {0}", manifest.Name);
            operation.CompleteWithData(false);
            yield break;
        }
        if (!Lists(manifest, language))
        {
            Log.Warning(LogID.Localisation, "Unable to load language resource : {0} for {1}", language, manifest.Name);
            operation.CompleteWithData(false);
            yield break;
        }
        yield return manifest.LoadAsync(language);
        // Must be read before Unload, which clears LoadedData in a dynamic manifest.
        var data = manifest.LoadedData;
        if (data == null)
        {
            Log.Warning(LogID.Localisation, "Unable to load language resource : {0} for {1}", language, manifest.Name);
            operation.CompleteWithData(false);
            yield break;
        }
        // The old texts are replaced only here, after the last check that can fail.
        Fill(data);
        manifest.Unload();
        operation.CompleteWithData(true);
    }

    private static bool Lists(LocalisationManifest manifest, string language)
        => manifest.SupportedLanguages.Contains(language, StringComparer.Ordinal);

    /// <summary>
    /// Has no yield, so a frame-stepped load cannot pause with the table half filled.
    /// </summary>
    private void Fill(StringTableData data)
    {
        if (m_stringTable == null)
        {
            m_stringTable = new Dictionary<string, StringTableEntry>(data.Strings.Count, StringComparer.Ordinal);
        }
        else
        {
            // Drops the previous language's entries, so a key the new table lacks is reported as
            // missing here, not shown in the old language.
            m_stringTable.Clear();
        }
        foreach (var entry in data.Strings)
        {
            if (entry?.Key == null)
            {
                continue;
            }
            // The first entry of a repeated key wins; later ones are logged and dropped.
            if (!m_stringTable.TryAdd(entry.Key, entry))
            {
                Log.Error(LogID.Localisation, "Key {0} already in localisation dict", entry.Key);
            }
        }
    }
}
