/*
 * Carries one loaded advertisement through its single showing. Both Show overloads meet in Begin,
 * which either posts a failure or hands the advertisement to the platform's screen. The screen
 * then reports back through the Notify methods as the view opens, is clicked, earns its reward and
 * closes. Those methods post the public events to the platform's queue, so no listener runs inside
 * Show or a button press.
 */
namespace Dashfire.Engine.Services.Advertising;

/// <summary>A sample full-screen advertisement of the local platform; it can be shown once.</summary>
internal sealed class LocalFullScreenAd : IFullScreenAd
{
    private static readonly AdValue SampleValue = new("USD", 1250);

    private readonly LocalAdvertisingPlatform _platform;
    /// <summary>
    /// Null when shown without a reward callback; NotifyRewardEarned then pays nothing.
    /// </summary>
    private Action<AdReward>? _onReward;
    private bool _shown;
    private bool _destroyed;
    private bool _rewardPaid;

    public LocalFullScreenAd(LocalAdvertisingPlatform platform, AdFormat format, string unitId)
    {
        _platform = platform;
        Format = format;
        UnitId = unitId;
    }

    public event Action? FullScreenContentOpened;

    public event Action? FullScreenContentClosed;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action<AdError>? FullScreenContentFailed;

    public event Action<AdValue>? Paid;

    public AdFormat Format { get; }

    public string UnitId { get; }

    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    public bool RewardPaid => _rewardPaid;

    /// <summary>
    /// Covers only this object's own state. Show can still fail for want of a screen or through the
    /// configured show fault.
    /// </summary>
    public bool CanShowAd() => !_shown && !_destroyed;

    public void Show() => Begin(null);

    public void Show(Action<AdReward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        Begin(onReward);
    }

    /// <summary>
    /// Only bars later shows; an advertisement already on the screen stays there until the screen
    /// closes it.
    /// </summary>
    public void Destroy() => _destroyed = true;

    /// <summary>The screen: the advertisement is up.</summary>
    internal void NotifyOpened()
    {
        _platform.Track(Format, UnitId, "showing");
        Post(() => FullScreenContentOpened?.Invoke());
        Post(() => ImpressionRecorded?.Invoke());
        Post(() => Paid?.Invoke(SampleValue));
    }

    internal void NotifyClicked() => Post(() => Clicked?.Invoke());

    /// <summary>The screen: a rewarded view was watched to its end.</summary>
    internal void NotifyRewardEarned()
    {
        // The screen may report the end of the view more than once, but the callback is posted a
        // single time.
        if (_rewardPaid || _onReward is null)
        {
            return;
        }

        _rewardPaid = true;
        var onReward = _onReward;
        var reward = new AdReward("coins", _platform.Settings.RewardAmount);
        Post(() => onReward(reward));
    }

    internal void NotifyClosed()
    {
        _platform.Track(Format, UnitId, "shown");
        Post(() => FullScreenContentClosed?.Invoke());
    }

    private void Begin(Action<AdReward>? onReward)
    {
        // The first matching reason wins: an advertisement both shown and destroyed reports
        // NotReady, not AlreadyShown.
        var error = _destroyed ? new AdError(AdError.NotReady, "The advertisement was destroyed.")
            : _shown ? new AdError(AdError.AlreadyShown, "The advertisement has already been shown.")
            : (_platform.Settings.Faults & PlatformFaults.AdShow) != 0 ? new AdError(AdError.InternalError, "The advertisement could not be shown (the local platform is set to fail every show).")
            : _platform.Screen is null ? new AdError(AdError.InternalError, "There is no screen to show the advertisement on.")
            : null;
        if (error is not null)
        {
            // Failure leaves _shown unset, so an advertisement refused for a missing screen can be
            // shown once there is one.
            Post(() => FullScreenContentFailed?.Invoke(error));
            return;
        }

        // Both fields must be set before the screen is called: it updates the new view while
        // building it, and with a rewarded view of 0 s that already reports the reward and needs
        // the callback.
        _shown = true;
        _onReward = onReward;
        _platform.Screen!.ShowFullScreen(this);
    }

    private void Post(Action action) => _platform.Queue.Post(0d, action);
}
