using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>The player's mover: the common runner movement, plus the jump feedbacks.</summary>
public sealed class PlayerUnitMover : UnitMoverBase
{
    [DesignerField]
    private TouchPad? _touchPad = null;

    /// <summary>The touch pad that steers this mover; the pad finds the mover itself, so nothing here reads it.</summary>
    public TouchPad? TouchPad => _touchPad;

    // The character jumps in play, so its jump is made with it; an enemy's waits for its first jump.
    protected override void Start()
    {
        base.Start();
        PrepareJump();
    }

    public override void MakeJump(float jumpHeight, float jumpRange, float jumpTime)
    {
        base.MakeJump(jumpHeight, jumpRange, jumpTime);
        var player = Player.Instance
            ?? throw new InvalidOperationException($"{nameof(PlayerUnitMover)} on '{Transform.PathFromRoot}' jumped, but the scene has no {nameof(Player)} to play the jump feedbacks.");
        player.PlayerFeedbacksModule.PlayOnJumpFeedbacks(jumpTime);
    }
}
