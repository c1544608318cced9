namespace Dashfire.Engine.Services.Consent;

/// <summary>
/// A consent platform of the game's own. A user in the EEA (or a listed test device told it is there) must
/// be asked until they choose; the choice is kept in the preferences store, so the form comes only
/// on a first start. The form is drawn by a <see cref="LocalConsentScreen"/>; completions run from
/// <see cref="RunDue"/> on the main thread, never inside the call that asked, in the world's unscaled time.
/// </summary>
public sealed class LocalConsentPlatform : IConsentPlatform
{
    /// <summary>Preferences key of the status the user's choice gave.</summary>
    public const string StatusKey = "ConsentStatus";

    /// <summary>Preferences key of the choice itself: 1 consented, 0 declined.</summary>
    public const string ChoiceKey = "ConsentChoice";

    private readonly PreferencesStore _preferences;
    private bool _updated;
    private bool _inEea;

    public LocalConsentPlatform(PreferencesStore preferences, LocalConsentSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        _preferences = preferences;
        Settings = settings ?? new LocalConsentSettings();
        Queue = new MainThreadQueue();
    }

    public LocalConsentSettings Settings { get; }

    public ConsentStatus ConsentStatus { get; private set; }

    /// <summary>The request of the last update.</summary>
    public ConsentRequestParameters? LastRequest { get; private set; }

    internal MainThreadQueue Queue { get; }

    internal LocalConsentScreen? Screen { get; set; }

    public void RunDue() => Queue.RunDue();

    public void Update(ConsentRequestParameters request, Action<FormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onUpdated);
        LastRequest = request;
        Queue.Post(Settings.LatencySeconds, () =>
        {
            if (Has(PlatformFaults.ConsentUpdate))
            {
                onUpdated(new FormError(FormError.Network, "The consent information could not be updated: the consent server did not answer."));
                return;
            }

            var debug = request.ConsentDebugSettings;
            var isTestDevice = debug is not null && debug.TestDeviceHashedIds.Contains(Settings.DeviceHashedId, StringComparer.OrdinalIgnoreCase);
            var geography = isTestDevice ? debug!.DebugGeography : DebugGeography.Disabled;
            _inEea = geography switch
            {
                DebugGeography.EEA => true,
                DebugGeography.NotEEA => false,
                _ => Settings.InEea,
            };
            _updated = true;
            ConsentStatus = Settings.ForcedStatus ?? DecideStatus();
            onUpdated(null);
        });
    }

    public bool IsConsentFormAvailable() => _updated && _inEea && !Has(PlatformFaults.ConsentNoForm);

    public void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        Queue.Post(Settings.LatencySeconds, () =>
        {
            var error = !IsConsentFormAvailable() ? new FormError(FormError.InvalidOperation, "No consent form is available for this user.")
                : Has(PlatformFaults.ConsentLoad) ? new FormError(FormError.Network, "The consent form could not be loaded.")
                : null;
            onLoaded(error is null ? new LocalConsentForm(this) : null, error);
        });
    }

    /// <summary>The user's answer on the form: either answer counts as consent obtained.</summary>
    internal void Record(bool consented)
    {
        ConsentStatus = ConsentStatus.Obtained;
        _preferences.SetInt(StatusKey, (int)ConsentStatus.Obtained);
        _preferences.SetInt(ChoiceKey, consented ? 1 : 0);
    }

    internal bool Has(PlatformFaults fault) => (Settings.Faults & fault) != 0;

    private ConsentStatus DecideStatus()
    {
        if (!_inEea)
        {
            return ConsentStatus.NotRequired;
        }

        return _preferences.GetInt(StatusKey, (int)ConsentStatus.Unknown) == (int)ConsentStatus.Obtained
            ? ConsentStatus.Obtained
            : ConsentStatus.Required;
    }

    private sealed class LocalConsentForm : IConsentForm
    {
        private readonly LocalConsentPlatform _platform;
        private bool _shown;

        public LocalConsentForm(LocalConsentPlatform platform)
        {
            _platform = platform;
        }

        public void Show(Action<FormError?> onDismissed)
        {
            ArgumentNullException.ThrowIfNull(onDismissed);
            var error = _shown ? new FormError(FormError.InvalidOperation, "This consent form was already shown; load a new one.")
                : _platform.Has(PlatformFaults.ConsentShow) ? new FormError(FormError.Internal, "The consent form could not be shown.")
                : _platform.Screen is null ? new FormError(FormError.Internal, "There is no screen to show the consent form on.")
                : null;
            if (error is not null)
            {
                _platform.Queue.Post(0d, () => onDismissed(error));
                return;
            }

            _shown = true;
            _platform.Screen!.Show(answer =>
            {
                if (answer is { } consented)
                {
                    _platform.Record(consented);
                }

                _platform.Queue.Post(0d, () => onDismissed(null));
            });
        }
    }
}
