using Engine;

namespace Corvel.Advertising;

/// <summary>
/// Debug switches for trying the advertising out by hand, and the providers' test units. Authored with
/// the advertising template; nothing in the game reads them, so shipped builds behave the same with
/// any values.
/// </summary>
public sealed class AdvertisingDebugSettings : DataAsset
{
    public bool ShowBannersImmediately;
    public bool ShowInterstitialsImmediately;
    public bool ShowVideosImmediately;
    public bool UnlimitedVideos;
    public bool DisableBanners;
    public bool DisableInterstitials;
    public bool DisableVideos;
    public string TestBannerUnitPhone = string.Empty;
    public string TestBannerUnitTablet = string.Empty;
    public string TestInterstitialUnitPhone = string.Empty;
    public string TestInterstitialUnitTablet = string.Empty;
}
