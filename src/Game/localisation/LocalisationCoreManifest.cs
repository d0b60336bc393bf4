using System.Globalization;
using Engine;

namespace Corvel.Localisation;

/// <summary>Framework texts packaged under "CoreLocalisation/". The game ships none.</summary>
public sealed class LocalisationCoreManifest : PackagedManifest
{
    public const string LOC_DATA_PATH = "CoreLocalisation/{0}";
    public const string LOC_MANIFEST_NAME = "CoreLocalisationManifest";

    protected override string DataPath => LOC_DATA_PATH;

    /// <summary>The packaged core manifest (authored as a base manifest), or null when it is missing.</summary>
    public static LocalisationBaseManifest? LoadResource()
        => Resources.Load<LocalisationBaseManifest>(string.Format(CultureInfo.InvariantCulture, LOC_DATA_PATH, LOC_MANIFEST_NAME));
}
