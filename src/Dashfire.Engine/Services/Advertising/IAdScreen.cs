namespace Dashfire.Engine.Services.Advertising;

/// <summary>Where the local platform puts its advertisements and its ad inspector.</summary>
internal interface IAdScreen
{
    void ShowFullScreen(LocalFullScreenAd ad);

    void SetBannerVisible(LocalBannerView banner, bool visible);

    void RemoveBanner(LocalBannerView banner);

    void ShowLanding(LocalBannerView banner);

    void ShowInspector(LocalAdvertisingPlatform platform, Action onClosed);
}
