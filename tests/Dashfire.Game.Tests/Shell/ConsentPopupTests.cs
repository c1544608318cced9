/*
 * Drives the splash scene's consent popup through a fake consent platform and checks its order of
 * steps: update request, form load, then a show that repeats while the user must still be asked.
 * The tests complete the update, the load and the dismissal by hand, so each decides what is true
 * when the next step runs. StartSequence comes first in most of them, because there is no update
 * to complete until the game has run long enough to send the request. xUnit creates a new instance
 * for each case, so no request, load count or log entry carries over.
 */
using Dashfire.Engine.Services;
using Dashfire.Engine.Services.Consent;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Shell;

public sealed class ConsentPopupTests : IDisposable
{
    private readonly SplashRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private FakeConsentPlatform Consent => _rig.Consent;

    [Fact]
    public void The_sequence_starts_one_and_a_half_seconds_after_the_splash_opens_with_the_debug_request()
    {
        // The two steps bracket the delay: nothing may happen by 1.45 s and the request must be
        // out by 1.55 s, which leaves room for frame rounding around 1.5 s.
        _rig.Game.StepSeconds(1.45);
        Assert.Empty(Consent.Requests);
        Assert.False(_rig.Popup.Enabled);

        _rig.Game.StepSeconds(0.1);

        var request = Assert.Single(Consent.Requests);
        Assert.True(_rig.Popup.Enabled);
        Assert.False(request.TagForUnderAgeOfConsent);
        Assert.Equal(DebugGeography.EEA, request.ConsentDebugSettings!.DebugGeography);
        var device = Assert.Single(request.ConsentDebugSettings.TestDeviceHashedIds);
        Assert.Matches("^[0-9A-Fa-f]{32}$", device);
    }

    [Fact]
    public void While_the_user_must_be_asked_every_dismissal_loads_the_form_and_shows_it_again()
    {
        // No status is set here, so the test relies on the rig starting with one for which the
        // user must be asked.
        StartSequence();
        Consent.CompleteUpdate();

        var first = Consent.CompleteLoad()!;
        Assert.Equal(1, first.ShowCount);
        first.Dismiss();
        var second = Consent.CompleteLoad()!;
        Assert.Equal(1, second.ShowCount);
        Assert.Same(second, _rig.Popup.ConsentForm);

        // The user chose: the next form is loaded but not shown, and the sequence ends there.
        Consent.ConsentStatus = ConsentStatus.Obtained;
        // The status changed before this dismissal, so the load it causes already belongs to a
        // user who has chosen.
        second.Dismiss();
        var third = Consent.CompleteLoad()!;
        Assert.Equal(0, third.ShowCount);
        Assert.Empty(Consent.PendingLoads);
        // Three loads in all: two for the forms that were shown and one for the form that is only
        // kept.
        Assert.Equal(3, Consent.LoadCount);
    }

    [Theory]
    [InlineData(ConsentStatus.Obtained)]
    [InlineData(ConsentStatus.NotRequired)]
    [InlineData(ConsentStatus.Unknown)]
    public void A_user_who_need_not_be_asked_gets_a_loaded_form_that_is_never_shown(ConsentStatus status)
    {
        Consent.ConsentStatus = status;
        StartSequence();
        Consent.CompleteUpdate();

        var form = Consent.CompleteLoad()!;

        Assert.Equal(0, form.ShowCount);
        Assert.Same(form, _rig.Popup.ConsentForm);
        Assert.Empty(Consent.PendingLoads);
    }

    [Fact]
    public void With_no_form_available_no_form_is_loaded()
    {
        Consent.FormAvailable = false;
        StartSequence();

        Consent.CompleteUpdate();

        Assert.Equal(0, Consent.LoadCount);
    }

    public static TheoryData<string> FailingSteps => ["update", "load", "show"];

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void Every_platform_error_is_logged_at_error_level_and_ends_the_sequence(string step)
    {
        var error = new FormError(FormError.Network, $"The {step} broke.");
        StartSequence();

        if (step == "update")
        {
            Consent.CompleteUpdate(error);
        }
        else
        {
            Consent.CompleteUpdate();
            if (step == "load")
            {
                Consent.CompleteLoad(error);
            }
            else
            {
                // A failed show is reported through the form's dismissal, so the load has to
                // succeed first.
                Consent.CompleteLoad()!.Dismiss(error);
            }
        }

        Assert.Equal([$"Code 2: The {step} broke."], ConsentErrors());
        Assert.Empty(Consent.PendingLoads);
        // A failed update stops before any load; a failed load or show leaves the count at 1,
        // which proves there is no retry.
        Assert.Equal(step == "update" ? 0 : 1, Consent.LoadCount);
    }

    [Fact]
    public void The_sequence_runs_to_its_end_after_the_splash_scene_is_gone()
    {
        StartSequence();
        _rig.StepUntil(() => _rig.ActiveScene == "MainMenu");
        // The popup is already destroyed here, so the callbacks completed below must work without
        // a living component.
        Assert.True(_rig.Popup.IsDestroyed);

        Consent.CompleteUpdate();
        var form = Consent.CompleteLoad()!;
        form.Dismiss();
        Consent.ConsentStatus = ConsentStatus.Obtained;
        Consent.CompleteLoad();

        Assert.Equal(1, form.ShowCount);
        // The dismissal still caused a second load, and completing that one asked for no third.
        Assert.Equal(2, Consent.LoadCount);
        Assert.Empty(ConsentErrors());
    }

    private void StartSequence() => _rig.StepUntil(() => Consent.Requests.Count == 1);

    // Leaves out the short trace lines the ads controller's start writes at error level.
    private List<string> ConsentErrors() =>
        [.. _rig.Game.LogSink.Entries.Where(e => e.Level == LogLevel.Error && !e.Message.StartsWith("Request_", StringComparison.Ordinal)).Select(e => e.Message)];
}
