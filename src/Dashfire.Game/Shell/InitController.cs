using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Asks for an interstitial advertisement half a second (game time) after each time it is enabled.
/// Each ask is kept even if the object is switched off meanwhile; it is dropped once the component is destroyed.
/// </summary>
public sealed class InitController : Component
{
    private const float Delay = 0.5f;

    /// <summary>Asks the ads controller for an interstitial; nothing when there is no controller.</summary>
    public void ShowAd() => AdsController.instance?.ShowInterstitialAd();

    protected override void OnEnable() =>
        World.Tweens.Sequence()
            .AppendInterval(Delay)
            .AppendCallback(ShowAdUnlessDestroyed);

    private void ShowAdUnlessDestroyed()
    {
        if (!IsDestroyed)
        {
            ShowAd();
        }
    }
}
