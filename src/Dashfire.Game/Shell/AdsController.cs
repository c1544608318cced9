using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Engine.Services.Advertising;

namespace Dashfire.Game;

/// <summary>
/// The one way the game uses the advertising platform: it initialises it, loads and shows banners,
/// the medium rectangle, interstitials, rewarded views, rewarded interstitials and the app-open
/// advertisement, writes a status line for every advertising event, raises the hook notifications,
/// pays 150 into "CC" for each reward of <see cref="ShowRewardedAd()"/> and opens the ad inspector.
/// The newest controller wins; it survives scene loads. Operations marked as gated do nothing
/// (and write nothing) while the device reports no network.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The names are the ones scenes and callers know the controller by.")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Designer-set unit identifiers, as the scenes name them.")]
public sealed class AdsController : Component
{
    /// <summary>The preferences key rewards of <see cref="ShowRewardedAd()"/> are paid into.</summary>
    public const string RewardKey = "CC";

    /// <summary>A preferences key deleted whenever a controller is created.</summary>
    public const string FirstCallKey = "ADSFirstCall";

    public const int RewardCoins = 150;

    private static readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    // The wall clock of the device (in UTC, so a change of daylight saving time does not move it).
    private DateTime appOpenExpireTime;
    private IFullScreenAd? appOpenAd;
    private IBannerView? bannerViewRect;
    private IBannerView? bannerView;
    private IFullScreenAd? interstitialAd;
    private IFullScreenAd? rewardedInterstitialAd;

    [DesignerField]
    public string interstitialAd_ID = "";

    [DesignerField]
    public string _rewarded_interstitialAd_ID = "";

    [DesignerField]
    public string _rewarded_VideoAd_ID = "";

    [DesignerField]
    public string rectBannerAd_ID = "";

    [DesignerField]
    public AdPosition BannerPosition = AdPosition.Top;

    [DesignerField]
    public string bannerAd_ID = "";

    [DesignerField]
    public string appOpenAd_ID = "";

    // Kept from the creation step on: handlers of advertisements may run after this controller is gone.
    private IAdvertisingPlatform _platform = null!;
    private IAppServices _app = null!;
    private IClock _clock = null!;
    private PreferencesStore _preferences = null!;
    private Log _log = null!;

    /// <summary>Raised when a banner or the rectangle banner has loaded.</summary>
    public event Action? OnAdLoadedEvent;

    /// <summary>Raised when a banner or the rectangle banner failed to load.</summary>
    public event Action? OnAdFailedToLoadEvent;

    /// <summary>Raised when any format opens full-screen content.</summary>
    public event Action? OnAdOpeningEvent;

    /// <summary>Never raised by the controller; kept for listeners that expect it.</summary>
    public event Action? OnAdFailedToShowEvent
    {
        add { }
        remove { }
    }

    /// <summary>Never raised by the controller; kept for listeners that expect it.</summary>
    public event Action? OnUserEarnedRewardEvent
    {
        add { }
        remove { }
    }

    /// <summary>Raised when any format closes its full-screen content.</summary>
    public event Action? OnAdClosedEvent;

    /// <summary>The live controller; null before the first one is created and after it is destroyed.</summary>
    public static AdsController? instance { get; private set; }

    /// <summary>The loaded rewarded advertisement.</summary>
    public IFullScreenAd? rewardedAd { get; private set; }

    /// <summary>An app-open advertisement is stored, can be shown and is younger than four hours.</summary>
    public bool IsAppOpenAdAvailable => appOpenAd is not null && appOpenAd.CanShowAd() && _clock.UtcNow < appOpenExpireTime;

    private bool Reachable => _app.IsInternetReachable;

    protected override void Awake()
    {
        _platform = World.Services.Advertising;
        _app = World.App;
        _clock = World.Services.Clock;
        _preferences = World.Preferences;
        _log = Log;
        if (instance is { IsDestroyed: false } older && older != this && older.GameObject.World == World)
        {
            // The newest controller wins.
            World.Destroy(older);
        }

        instance = this;
        _preferences.DeleteKey(FirstCallKey);
        World.DontDestroyOnLoad(Transform.Root.GameObject);
    }

    protected override void Start()
    {
        _platform.RaiseAdEventsOnMainThread(true);
        _platform.Initialize(HandleInitCompleteAction);
        RequestAndLoadAppOpenAd();
        Request_RewardedAds();
        Request_Interstitials();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // ---------------------------------------------------------------- banner

    public void RequestBannerAd()
    {
        PrintStatus("Requesting Banner ad.");
        bannerView?.Destroy();
        bannerView = _platform.CreateBannerView(bannerAd_ID, AdSize.Banner, BannerPosition);
        ListenToBannerEvents(bannerView, isRectangle: false);
        bannerView.Load(CreateAdRequest());
    }

    public void Request_Banners()
    {
        if (!Reachable)
        {
            return;
        }

        if (bannerView is null)
        {
            _log.Error("Request_Banner1");
            RequestBannerAd();
        }
    }

    public void ShowBannerAd()
    {
        if (!Reachable)
        {
            return;
        }

        if (bannerView is not null)
        {
            _log.Error("bannerView");
            bannerView.Show();
        }
        else
        {
            _log.Error("loadbanner");
            Request_Banners();
        }
    }

    public void HideBanner() => bannerView?.Hide();

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void RequestRect_BannerAd()
    {
        PrintStatus("Requesting Banner ad.");
        bannerViewRect?.Destroy();
        bannerViewRect = _platform.CreateBannerView(rectBannerAd_ID, AdSize.MediumRectangle, AdPosition.BottomLeft);
        ListenToBannerEvents(bannerViewRect, isRectangle: true);
        bannerViewRect.Load(CreateAdRequest());
    }

    public void Show_Rect_BannerAd() => bannerViewRect?.Show();

    public void Hide_Rect_BannerAd() => bannerViewRect?.Hide();

    // ---------------------------------------------------------------- interstitial

    public void RequestAndLoadInterstitialAd()
    {
        PrintStatus("Requesting Interstitial ad.");
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }

        _platform.LoadFullScreenAd(AdFormat.Interstitial, interstitialAd_ID, CreateAdRequest(), (ad, error) => OnFullScreenAdLoaded(AdFormat.Interstitial, ad, error));
    }

    public void Request_Interstitials()
    {
        if (!Reachable || (interstitialAd is not null && interstitialAd.CanShowAd()))
        {
            return;
        }

        _log.Error("Request_Interstitials1");
        RequestAndLoadInterstitialAd();
    }

    public void ShowInterstitialAd()
    {
        if (!Reachable)
        {
            return;
        }

        if (interstitialAd is not null && interstitialAd.CanShowAd())
        {
            interstitialAd.Show();
            return;
        }

        _log.Error("loadinter");
        Request_Interstitials();
    }

    // ---------------------------------------------------------------- rewarded

    public void RequestAndLoadRewardedAd()
    {
        PrintStatus("Requesting Rewarded ad.");
        _platform.LoadFullScreenAd(AdFormat.Rewarded, _rewarded_VideoAd_ID, CreateAdRequest(), (ad, error) => OnFullScreenAdLoaded(AdFormat.Rewarded, ad, error));
    }

    public void Request_RewardedAds()
    {
        if (rewardedAd is not null && rewardedAd.CanShowAd())
        {
            return;
        }

        _log.Error("Request_rewardedAd");
        RequestAndLoadRewardedAd();
    }

    /// <summary>Shows the stored rewarded advertisement (without asking whether it can be shown); each reward pays 150 into "CC".</summary>
    public void ShowRewardedAd()
    {
        if (!Reachable)
        {
            return;
        }

        if (rewardedAd is null)
        {
            NotReadyForRewarded();
            return;
        }

        var preferences = _preferences;
        rewardedAd.Show(reward =>
        {
            PrintStatus("Rewarded ad granted a reward: " + AmountText(reward));
            preferences.SetInt(RewardKey, preferences.GetInt(RewardKey, 0) + RewardCoins);
        });
    }

    /// <summary>Shows the stored rewarded advertisement; a reward only calls <paramref name="rewardCallback"/>.</summary>
    public void ShowRewardedAd(Action rewardCallback)
    {
        ArgumentNullException.ThrowIfNull(rewardCallback);
        if (rewardedAd is null)
        {
            NotReadyForRewarded();
            return;
        }

        rewardedAd.Show(_ => rewardCallback());
    }

    // ---------------------------------------------------------------- rewarded interstitial

    public void RequestAndLoadRewardedInterstitialAd()
    {
        PrintStatus("Requesting Rewarded Interstitial ad.");
        _platform.LoadFullScreenAd(AdFormat.RewardedInterstitial, _rewarded_interstitialAd_ID, CreateAdRequest(), (ad, error) => OnFullScreenAdLoaded(AdFormat.RewardedInterstitial, ad, error));
    }

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd is null)
        {
            PrintStatus("Rewarded interstitial ad is not ready yet.");
            return;
        }

        // The misspelling is the status log's own text.
        rewardedInterstitialAd.Show(reward => PrintStatus("Rewarded interstitial granded a reward: " + AmountText(reward)));
    }

    public void ShowRewardedInterstitialAd(Action<AdReward>? rewardCallback)
    {
        if (rewardedInterstitialAd is null)
        {
            PrintStatus("Rewarded interstitial ad is not ready yet.");
            return;
        }

        rewardedInterstitialAd.Show(reward =>
        {
            PrintStatus("Rewarded interstitial granted a reward: " + AmountText(reward));
            rewardCallback?.Invoke(reward);
        });
        RequestAndLoadRewardedInterstitialAd();
    }

    // ---------------------------------------------------------------- app open

    public void RequestAndLoadAppOpenAd()
    {
        PrintStatus("Requesting App Open ad.");
        if (appOpenAd is not null)
        {
            DestroyAppOpenAd();
        }

        _platform.LoadFullScreenAd(AdFormat.AppOpen, appOpenAd_ID, CreateAdRequest(), (ad, error) => OnFullScreenAdLoaded(AdFormat.AppOpen, ad, error));
    }

    public void DestroyAppOpenAd()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
    }

    /// <summary>Shows the app-open advertisement when one is loaded and fresh; otherwise nothing.</summary>
    public void ShowAppOpenAd()
    {
        if (IsAppOpenAdAvailable)
        {
            appOpenAd!.Show();
        }
    }

    // ---------------------------------------------------------------- inspector and status

    public void OpenAdInspector()
    {
        PrintStatus("Opening Ad inspector.");
        _platform.OpenAdInspector(error =>
        {
            if (error is not null)
            {
                PrintStatus("Ad inspector failed to open with error: " + error);
            }
            else
            {
                PrintStatus("Ad inspector opened successfully.");
            }
        });
    }

    public static AdRequest CreateAdRequest() => new();

    /// <summary>The status log: one line at info level.</summary>
    public void PrintStatus(string message) => _log.Info(message);

    public void HandleInitCompleteAction(AdInitStatus initstatus) => PrintStatus("Initialization complete.");

    // ---------------------------------------------------------------- handlers

    private void NotReadyForRewarded()
    {
        _log.Error("Rewarded ad is not ready yet.");
        Request_RewardedAds();
    }

    private void OnFullScreenAdLoaded(AdFormat format, IFullScreenAd? ad, AdError? error)
    {
        var texts = TextsOf(format);
        if (error is not null)
        {
            PrintStatus(texts.LoadErrorPrefix + error.Message);
            return;
        }

        if (ad is null)
        {
            PrintStatus(texts.NoAd);
            return;
        }

        PrintStatus(texts.Loaded);
        switch (format)
        {
            case AdFormat.Interstitial:
                interstitialAd = ad;
                break;
            case AdFormat.Rewarded:
                rewardedAd = ad;
                break;
            case AdFormat.RewardedInterstitial:
                rewardedInterstitialAd = ad;
                break;
            case AdFormat.AppOpen:
                appOpenAd = ad;
                appOpenExpireTime = _clock.UtcNow + APPOPEN_TIMEOUT;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(format), format, "Not a full-screen format.");
        }

        ad.FullScreenContentOpened += () =>
        {
            PrintStatus(texts.Opened);
            OnAdOpeningEvent?.Invoke();
        };
        ad.FullScreenContentClosed += () =>
        {
            PrintStatus(texts.Closed);
            OnAdClosedEvent?.Invoke();
            if (format == AdFormat.Interstitial)
            {
                Request_Interstitials();
            }
            else if (format == AdFormat.Rewarded)
            {
                Request_RewardedAds();
            }
        };
        ad.ImpressionRecorded += () => PrintStatus(texts.Impression);
        ad.Clicked += () => PrintStatus(texts.Click);
        ad.FullScreenContentFailed += showError => PrintStatus(texts.ShowErrorPrefix + showError.Message);
        ad.Paid += value => PrintStatus(PaidText(texts, value));
    }

    private void ListenToBannerEvents(IBannerView view, bool isRectangle)
    {
        var texts = AdTexts.Banner;
        view.Loaded += () =>
        {
            PrintStatus(texts.Loaded);
            OnAdLoadedEvent?.Invoke();
            if (isRectangle)
            {
                // Seen only once asked for with Show_Rect_BannerAd.
                Hide_Rect_BannerAd();
            }
        };
        view.LoadFailed += error =>
        {
            PrintStatus(texts.LoadErrorPrefix + error.Message);
            OnAdFailedToLoadEvent?.Invoke();
        };
        view.ImpressionRecorded += () => PrintStatus(texts.Impression);
        view.Clicked += () => PrintStatus(texts.Click);
        view.FullScreenContentOpened += () =>
        {
            PrintStatus(texts.Opened);
            OnAdOpeningEvent?.Invoke();
        };
        view.FullScreenContentClosed += () =>
        {
            PrintStatus(texts.Closed);
            OnAdClosedEvent?.Invoke();
            if (!isRectangle)
            {
                Request_Banners();
            }
        };
        view.Paid += value => PrintStatus(PaidText(texts, value));
    }

    private static AdTexts TextsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => AdTexts.Interstitial,
        AdFormat.Rewarded => AdTexts.Rewarded,
        AdFormat.RewardedInterstitial => AdTexts.RewardedInterstitial,
        AdFormat.AppOpen => AdTexts.AppOpen,
        AdFormat.Banner => AdTexts.Banner,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Not an advertisement format."),
    };

    private static string PaidText(AdTexts texts, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, AdTexts.PaidFormat, texts.PaidLabel, value.CurrencyCode, value.Value);

    private static string AmountText(AdReward reward) => reward.Amount.ToString(CultureInfo.InvariantCulture);
}
