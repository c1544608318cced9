using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;

namespace Dashfire.Game;

/// <summary>An enemy's effect sets; either may be left out.</summary>
public sealed class EnemyFeedBackModule : Component
{
    [DesignerField]
    private FeedbackPlayer? _onDeathFeedbacks = null;

    [DesignerField]
    private FeedbackPlayer? _onTakenDamageFeedbacks = null;

    /// <summary>Played when the enemy dies.</summary>
    public FeedbackPlayer? OnDeathFeedbacks => _onDeathFeedbacks;

    /// <summary>Played when the enemy is hit.</summary>
    public FeedbackPlayer? OnTakenDamageFeedbacks => _onTakenDamageFeedbacks;
}
