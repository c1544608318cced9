using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// An enemy that runs on the track with a mover of its own, so speed zones and the floor check act
/// on it as on the player. It does not jump, and with no floor under it, it dies.
/// </summary>
public sealed class RunnerEnemyBase : EnemyBase, IMovable
{
    [DesignerField]
    private UnitAnimatorBase? _animatorBase = null;

    [DesignerField(NotEmpty = true)]
    private UnitMoverBase _moverBase = null!;

    public UnitAnimatorBase? AnimatorBase => _animatorBase;

    public UnitMoverBase MoverBase => _moverBase;

    /// <summary>Raises the current speed by a fraction, at most to the mover's ceiling.</summary>
    public void AddSpeedForTime(float extraAcceleration) => _moverBase.AddSpeedForTime(extraAcceleration);

    /// <summary>Lowers the current speed by a fraction; a fraction above 1 stops it rather than turning it round.</summary>
    public void DecreaseSpeedForTime(float decreaseSpeed) => _moverBase.DecreaseSpeedForTime(decreaseSpeed);

    public void MakeJump(float jumpHeight, float jumpRange, float jumpTime) =>
        throw new NotImplementedException($"Runner enemy '{Transform.PathFromRoot}' does not jump.");

    public void OnFallHandler() => OnDeadHandler();
}
