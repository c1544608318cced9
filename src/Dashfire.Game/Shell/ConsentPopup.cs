using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Engine.Services.Consent;

namespace Dashfire.Game;

/// <summary>
/// The consent sequence, placed disabled beside <see cref="SplashScene"/>, which enables it. It updates
/// the consent information, loads the form when one is available and shows it while the user must be
/// asked, loading it again after each dismissal. It keeps what it needs, so the steps still run when
/// the splash scene is gone before they complete. Every platform error is logged and ends the sequence.
/// </summary>
public sealed class ConsentPopup : Component
{
    /// <summary>Hashed identifier of the test device the debug geography applies to: 32 hexadecimal digits.</summary>
    [DesignerField]
    private string _testDeviceHashedId = LocalConsentSettings.DefaultDeviceHashedId;

    private IConsentForm? _consentForm;
    private IConsentPlatform _platform = null!;
    private Log _log = null!;

    /// <summary>The form most recently loaded; null until a load succeeded.</summary>
    public IConsentForm? ConsentForm => _consentForm;

    /// <summary>Asks the platform for a consent form; <see cref="OnLoadConsentForm"/> gets the result.</summary>
    public void LoadConsentForm() => _platform.LoadConsentForm(OnLoadConsentForm);

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            _log.Error(error.ToString());
            return;
        }

        if (_platform.IsConsentFormAvailable())
        {
            LoadConsentForm();
        }
    }

    public void OnLoadConsentForm(IConsentForm? consentForm, FormError? error)
    {
        if (error is not null)
        {
            _log.Error(error.ToString());
            return;
        }

        _consentForm = consentForm;
        if (_consentForm is not null && _platform.ConsentStatus == ConsentStatus.Required)
        {
            _consentForm.Show(OnShowForm);
        }
    }

    public void OnShowForm(FormError? error)
    {
        if (error is not null)
        {
            _log.Error(error.ToString());
            return;
        }

        // A fresh form, shown again only while the user still must be asked.
        LoadConsentForm();
    }

    protected override void Start()
    {
        _platform = World.Services.Consent;
        _log = Log;
        if (!IsHashedDeviceId(_testDeviceHashedId))
        {
            _log.Warning($"{nameof(ConsentPopup)} on '{Transform.PathFromRoot}': the test device identifier \"{_testDeviceHashedId}\" is not 32 hexadecimal digits; no device will take the debug geography.");
        }

        var debugSettings = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.EEA,
            TestDeviceHashedIds = [_testDeviceHashedId],
        };
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = debugSettings,
        };
        _platform.Update(request, OnConsentInfoUpdated);
    }

    private static bool IsHashedDeviceId(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigit);
}
