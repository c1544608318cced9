using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Button entry points for a scene's advertising controls. The ads controller lives across scenes,
/// where a scene's buttons cannot name it; these pass each press on to the live controller (and do
/// nothing without one). With <c>_bannerWhileActive</c> the banner shows while this object is active.
/// </summary>
public sealed class AdsControllerButtons : Component
{
    [DesignerField]
    private bool _bannerWhileActive = false;

    public void ShowRewardedAd() => AdsController.instance?.ShowRewardedAd();

    public void ShowInterstitialAd() => AdsController.instance?.ShowInterstitialAd();

    public void ShowRewardedInterstitialAd() => AdsController.instance?.ShowRewardedInterstitialAd();

    public void RequestAndLoadRewardedInterstitialAd() => AdsController.instance?.RequestAndLoadRewardedInterstitialAd();

    public void ShowBannerAd() => AdsController.instance?.ShowBannerAd();

    public void HideBanner() => AdsController.instance?.HideBanner();

    public void RequestRect_BannerAd() => AdsController.instance?.RequestRect_BannerAd();

    public void Show_Rect_BannerAd() => AdsController.instance?.Show_Rect_BannerAd();

    public void Hide_Rect_BannerAd() => AdsController.instance?.Hide_Rect_BannerAd();

    public void OpenAdInspector() => AdsController.instance?.OpenAdInspector();

    protected override void OnEnable()
    {
        if (_bannerWhileActive)
        {
            ShowBannerAd();
        }
    }

    protected override void OnDisable()
    {
        if (_bannerWhileActive)
        {
            HideBanner();
        }
    }
}
