using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Routines;

namespace Dashfire.Game;

/// <summary>
/// The level's screen fader: uncovers the screen when the scene starts and covers it before the next
/// load. Level loads wait for <see cref="OnFaderPlayed"/>, raised at the end of either routine.
/// </summary>
public sealed class Fader : SceneSingleton<Fader>
{
    private const float FullFadeSeconds = 0.4f;
    private const float FromClosedSeconds = 0.2f;

    [DesignerField]
    private FeedbackPlayer? _faderFully = null;

    [DesignerField]
    private FeedbackPlayer? _faderFromClosed = null;

    /// <summary>
    /// Raised at the end of each fader routine. Handlers are never detached by the fader; each raise
    /// runs every handler attached so far in this scene.
    /// </summary>
    public event Action? OnFaderPlayed;

    protected override void Start() => PlayFaderFromClosed();

    /// <summary>Covers the screen; the notice follows after 0.4 s of game time.</summary>
    public void PlayFaderFully() => StartRoutine(Fade(_faderFully, FullFadeSeconds));

    /// <summary>Uncovers the screen; the notice follows after 0.2 s of game time.</summary>
    public void PlayFaderFromClosed() => StartRoutine(Fade(_faderFromClosed, FromClosedSeconds));

    // Game time on purpose: while the clock is stopped (the rating prompt) a requested load waits.
    private IEnumerator<Wait> Fade(FeedbackPlayer? effects, float seconds)
    {
        effects?.Play();
        yield return Wait.Seconds(seconds);
        OnFaderPlayed?.Invoke();
    }
}
