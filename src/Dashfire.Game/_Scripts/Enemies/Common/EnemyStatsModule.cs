using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>An enemy's health: at zero the bar shrinks away and the enemy runs its death.</summary>
public sealed class EnemyStatsModule : UnitStatsModule
{
    [DesignerField(NotEmpty = true)]
    private EnemyBase _linkedEnemy = null!;

    protected override void OnDeadHandler()
    {
        HealthBar.SetVisibility(false, false);
        _linkedEnemy.OnDeadHandler();
    }
}
