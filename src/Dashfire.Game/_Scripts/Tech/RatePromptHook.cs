using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;

namespace Dashfire.Game;

/// <summary>
/// Asks for a rating where the designer placed it: list this object on the level's finish action
/// and, on the first win of that level, the prompt opens after a short pause (so the win window
/// shows first). It asks once per player; the preferences store remembers that it did, from the
/// moment the prompt is really shown (leaving during the pause does not use the one ask up).
/// </summary>
public sealed class RatePromptHook : Component, IFinishable
{
    /// <summary>Preferences key set to 1 once the prompt has been offered.</summary>
    public const string AskedPreferenceKey = "RatePromptAsked";

    [DesignerField(NotEmpty = true)]
    private RatePopup _ratePopup = null!;

    /// <summary>Real seconds between the win and the prompt.</summary>
    [DesignerField]
    private float _delay = 1.2f;

    private Routine? _pending;

    public bool WasAsked => World.Preferences.GetInt(AskedPreferenceKey) != 0;

    public void StartActionOnWin() => Ask();

    public void StartActionOnLose()
    {
    }

    /// <summary>Offers the prompt after the pause, unless it was offered before.</summary>
    public void Ask()
    {
        if (_ratePopup is null || WasAsked || _pending is { IsRunning: true })
        {
            return;
        }

        _pending = StartRoutine(OpenAfterDelay());
    }

    private IEnumerator<Wait> OpenAfterDelay()
    {
        // Real time: the win may already have slowed or stopped the game clock.
        yield return Wait.RealSeconds(_delay);
        World.Preferences.SetInt(AskedPreferenceKey, 1);
        _ratePopup.Open();
    }
}
