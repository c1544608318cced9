/*
 * Queues consent callbacks instead of running them, so a test decides when each answer arrives.
 * Update and LoadConsentForm append to separate queues; CompleteUpdate and CompleteLoad take the
 * oldest entry and run it before returning. A loaded form holds its own callback from Show until
 * Dismiss. Completions leave the status and form availability untouched, so a test sets those
 * before completing.
 */
using Dashfire.Engine.Services.Consent;

namespace Dashfire.Testing;

/// <summary>A consent platform whose completions the test delivers, with a status and form availability it sets.</summary>
public sealed class FakeConsentPlatform : IConsentPlatform
{
    public ConsentStatus ConsentStatus { get; set; } = ConsentStatus.Required;

    public bool FormAvailable { get; set; } = true;

    public List<ConsentRequestParameters> Requests { get; } = [];

    public List<Action<FormError?>> PendingUpdates { get; } = [];

    public List<Action<IConsentForm?, FormError?>> PendingLoads { get; } = [];

    public List<FakeConsentForm> Forms { get; } = [];

    /// <summary>
    /// Keeps the total of requested loads, which PendingLoads cannot give because it shrinks with
    /// each completion.
    /// </summary>
    public int LoadCount { get; private set; }

    public void Update(ConsentRequestParameters request, Action<FormError?> onUpdated)
    {
        Requests.Add(request);
        PendingUpdates.Add(onUpdated);
    }

    public bool IsConsentFormAvailable() => FormAvailable;

    public void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded)
    {
        LoadCount++;
        PendingLoads.Add(onLoaded);
    }

    public void CompleteUpdate(FormError? error = null) => TakeFirst(PendingUpdates)(error);

    /// <summary>Completes the oldest pending load: with a new form, or with <paramref name="error"/>.</summary>
    public FakeConsentForm? CompleteLoad(FormError? error = null)
    {
        var onLoaded = TakeFirst(PendingLoads);
        if (error is not null)
        {
            onLoaded(null, error);
            return null;
        }

        var form = new FakeConsentForm();
        // Listed before the callback runs, so code reacting inside it already finds the form here.
        Forms.Add(form);
        onLoaded(form, null);
        return form;
    }

    private static T TakeFirst<T>(List<T> pending)
    {
        if (pending.Count == 0)
        {
            throw new InvalidOperationException("Nothing is waiting for a completion.");
        }

        var first = pending[0];
        // Removed before the caller invokes it, so a callback that requests again queues behind
        // the remaining entries.
        pending.RemoveAt(0);
        return first;
    }
}

/// <summary>A consent form that stays up until the test dismisses it.</summary>
public sealed class FakeConsentForm : IConsentForm
{
    private Action<FormError?>? _onDismissed;

    public int ShowCount { get; private set; }

    public bool IsShowing => _onDismissed is not null;

    public void Show(Action<FormError?> onDismissed)
    {
        ShowCount++;
        _onDismissed = onDismissed;
    }

    public void Dismiss(FormError? error = null)
    {
        var onDismissed = _onDismissed ?? throw new InvalidOperationException("The form is not showing.");
        // Cleared first so the callback may call Show again; clearing afterwards would wipe the
        // newly stored callback.
        _onDismissed = null;
        onDismissed(error);
    }
}
