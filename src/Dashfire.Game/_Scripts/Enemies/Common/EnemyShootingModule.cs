namespace Dashfire.Game;

/// <summary>An enemy's gun: its enemy switches it on once it has fully appeared and removes it at its death.</summary>
public sealed class EnemyShootingModule : ShootingModuleBase
{
    protected override void InitBullet(MissileBase currentBullet) => currentBullet.Init(false);
}
