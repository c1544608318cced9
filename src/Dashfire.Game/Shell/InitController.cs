using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;

namespace Dashfire.Game;

/// <summary>Asks for an interstitial advertisement half a second after each time it is enabled.</summary>
public sealed class InitController : Component
{
    private const float Delay = 0.5f;

    /// <summary>Asks the ads controller for an interstitial; nothing when there is no controller.</summary>
    public void ShowAd() => AdsController.instance?.ShowInterstitialAd();

    protected override void OnEnable() => StartRoutine(ShowLater());

    private IEnumerator<Wait> ShowLater()
    {
        yield return Wait.Seconds(Delay);
        ShowAd();
    }
}
