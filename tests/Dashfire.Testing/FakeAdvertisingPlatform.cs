using Dashfire.Engine.Services.Advertising;

namespace Dashfire.Testing;

/// <summary>
/// An advertising platform that does only what the test says: loads wait in <see cref="Loads"/>
/// until completed, advertisements and banners raise their events on request, and every call is
/// recorded in <see cref="Calls"/>.
/// </summary>
public sealed class FakeAdvertisingPlatform : IAdvertisingPlatform
{
    public List<string> Calls { get; } = [];

    public List<PendingLoad> Loads { get; } = [];

    public List<FakeBannerView> Banners { get; } = [];

    public List<Action<AdInitStatus>> PendingInitialisations { get; } = [];

    public List<Action<AdError?>> PendingInspectors { get; } = [];

    public bool EventsOnMainThread { get; private set; }

    public void RaiseAdEventsOnMainThread(bool on)
    {
        EventsOnMainThread = on;
        Calls.Add($"events on main thread {on}");
    }

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        Calls.Add("initialize");
        PendingInitialisations.Add(onComplete);
    }

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        Calls.Add($"create banner {unitId} {size.Width}x{size.Height} {position}");
        var banner = new FakeBannerView(unitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    public void LoadFullScreenAd(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
    {
        Calls.Add($"load {format} {unitId}");
        Loads.Add(new PendingLoad(format, unitId, request, onLoaded));
    }

    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        Calls.Add("open ad inspector");
        PendingInspectors.Add(onClosed);
    }

    /// <summary>The loads of <paramref name="format"/> not yet completed, oldest first.</summary>
    public IReadOnlyList<PendingLoad> Pending(AdFormat format) => [.. Loads.Where(load => load.Format == format && !load.Completed)];

    /// <summary>Completes the oldest pending load of <paramref name="format"/> with a fresh advertisement and returns it.</summary>
    public FakeFullScreenAd Fill(AdFormat format) => Pending(format)[0].Fill();

    public void Fail(AdFormat format, AdError error) => Pending(format)[0].Fail(error);

    /// <summary>A load of one full-screen advertisement, waiting for the test.</summary>
    public sealed class PendingLoad(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
    {
        public AdFormat Format { get; } = format;

        public string UnitId { get; } = unitId;

        public AdRequest Request { get; } = request;

        public bool Completed { get; private set; }

        public FakeFullScreenAd Fill()
        {
            var ad = new FakeFullScreenAd(Format, UnitId);
            Complete(ad, null);
            return ad;
        }

        public void Fail(AdError error) => Complete(null, error);

        /// <summary>Completes with neither an advertisement nor an error.</summary>
        public void Empty() => Complete(null, null);

        private void Complete(IFullScreenAd? ad, AdError? error)
        {
            if (Completed)
            {
                throw new InvalidOperationException($"The {Format} load of \"{UnitId}\" has already completed.");
            }

            Completed = true;
            onLoaded(ad, error);
        }
    }
}

/// <summary>A full-screen advertisement whose events the test raises.</summary>
public sealed class FakeFullScreenAd(AdFormat format, string unitId) : IFullScreenAd
{
    public event Action? FullScreenContentOpened;

    public event Action? FullScreenContentClosed;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action<AdError>? FullScreenContentFailed;

    public event Action<AdValue>? Paid;

    public AdFormat Format { get; } = format;

    public string UnitId { get; } = unitId;

    /// <summary>What <see cref="CanShowAd"/> answers; it turns false once the advertisement was shown.</summary>
    public bool CanShow { get; set; } = true;

    public int ShowCount { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>The reward action of the last show, if it passed one.</summary>
    public Action<AdReward>? RewardAction { get; private set; }

    public bool CanShowAd() => CanShow;

    public void Show()
    {
        ShowCount++;
        CanShow = false;
    }

    public void Show(Action<AdReward> onReward)
    {
        Show();
        RewardAction = onReward;
    }

    public void Destroy() => Destroyed = true;

    public void EarnReward(double amount) => RewardAction!(new AdReward("coins", amount));

    public void RaiseOpened() => FullScreenContentOpened?.Invoke();

    public void RaiseClosed() => FullScreenContentClosed?.Invoke();

    public void RaiseImpression() => ImpressionRecorded?.Invoke();

    public void RaiseClicked() => Clicked?.Invoke();

    public void RaiseFailedToShow(AdError error) => FullScreenContentFailed?.Invoke(error);

    public void RaisePaid(AdValue value) => Paid?.Invoke(value);
}

/// <summary>A banner view whose events the test raises; it records what was asked of it.</summary>
public sealed class FakeBannerView(string unitId, AdSize size, AdPosition position) : IBannerView
{
    public event Action? Loaded;

    public event Action<AdError>? LoadFailed;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action? FullScreenContentOpened;

    public event Action? FullScreenContentClosed;

    public event Action<AdValue>? Paid;

    public string UnitId { get; } = unitId;

    public AdSize Size { get; } = size;

    public AdPosition Position { get; } = position;

    public List<string> Calls { get; } = [];

    public void Load(AdRequest request) => Calls.Add("load");

    public void Show() => Calls.Add("show");

    public void Hide() => Calls.Add("hide");

    public void Destroy() => Calls.Add("destroy");

    public void RaiseLoaded() => Loaded?.Invoke();

    public void RaiseLoadFailed(AdError error) => LoadFailed?.Invoke(error);

    public void RaiseImpression() => ImpressionRecorded?.Invoke();

    public void RaiseClicked() => Clicked?.Invoke();

    public void RaiseOpened() => FullScreenContentOpened?.Invoke();

    public void RaiseClosed() => FullScreenContentClosed?.Invoke();

    public void RaisePaid(AdValue value) => Paid?.Invoke(value);
}
