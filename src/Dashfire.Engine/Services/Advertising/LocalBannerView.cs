/*
 * Keeps the state of one banner and decides from it whether the screen should draw it. Load posts
 * a completion to the platform's queue; when that fills, the banner counts as loaded and Refresh
 * passes its visibility to the screen. Show and Hide only change the wanted visibility and go
 * through Refresh as well. Clicks and landing-page notices come back from the screen and are
 * posted as events.
 */
namespace Dashfire.Engine.Services.Advertising;

/// <summary>A sample banner of the local platform: visible once loaded, until hidden or destroyed.</summary>
internal sealed class LocalBannerView : IBannerView
{
    private static readonly AdValue SampleValue = new("USD", 180);

    private readonly LocalAdvertisingPlatform _platform;
    /// <summary>
    /// Starts true, so a banner appears as soon as it has loaded, without a call to Show.
    /// </summary>
    private bool _visible = true;
    /// <summary>
    /// Set once for the banner's lifetime: hiding, showing or loading again reports no second
    /// impression or payment.
    /// </summary>
    private bool _impressionRecorded;
    private int _loadGeneration;

    public LocalBannerView(LocalAdvertisingPlatform platform, string unitId, AdSize size, AdPosition position)
    {
        _platform = platform;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public event Action? Loaded;

    public event Action<AdError>? LoadFailed;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action? FullScreenContentOpened;

    public event Action? FullScreenContentClosed;

    public event Action<AdValue>? Paid;

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the banner is on the screen now.</summary>
    public bool IsOnScreen => IsLoaded && _visible && !IsDestroyed;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        // Only the latest load may complete. If a second load starts before the first is due, the
        // counter stands at 2, and the first completion, which captured 1, returns without an
        // event.
        var generation = ++_loadGeneration;
        _platform.Track(AdFormat.Banner, UnitId, "loading");
        _platform.Queue.Post(_platform.Settings.LatencySeconds, () =>
        {
            if (IsDestroyed || generation != _loadGeneration)
            {
                return;
            }

            var error = _platform.DrawFill(UnitId);
            _platform.Track(AdFormat.Banner, UnitId, error is null ? "loaded" : $"failed: {error.Message}");
            if (error is not null)
            {
                LoadFailed?.Invoke(error);
                return;
            }

            IsLoaded = true;
            // Raised directly, as this already runs from the queue. Refresh comes after it, so a
            // handler that calls Hide or Destroy keeps the banner from appearing and from
            // recording an impression.
            Loaded?.Invoke();
            Refresh();
        });
    }

    public void Show()
    {
        _visible = true;
        Refresh();
    }

    public void Hide()
    {
        _visible = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Set before the canvas is removed; pending loads and later Refresh calls see it and do
        // nothing.
        IsDestroyed = true;
        _platform.Screen?.RemoveBanner(this);
    }

    /// <summary>The screen: the banner was clicked; its advertiser's page opens over the app.</summary>
    internal void NotifyClicked()
    {
        Post(() => Clicked?.Invoke());
        // Without a screen the click is still reported, but no page opens.
        _platform.Screen?.ShowLanding(this);
    }

    internal void NotifyLandingOpened() => Post(() => FullScreenContentOpened?.Invoke());

    internal void NotifyLandingClosed() => Post(() => FullScreenContentClosed?.Invoke());

    private void Refresh()
    {
        // With no screen attached nothing is drawn or recorded; the impression stays open for a
        // later Refresh that finds one.
        if (_platform.Screen is not { } screen || IsDestroyed)
        {
            return;
        }

        screen.SetBannerVisible(this, IsOnScreen);
        if (IsOnScreen && !_impressionRecorded)
        {
            _impressionRecorded = true;
            Post(() => ImpressionRecorded?.Invoke());
            Post(() => Paid?.Invoke(SampleValue));
        }
    }

    private void Post(Action action) => _platform.Queue.Post(0d, action);
}
