using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>The player's mover: the common runner movement, plus the jump feedbacks.</summary>
public sealed class PlayerUnitMover : UnitMoverBase
{
    public override void MakeJump(float jumpHeight, float jumpRange, float jumpTime)
    {
        base.MakeJump(jumpHeight, jumpRange, jumpTime);
        var player = Player.Instance
            ?? throw new InvalidOperationException($"{nameof(PlayerUnitMover)} on '{Transform.PathFromRoot}' jumped, but the scene has no {nameof(Player)} to play the jump feedbacks.");
        player.PlayerFeedbacksModule.PlayOnJumpFeedbacks(jumpTime);
    }
}
