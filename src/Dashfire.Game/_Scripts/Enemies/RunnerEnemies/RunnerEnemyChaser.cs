using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Steers a runner enemy at the player: each frame its mover's target is the player's X. A runner
/// the player dodged and left behind by <c>_giveUpDistance</c> falls away and dies, so its wave can end.
/// </summary>
public sealed class RunnerEnemyChaser : Component, IUpdatable
{
    [DesignerField(NotEmpty = true)]
    private RunnerEnemyBase _enemy = null!;

    [DesignerField]
    private float _giveUpDistance = 6f;

    private bool _gaveUp;

    public void Update()
    {
        if (_gaveUp || Player.Instance is not { } player)
        {
            return;
        }

        var target = player.Transform.Position;
        _enemy.MoverBase.SetNewTargetXPosition(new Vector3(target.X, 0f, 0f));
        if (Transform.Position.Z < target.Z - _giveUpDistance)
        {
            _gaveUp = true;
            _enemy.OnDeadHandler();
        }
    }
}
