using System.Globalization;
using Corvel.Core;
using Corvel.Core.Async;
using Corvel.Core.Storage;
using Corvel.Localisation;
using Corvel.Localisation.Definitions;
using Engine;

namespace Game.Tests.Localisation;

/// <summary>
/// A headless world whose base localisation is registered in memory: a manifest listing the given
/// languages and a small table per language ("greeting" = "hello" in the language's name).
/// The manager is created on first use of <see cref="Manager"/>. Everything is put back on dispose.
/// </summary>
internal sealed class LocalisationTestWorld : IDisposable
{
    public const string ManifestPath = "BaseLocalisation/BaseLocalisationManifest";

    private readonly List<string> m_registered = new();
    private readonly KeyValueStorageSettings m_savedStoreSettings = KeyValueStorage.Settings;

    public LocalisationTestWorld(params string[] languages)
    {
        LocalisationManager.Reset();
        SingletonSlots.ResetAllForTests();
        Host = new HeadlessHost();
        // Asking the device's language reads the device facts, which count sessions in the store.
        Parameters.ResetForTests();
        KeyValueStorage.Settings = new KeyValueStorageSettings { DataDirectory = Host.DataDirectory };
        LocalisationManager.Reset();
        LocalisationManager.StartLanguage = null;
        Manifest = new LocalisationBaseManifest { SupportedLanguages = languages.ToList() };
        Register(ManifestPath, Manifest);
        foreach (var language in languages)
        {
            Table(language, ("greeting", "hello-" + language));
        }
    }

    public HeadlessHost Host { get; }

    public LocalisationBaseManifest Manifest { get; }

    public CapturingLogSink Log => Host.Log!;

    public LocalisationManager Manager => LocalisationManager.Instance;

    public void Register(string path, object asset)
    {
        Resources.Register(path, asset);
        m_registered.Add(path);
    }

    /// <summary>Replaces a language's base table.</summary>
    public void Table(string language, params (string Key, string Value)[] entries)
    {
        var table = new StringTableData();
        table.Strings.AddRange(entries.Select(e => new StringTableEntry(e.Key, e.Value)));
        Register("BaseLocalisation/strings_" + language, table);
    }

    /// <summary>Starts the load and steps until it is complete.</summary>
    public bool Load(string language) => Finish(Manager.LoadAsync(language));

    public bool Finish(AsyncOperation<bool> operation)
    {
        Assert.True(Host.StepUntil(() => operation.IsComplete, 100), "the operation never completed");
        return operation.Data;
    }

    /// <summary>Uses the culture as the device's, for the next manager that wakes.</summary>
    public void DeviceCulture(string name)
    {
        AppInfo.DeviceCulture = CultureInfo.GetCultureInfo(name);
        Parameters.ResetForTests();
    }

    public void Dispose()
    {
        foreach (var path in m_registered)
        {
            Resources.Unregister(path);
        }
        try
        {
            ProcessWideState.EndWorld(Host);
        }
        finally
        {
            KeyValueStorage.Settings = m_savedStoreSettings;
        }
    }
}

/// <summary>A bundle held in memory; each read completes a frame later.</summary>
internal sealed class MemoryBundle : IAssetBundle
{
    public Dictionary<string, object> Assets { get; } = new(StringComparer.Ordinal);

    public AsyncOperation<object?> LoadAssetAsync(string name, Type type)
    {
        var operation = new AsyncEnumerator<object?>();
        operation.SetEnumerator(Deliver(operation, Assets.TryGetValue(name, out var asset) && type.IsInstanceOfType(asset) ? asset : null));
        return operation;
    }

    public static LocalisationDynamicManifest Manifest(int sortingOrder, params (string Language, (string Key, string Value)[] Entries)[] tables)
    {
        var bundle = new MemoryBundle();
        foreach (var (language, entries) in tables)
        {
            var table = new StringTableData();
            table.Strings.AddRange(entries.Select(e => new StringTableEntry(e.Key, e.Value)));
            bundle.Assets["strings_" + language] = table;
        }
        var manifest = new LocalisationDynamicManifest { SortingOrder = sortingOrder, SupportedLanguages = tables.Select(t => t.Language).ToList(), Name = "extra" + sortingOrder };
        manifest.Initialise(bundle);
        return manifest;
    }

    private static System.Collections.IEnumerator Deliver(AsyncEnumerator<object?> operation, object? asset)
    {
        yield return null;
        operation.CompleteWithData(asset);
    }
}
