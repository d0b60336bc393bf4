using System.Collections;
using Corvel.Localisation.Definitions;

namespace Corvel.Localisation;

/// <summary>Texts from an asset bundle handed over at run time; <see cref="Initialise"/> comes before the set is added.</summary>
public sealed class LocalisationDynamicManifest : LocalisationManifest
{
    private IAssetBundle? m_assetBundle;

    public void Initialise(IAssetBundle bundle) => m_assetBundle = bundle;

    public override IEnumerator LoadAsync(string language)
    {
        string? name = AssetName(language);
        if (m_assetBundle == null || name == null)
        {
            LoadedData = null;
            yield break;
        }
        var request = m_assetBundle.LoadAssetAsync(name, typeof(StringTableData));
        yield return request;
        LoadedData = request.Data as StringTableData;
    }

    public override void Unload() => LoadedData = null;
}
