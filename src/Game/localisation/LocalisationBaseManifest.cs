using System.Globalization;
using Engine;

namespace Corvel.Localisation;

/// <summary>The game's own texts, packaged under "BaseLocalisation/".</summary>
public sealed class LocalisationBaseManifest : PackagedManifest
{
    public const string LOC_DATA_PATH = "BaseLocalisation/{0}";
    public const string LOC_MANIFEST_NAME = "BaseLocalisationManifest";

    protected override string DataPath => LOC_DATA_PATH;

    /// <summary>The packaged base manifest, or null when it is missing.</summary>
    public static LocalisationBaseManifest? LoadResource()
        => Resources.Load<LocalisationBaseManifest>(string.Format(CultureInfo.InvariantCulture, LOC_DATA_PATH, LOC_MANIFEST_NAME));
}
