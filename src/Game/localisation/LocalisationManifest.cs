using System.Collections;
using System.Text.Json.Serialization;
using Corvel.Localisation.Definitions;
using Engine;

namespace Corvel.Localisation;

/// <summary>
/// Describes one source of string tables: the languages it offers, where its tables come from and
/// where it stands among the sources (highest <see cref="SortingOrder"/> first). A load brings one
/// language's table into <see cref="LoadedData"/>; the set that asked copies it and calls <see cref="Unload"/>.
/// </summary>
public abstract class LocalisationManifest : DataAsset
{
    /// <summary>A table's asset name from its language key: "strings_french".</summary>
    public const string ASSET_NAME_FORMAT = "strings_{0}";

    private int m_sortingOrder = 1;
    private List<string> m_supportedLanguages = new();

    [JsonInclude]
    public int SortingOrder
    {
        get => m_sortingOrder;
        init => m_sortingOrder = value;
    }

    [JsonInclude]
    public List<string> SupportedLanguages
    {
        get => m_supportedLanguages;
        init => m_supportedLanguages = value ?? new List<string>();
    }

    [JsonIgnore]
    public StringTableData? LoadedData { get; protected set; }

    /// <summary>A frame-stepped load of the language's table into <see cref="LoadedData"/> (null when it is missing).</summary>
    public abstract IEnumerator LoadAsync(string language);

    /// <summary>Lets go of the loaded table.</summary>
    public abstract void Unload();

    /// <summary>
    /// The asset name of a language's table, or null when the key could name another file: a key
    /// comes from preferences or the command line, and only plain names may reach a resource path.
    /// </summary>
    public static string? AssetName(string? language)
    {
        if (string.IsNullOrEmpty(language))
        {
            return null;
        }
        foreach (char c in language)
        {
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-'))
            {
                return null;
            }
        }
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, ASSET_NAME_FORMAT, language);
    }
}
