/*
 * Drives LocalConsentPlatform through a running TestGame, from the request for consent information
 * to the stored answer. Tests that use the game first call Start, which installs the platform and
 * boots a scene, and then Update, which completes a request; only then is a form loaded, shown and
 * clicked. The helpers share _game and _platform, and they step game time because the platform
 * delivers its callbacks later, not inside the call. Results are read from the callbacks, the
 * platform's status, the preferences and the presence of the "Consent Form" object in the world.
 */
using System.Numerics;
using Dashfire.Engine.Services;
using Dashfire.Engine.Services.Consent;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Services;

public sealed class LocalConsentPlatformTests : IDisposable
{
    // The form's buttons in the 540 × 960 window.
    private static readonly Vector2 ConsentButton = new(270f, 772f);
    /// <summary>
    /// These are window positions, not references to objects, so moving a button in the form means
    /// changing them here too.
    /// </summary>
    private static readonly Vector2 DeclineButton = new(270f, 867f);
    private static readonly Vector2 CloseButton = new(480f, 360f);

    /// <summary>
    /// Both requests list the default device id as a test device, which is what lets their debug
    /// geography take effect.
    /// </summary>
    private static readonly ConsentRequestParameters InEea = Request(DebugGeography.EEA, LocalConsentSettings.DefaultDeviceHashedId);
    private static readonly ConsentRequestParameters OutsideEea = Request(DebugGeography.NotEEA, LocalConsentSettings.DefaultDeviceHashedId);

    private readonly TestGame _game = new();
    /// <summary>
    /// Stays null until Start runs, so Start must come before the other helpers. xUnit builds a new
    /// instance for each test case, so no platform or game carries over.
    /// </summary>
    private LocalConsentPlatform _platform = null!;

    public void Dispose() => _game.Dispose();

    // Consent, decline, and the close button that dismisses without a choice.
    public static TheoryData<Vector2, ConsentStatus, int?> Answers => new()
    {
        { ConsentButton, ConsentStatus.Obtained, 1 },
        { DeclineButton, ConsentStatus.Obtained, 0 },
        { CloseButton, ConsentStatus.Required, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void In_the_EEA_the_user_must_be_asked_and_the_form_records_their_answer(Vector2 button, ConsentStatus status, int? choice)
    {
        Start(new LocalConsentSettings());
        Update(InEea);
        Assert.Equal(ConsentStatus.Required, _platform.ConsentStatus);
        Assert.True(_platform.IsConsentFormAvailable());
        var form = LoadForm();
        // Collects each dismissal callback, so the later comparison with [null] checks two things:
        // the form reported back exactly once, and without an error.
        var dismissals = new List<FormError?>();

        form.Show(dismissals.Add);
        _game.Step();
        Assert.NotNull(_game.World.Find("Consent Form"));
        Click(button);

        Assert.Null(_game.World.Find("Consent Form"));
        Assert.Equal([null], dismissals);
        Assert.Equal(status, _platform.ConsentStatus);
        // GetInt alone could not tell a stored 0 (declined) from a missing key, so HasKey is asked
        // first and a missing key becomes null. The close button must leave no key at all.
        Assert.Equal(choice, _game.Services.Preferences.HasKey(LocalConsentPlatform.ChoiceKey) ? _game.Services.Preferences.GetInt(LocalConsentPlatform.ChoiceKey) : null);

        // The next start remembers a choice, so the user is not asked again.
        var nextStart = new LocalConsentPlatform(_game.Services.Preferences, new LocalConsentSettings { LatencySeconds = 0 });
        // This second platform shares only the preferences with the first. It is not the one
        // installed in the game, so RunDue is called by hand to deliver the update, which zero
        // latency has made due at once.
        nextStart.Update(InEea, _ => { });
        nextStart.RunDue();
        Assert.Equal(choice is null ? ConsentStatus.Required : ConsentStatus.Obtained, nextStart.ConsentStatus);
    }

    [Fact]
    public void Outside_the_EEA_consent_is_not_required_and_no_form_can_be_loaded()
    {
        Start(new LocalConsentSettings());
        Update(OutsideEea);

        Assert.Equal(ConsentStatus.NotRequired, _platform.ConsentStatus);
        Assert.False(_platform.IsConsentFormAvailable());
        Assert.Equal(FormError.InvalidOperation, LoadError()?.ErrorCode);
    }

    [Fact]
    public void The_debug_geography_applies_only_to_a_listed_test_device()
    {
        // With InEea false, a Required status could come only from the debug geography, so
        // NotRequired shows that it was ignored for this device.
        Start(new LocalConsentSettings { InEea = false });
        Update(Request(DebugGeography.EEA, "00000000000000000000000000000000"));

        Assert.Equal(ConsentStatus.NotRequired, _platform.ConsentStatus);
        Assert.False(_platform.IsConsentFormAvailable());
    }

    [Fact]
    public void A_forced_status_wins_over_the_geography()
    {
        Start(new LocalConsentSettings { ForcedStatus = ConsentStatus.NotRequired });
        Update(InEea);

        Assert.Equal(ConsentStatus.NotRequired, _platform.ConsentStatus);
        // Forcing the status leaves the form alone: it stays available because the request still
        // places the user in the EEA.
        Assert.True(_platform.IsConsentFormAvailable());
    }

    public static TheoryData<PlatformFaults, string> Faults => new()
    {
        { PlatformFaults.ConsentUpdate, "update" },
        { PlatformFaults.ConsentNoForm, "available" },
        { PlatformFaults.ConsentLoad, "load" },
        { PlatformFaults.ConsentShow, "show" },
    };

    /// <summary>
    /// The steps run in the order update, available, load, show. Each row must pass the steps
    /// before its own and fail there, and the test returns at that point because the later steps
    /// need the failed one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_configured_fault_fails_its_own_step(PlatformFaults fault, string step)
    {
        Start(new LocalConsentSettings { Faults = fault });
        FormError? updateError = null;
        _platform.Update(InEea, error => updateError = error);
        _game.StepSeconds(0.5);
        // Compares two booleans, so it also fails if an update error turns up while another fault
        // is configured.
        Assert.Equal(step == "update", updateError is not null);
        if (step == "update")
        {
            return;
        }

        Assert.Equal(step != "available", _platform.IsConsentFormAvailable());
        if (step == "available")
        {
            return;
        }

        if (step == "load")
        {
            Assert.NotNull(LoadError());
            return;
        }

        var dismissals = new List<FormError?>();
        LoadForm().Show(dismissals.Add);
        _game.Step();
        // A failed show still calls back once, this time with an error, and leaves no form object
        // behind.
        Assert.NotNull(Assert.Single(dismissals));
        Assert.Null(_game.World.Find("Consent Form"));
    }

    private static ConsentRequestParameters Request(DebugGeography geography, string device) =>
        new() { ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = geography, TestDeviceHashedIds = [device] } };

    /// <summary>
    /// The platform goes into the game's services before the world is attached and the scene boots.
    /// The final step lets one frame run before a test begins.
    /// </summary>
    private void Start(LocalConsentSettings settings)
    {
        _platform = new LocalConsentPlatform(_game.Services.Preferences, settings);
        _game.Services.Consent = _platform;
        LocalPlatforms.Attach(_game.World);
        _game.AddScene("Scene", scene => scene.CreateObject("Something")).Boot();
        _game.Step();
    }

    private void Update(ConsentRequestParameters request)
    {
        var completions = new List<FormError?>();
        _platform.Update(request, completions.Add);
        // The callback must not arrive inside the call to Update. Half a second of game time is
        // then enough for the default latency, after which exactly one completion without an error
        // is expected.
        Assert.Empty(completions);
        _game.StepSeconds(0.5);
        Assert.Equal([null], completions);
    }

    private IConsentForm LoadForm()
    {
        IConsentForm? loaded = null;
        _platform.LoadConsentForm((form, _) => loaded = form);
        _game.StepSeconds(0.5);
        return loaded ?? throw new InvalidOperationException("No form was loaded.");
    }

    /// <summary>
    /// Returns null when the load succeeded and also when no callback came within half a second, so
    /// callers must check the result.
    /// </summary>
    private FormError? LoadError()
    {
        FormError? failure = null;
        _platform.LoadConsentForm((_, error) => failure = error);
        _game.StepSeconds(0.5);
        return failure;
    }

    /// <summary>
    /// Press and release fall in separate frames, so the game sees the pointer down for one step
    /// before it goes up.
    /// </summary>
    private void Click(Vector2 position)
    {
        _game.PointerDown(position);
        _game.Step();
        _game.PointerUp(position);
        _game.Step();
    }
}
