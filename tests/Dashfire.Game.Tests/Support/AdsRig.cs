using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Support;

/// <summary>
/// A game with one scene holding an <see cref="AdsController"/> over a <see cref="FakeAdvertisingPlatform"/>,
/// started (its start step has run), with the network up unless told otherwise.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const string Interstitial = "unit/interstitial";
    public const string Rewarded = "unit/rewarded";
    public const string RewardedInterstitial = "unit/rewarded-interstitial";
    public const string Banner = "unit/banner";
    public const string Rectangle = "unit/rectangle";
    public const string AppOpen = "unit/app-open";

    private int _mark;

    public AdsRig(bool online = true, Action<PreferencesStore>? preset = null)
    {
        Game = new TestGame { InternetReachable = online };
        Game.Services.Advertising = Platform;
        preset?.Invoke(Game.Services.Preferences);
        Game.AddScene("Ads", scene => Configure(scene.CreateObject("Ads Controller").AddComponent<AdsController>()));
        Game.AddScene("Other", scene => scene.CreateObject("Something"));
        Game.Boot();
        Game.Step();
        Controller = AdsController.instance!;
    }

    public TestGame Game { get; }

    public FakeAdvertisingPlatform Platform { get; } = new();

    public AdsController Controller { get; }

    public PreferencesStore Preferences => Game.Services.Preferences;

    public static void Configure(AdsController controller)
    {
        controller.interstitialAd_ID = Interstitial;
        controller._rewarded_VideoAd_ID = Rewarded;
        controller._rewarded_interstitialAd_ID = RewardedInterstitial;
        controller.bannerAd_ID = Banner;
        controller.rectBannerAd_ID = Rectangle;
        controller.appOpenAd_ID = AppOpen;
        controller.BannerPosition = Engine.Services.Advertising.AdPosition.Bottom;
    }

    /// <summary>Forgets the log and the platform calls so far; <see cref="NewLog"/> and <see cref="NewCalls"/> start here.</summary>
    public void Mark()
    {
        _mark = Game.LogSink.Entries.Count;
        Platform.Calls.Clear();
    }

    /// <summary>The log lines written since <see cref="Mark"/>, as "info: text" or "error: text".</summary>
    public IReadOnlyList<string> NewLog => [.. Game.LogSink.Entries.Skip(_mark).Select(entry => $"{entry.Level.ToString().ToLowerInvariant()}: {entry.Message}")];

    public IReadOnlyList<string> NewCalls => [.. Platform.Calls];

    public static GameObject RootOf(Component component) => component.Transform.Root.GameObject;

    public void Dispose() => Game.Dispose();
}
