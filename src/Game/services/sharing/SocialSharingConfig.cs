using Engine;

namespace Corvel.Sharing;

/// <summary>Texts of the sharing package. The save message is kept for the platforms that offer saving to the gallery.</summary>
public sealed class SocialSharingConfig : DataAsset
{
    public string SaveScreenShotMessage = "Save Screenshot to Photo Gallary";
}
