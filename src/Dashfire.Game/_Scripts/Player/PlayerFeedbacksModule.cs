using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Routines;

namespace Dashfire.Game;

/// <summary>
/// The player's effect sets for game moments. The other modules play them; only the jump pair is
/// timed here: the end-of-jump set plays when the jump's time has run out.
/// </summary>
public sealed class PlayerFeedbacksModule : Component
{
    [DesignerField(NotEmpty = true)]
    private FeedbackPlayer _onObstacleCollisionFeedbacks = null!;

    [DesignerField(NotEmpty = true)]
    private FeedbackPlayer _onLandedFeedbacks = null!;

    [DesignerField(NotEmpty = true)]
    private FeedbackPlayer _onFlightStartedFeedbacks = null!;

    [DesignerField(NotEmpty = true)]
    private FeedbackPlayer _onSpeedBoostedFeedbacks = null!;

    [DesignerField]
    private FeedbackPlayer? _onJumpStartFeedbacks = null;

    [DesignerField]
    private FeedbackPlayer? _onJumpFinishedFeedbacks = null;

    // Made once and replayed each jump, so a jump makes nothing.
    private Routine _jumpEnd = null!;
    private float _jumpTime;

    /// <summary>A stone obstacle hit the player, after the damage and the speed cut.</summary>
    public FeedbackPlayer OnObstacleCollisionFeedbacks => _onObstacleCollisionFeedbacks;

    /// <summary>The landing descent from flight has ended.</summary>
    public FeedbackPlayer OnLandedFeedbacks => _onLandedFeedbacks;

    /// <summary>Take-off into the flight lane begins.</summary>
    public FeedbackPlayer OnFlightStartedFeedbacks => _onFlightStartedFeedbacks;

    /// <summary>A speed zone boosted the player.</summary>
    public FeedbackPlayer OnSpeedBoostedFeedbacks => _onSpeedBoostedFeedbacks;

    /// <summary>A jump starts; optional.</summary>
    public FeedbackPlayer? OnJumpStartFeedbacks => _onJumpStartFeedbacks;

    /// <summary>The jump's time has run out; optional.</summary>
    public FeedbackPlayer? OnJumpFinishedFeedbacks => _onJumpFinishedFeedbacks;


    /// <summary>
    /// Plays the jump-start set now and the jump-end set <paramref name="jumpTime"/> seconds later.
    /// A jump still waiting for its end set loses it: only the latest jump ends with effects.
    /// </summary>
    public void PlayOnJumpFeedbacks(float jumpTime)
    {
        _onJumpStartFeedbacks?.Play();
        StopRoutine(_jumpEnd);
        _jumpTime = jumpTime;
        RestartRoutine(_jumpEnd);
    }

    protected override void Awake() => _jumpEnd = CreateRoutine(new WaitThen(() => _jumpTime, () => _onJumpFinishedFeedbacks?.Play()));

    // The engine keeps routines of a disabled component running; a disabled module plays nothing.
    protected override void OnDisable() => StopRoutine(_jumpEnd);
}
