using System.Collections;

namespace Corvel.Localisation;

/// <summary>Tables addressed as bundled assets ("loc.{0}"); the package that would deliver them is not part of this game.</summary>
public sealed class LocalisationAssetManifest : LocalisationManifest
{
    public const string ASSET_BUNDLE_FORMAT = "loc.{0}";

    public override IEnumerator LoadAsync(string language) => LoadNothing();

    public override void Unload()
        => Corvel.Core.Logging.Log.Error(LogID.Localisation, "Unload called on a LocalisationAssetManifest, but required package is not found");

    private static IEnumerator LoadNothing()
    {
        Corvel.Core.Logging.Log.Error(LogID.Localisation, "Load called on a LocalisationAssetManifest, but required package is not found");
        yield break;
    }
}
