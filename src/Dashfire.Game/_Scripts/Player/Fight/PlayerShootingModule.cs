using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// The player's gun, on the object whose trigger volume is the firing range: it fires while at
/// least one enemy is inside the volume and stops when the last one leaves or dies. Missiles
/// still fly straight ahead; the range only decides whether to fire.
/// </summary>
public sealed class PlayerShootingModule : ShootingModuleBase, ITriggerListener
{
    private readonly List<EnemyBase> _enemiesNearby = new(8);
    private readonly Action<EnemyBase> _removeEnemy;

    public PlayerShootingModule() => _removeEnemy = RemoveEnemy;

    /// <summary>The enemies inside the firing range now.</summary>
    public IReadOnlyList<EnemyBase> EnemiesNearby => _enemiesNearby;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<EnemyBase>() is not { } enemy || _enemiesNearby.Contains(enemy))
        {
            return;
        }

        _enemiesNearby.Add(enemy);
        enemy.OnDead += _removeEnemy;
        CanShoot = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<EnemyBase>() is { } enemy)
        {
            RemoveEnemy(enemy);
        }
    }

    protected override void InitBullet(MissileBase currentBullet) => currentBullet.Init(true);

    private void RemoveEnemy(EnemyBase enemy)
    {
        _enemiesNearby.Remove(enemy);
        enemy.OnDead -= _removeEnemy;
        if (_enemiesNearby.Count == 0)
        {
            CanShoot = false;
        }
    }
}
