using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;

namespace Dashfire.Game;

/// <summary>
/// Asks the player to rate the game. While shown after <see cref="Open"/> game time stands still;
/// <see cref="Rate"/> resumes it and opens the store page of the app (the prompt stays),
/// <see cref="Later"/> resumes it and hides the prompt. When the store page cannot be opened, the
/// optional notice shows for a moment instead, so the press is never silently lost.
/// </summary>
public sealed class RatePopup : Component
{
    private const float NoticeSeconds = 2.5f;

    [DesignerField]
    private GameObject? _storeUnavailableNotice = null;

    private Routine? _noticeRoutine;

    /// <summary>The store details page of an app: market://details?id=&lt;application id&gt;.</summary>
    public static string StoreAddress(string applicationId) => $"market://details?id={Uri.EscapeDataString(applicationId)}";

    public void Open()
    {
        Time.TimeScale = 0f;
        _storeUnavailableNotice?.SetActive(false);
        GameObject.SetActive(true);
    }

    public void Rate()
    {
        Time.TimeScale = 1f;
        var address = StoreAddress(World.App.ApplicationId);
        Log.Info($"Opening the store page: {address}");
        if (!World.App.OpenUrl(address))
        {
            ShowNotice();
        }
    }

    public void Later()
    {
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
    }

    protected override void Awake() => _storeUnavailableNotice?.SetActive(false);

    private void ShowNotice()
    {
        if (_storeUnavailableNotice is null || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        StopRoutine(_noticeRoutine);
        _noticeRoutine = StartRoutine(Notice(_storeUnavailableNotice));
    }

    private static IEnumerator<Wait> Notice(GameObject notice)
    {
        notice.SetActive(true);
        yield return Wait.RealSeconds(NoticeSeconds);
        notice.SetActive(false);
    }
}
