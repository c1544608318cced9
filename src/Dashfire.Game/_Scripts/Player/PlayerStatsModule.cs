namespace Dashfire.Game;

/// <summary>The player's health: the character's death loses the level, once per fatal hit.</summary>
public class PlayerStatsModule : UnitStatsModule
{
    public override void TakeDamage(float damage) => base.TakeDamage(damage);

    protected override void OnDeadHandler() => FinishAction.RaiseActivateFinishAction(FinishAction.FinishType.Lose);
}
