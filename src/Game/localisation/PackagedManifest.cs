using System.Collections;
using System.Globalization;
using Corvel.Localisation.Definitions;
using Engine;

namespace Corvel.Localisation;

/// <summary>Manifests whose tables are packaged resources under one folder.</summary>
public abstract class PackagedManifest : LocalisationManifest
{
    /// <summary>The resource path pattern of this kind's tables, "{0}" being the asset name.</summary>
    protected abstract string DataPath { get; }

    /// <summary>The blocking load: reads the table, keeps it in <see cref="LocalisationManifest.LoadedData"/> and returns it.</summary>
    public StringTableData? Load(string language)
    {
        LoadedData = ReadTable(language);
        return LoadedData;
    }

    /// <summary>Waits a frame, as a streamed resource read would, then reads the table. Like every iterator, it cannot be restarted.</summary>
    public override IEnumerator LoadAsync(string language)
    {
        yield return null;
        LoadedData = ReadTable(language);
    }

    public override void Unload()
    {
        // Resources stay cached by path; dropping the reference is all a packaged table needs.
        LoadedData = null;
    }

    private StringTableData? ReadTable(string language)
    {
        string? asset = AssetName(language);
        return asset == null ? null : Resources.Load<StringTableData>(string.Format(CultureInfo.InvariantCulture, DataPath, asset));
    }
}
