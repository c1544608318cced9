namespace Dashfire.Engine.Services.Advertising;

/// <summary>
/// The advertising platform the game talks to. Completions and events run on the main thread
/// once <see cref="RaiseAdEventsOnMainThread"/> is on; no call completes inside itself.
/// </summary>
public interface IAdvertisingPlatform
{
    /// <summary>Asks for every completion and event to run on the main thread.</summary>
    void RaiseAdEventsOnMainThread(bool on);

    void Initialize(Action<AdInitStatus> onComplete);

    /// <summary>A banner view at <paramref name="position"/>; it shows once loaded, until hidden.</summary>
    IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);

    /// <summary>Loads a full-screen advertisement; the completion runs once with the ad or an error.</summary>
    void LoadFullScreenAd(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded);

    /// <summary>Opens the ad inspector; the completion runs once when it closes, with an error when it could not open.</summary>
    void OpenAdInspector(Action<AdError?> onClosed);
}

/// <summary>A loaded interstitial, rewarded, rewarded interstitial or app-open advertisement.</summary>
public interface IFullScreenAd
{
    AdFormat Format { get; }

    string UnitId { get; }

    event Action? FullScreenContentOpened;

    event Action? FullScreenContentClosed;

    event Action? ImpressionRecorded;

    event Action? Clicked;

    event Action<AdError>? FullScreenContentFailed;

    event Action<AdValue>? Paid;

    /// <summary>Whether a show would succeed now; false once the advertisement has been shown.</summary>
    bool CanShowAd();

    /// <summary>Shows the advertisement over the app.</summary>
    void Show();

    /// <summary>Shows a rewarded format; <paramref name="onReward"/> runs when the user earned the reward.</summary>
    void Show(Action<AdReward> onReward);

    /// <summary>Releases the advertisement; it is not shown again.</summary>
    void Destroy();
}

/// <summary>A banner or medium rectangle on the screen.</summary>
public interface IBannerView
{
    event Action? Loaded;

    event Action<AdError>? LoadFailed;

    event Action? ImpressionRecorded;

    event Action? Clicked;

    event Action? FullScreenContentOpened;

    event Action? FullScreenContentClosed;

    event Action<AdValue>? Paid;

    AdSize Size { get; }

    AdPosition Position { get; }

    void Load(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}
