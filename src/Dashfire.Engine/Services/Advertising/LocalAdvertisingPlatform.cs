namespace Dashfire.Engine.Services.Advertising;

/// <summary>
/// An advertising platform of the game's own: no network, no vendor code. Loads complete after
/// <see cref="LocalAdSettings.LatencySeconds"/> and fill at <see cref="LocalAdSettings.FillRate"/>;
/// what it shows are clearly marked sample advertisements drawn by a <see cref="LocalAdScreen"/>.
/// Everything completes from <see cref="RunDue"/>, which the screen calls once per frame on the
/// main thread, so completions never run inside the call that asked for them. Its time is the
/// world's unscaled time once <see cref="LocalPlatforms.Attach"/> puts it on a screen (a full-screen
/// advertisement stops game time, not this), so headless runs and tests see the same latencies.
/// </summary>
public sealed class LocalAdvertisingPlatform : IAdvertisingPlatform
{
    private readonly RandomGenerator _fill;
    private readonly List<AdUnitState> _units = [];

    public LocalAdvertisingPlatform(LocalAdSettings? settings = null)
    {
        Settings = (settings ?? new LocalAdSettings()).Validated();
        Queue = new MainThreadQueue();
        _fill = new RandomGenerator(Settings.Seed);
    }

    public LocalAdSettings Settings { get; }

    public bool EventsOnMainThread { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The ad units asked for so far, with what became of their last request; the ad inspector lists them.</summary>
    public IReadOnlyList<AdUnitState> Units => _units;

    internal MainThreadQueue Queue { get; }

    /// <summary>Where advertisements appear; without one, shows fail.</summary>
    internal IAdScreen? Screen { get; set; }

    /// <summary>Runs the completions and events whose time has come.</summary>
    public void RunDue() => Queue.RunDue();

    public void RaiseAdEventsOnMainThread(bool on) => EventsOnMainThread = on;

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Queue.Post(Settings.LatencySeconds, () =>
        {
            IsInitialized = true;
            onComplete(new AdInitStatus(Ready: true));
        });
    }

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        return new LocalBannerView(this, unitId, size, position);
    }

    public void LoadFullScreenAd(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (format == AdFormat.Banner)
        {
            throw new ArgumentOutOfRangeException(nameof(format), format, "Banners load through a banner view.");
        }

        Track(format, unitId, "loading");
        Queue.Post(Settings.LatencySeconds, () =>
        {
            var error = DrawFill(unitId);
            Track(format, unitId, error is null ? "loaded" : $"failed: {error.Message}");
            onLoaded(error is null ? new LocalFullScreenAd(this, format, unitId) : null, error);
        });
    }

    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if ((Settings.Faults & PlatformFaults.AdInspector) != 0 || Screen is null)
        {
            var error = Screen is null
                ? new AdError(AdError.InternalError, "There is no screen to open the ad inspector on.")
                : new AdError(AdError.InternalError, "The ad inspector could not open (the local platform is set to fail it).");
            Queue.Post(0d, () => onClosed(error));
            return;
        }

        Screen.ShowInspector(this, () => Queue.Post(0d, () => onClosed(null)));
    }

    /// <summary>Whether the next load of <paramref name="unitId"/> fills; an error says why not.</summary>
    internal AdError? DrawFill(string unitId)
    {
        if (string.IsNullOrWhiteSpace(unitId))
        {
            return new AdError(AdError.InvalidRequest, "Invalid request: the ad unit identifier is empty.");
        }

        var fills = Settings.FillRate >= 1d || (Settings.FillRate > 0d && _fill.Value < Settings.FillRate);
        return fills ? null : new AdError(AdError.NoFill, $"No fill: no advertisement is available for this request (fill rate {Settings.FillRate:0.##}).");
    }

    internal void Track(AdFormat format, string unitId, string state)
    {
        for (var i = 0; i < _units.Count; i++)
        {
            if (_units[i].Format == format && _units[i].UnitId == unitId)
            {
                _units[i] = _units[i] with { State = state };
                return;
            }
        }

        _units.Add(new AdUnitState(format, unitId, state));
    }
}

/// <summary>One ad unit as the ad inspector shows it.</summary>
public readonly record struct AdUnitState(AdFormat Format, string UnitId, string State);
