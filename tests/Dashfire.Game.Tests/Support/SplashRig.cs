using Dashfire.Engine.Services.Advertising;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Support;

/// <summary>
/// A splash scene (the bar, <see cref="SplashScene"/> and a disabled <see cref="ConsentPopup"/>) followed
/// by "MainMenu", over fake advertising and consent platforms, optionally with an ads controller.
/// </summary>
internal sealed class SplashRig : IDisposable
{
    public SplashRig(float loadingTime = 2f, bool withAdsController = true)
    {
        Game = new TestGame { InternetReachable = true };
        Game.Services.Advertising = Ads;
        Game.Services.Consent = Consent;
        Game.AddScene("Splash", scene =>
        {
            if (withAdsController)
            {
                AdsRig.Configure(scene.CreateObject("Ads Controller").AddComponent<AdsController>());
            }

            Bar = scene.CreateObject("Bar").AddComponent<Image>();
            Bar.Fill = ImageFill.Horizontal;
            Bar.FillAmount = 0f;
            var splashObject = scene.CreateObject("Splash");
            Splash = splashObject.AddComponent<SplashScene>();
            Splash.loadingTime = loadingTime;
            Splash.progressBar = Bar;
            Popup = splashObject.AddComponent<ConsentPopup>();
            Popup.Enabled = false;
        });
        Game.AddScene("MainMenu", scene => scene.CreateObject("Menu"));
        Game.Boot();
    }

    public TestGame Game { get; }

    public FakeAdvertisingPlatform Ads { get; } = new();

    public FakeConsentPlatform Consent { get; } = new();

    public Image Bar { get; private set; } = null!;

    public SplashScene Splash { get; private set; } = null!;

    public ConsentPopup Popup { get; private set; } = null!;

    public string ActiveScene => Game.World.Scenes.ActiveScene.Name;

    public double GameTime => Game.World.Time.TimeSinceStart;

    /// <summary>Completes the app-open load the controller started, so the splash has one to show.</summary>
    public FakeFullScreenAd FillAppOpen() => Ads.Fill(AdFormat.AppOpen);

    /// <summary>Runs frames until <paramref name="until"/> holds (or <paramref name="seconds"/> pass); the game time then.</summary>
    public double StepUntil(Func<bool> until, double seconds = 10)
    {
        var frames = (int)(seconds / TestGame.FrameTime);
        for (var i = 0; i < frames && !until(); i++)
        {
            Game.Step();
        }

        Assert.True(until(), "The awaited moment never came.");
        return GameTime;
    }

    public void Dispose() => Game.Dispose();
}
