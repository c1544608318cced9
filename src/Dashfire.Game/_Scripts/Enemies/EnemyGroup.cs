using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The root of an enemy group template: one wave. It counts its enemies down as each raises
/// <see cref="EnemyBase.OnDead"/>, announces itself cleared when the last one goes and is removed
/// two seconds later.
/// </summary>
public sealed class EnemyGroup : Component
{
    private const float ClearedLingerSeconds = 2f;
    private const float RemoveAllSeconds = 0.6f;

    [DesignerField]
    private List<EnemyBase> _enemies = [];

    private readonly Action<EnemyBase> _enemyIsKilled;

    public EnemyGroup() => _enemyIsKilled = EnemyIsKilled;

    /// <summary>Raised with the group when the last of its enemies is gone.</summary>
    public event Action<EnemyGroup>? OnenemyGroupIsCleared;

    /// <summary>The enemies still standing.</summary>
    public IReadOnlyList<EnemyBase> Enemies => _enemies;

    /// <summary>Shrinks every enemy away in half a second, then removes the group.</summary>
    public void DestroyAllEnemies()
    {
        foreach (var enemy in _enemies)
        {
            enemy.ShrinkAway();
        }

        World.Destroy(GameObject, RemoveAllSeconds);
    }

    protected override void Start()
    {
        _enemies.RemoveAll(static enemy => enemy is null);
        if (_enemies.Count == 0)
        {
            // A wave nobody can clear would hold the fight forever.
            Log.Error($"{nameof(EnemyGroup)} '{Transform.PathFromRoot}' has no enemies; it counts as cleared at once.");
            Cleared();
            return;
        }

        foreach (var enemy in _enemies)
        {
            enemy.OnDead += _enemyIsKilled;
        }
    }

    private void EnemyIsKilled(EnemyBase enemy)
    {
        // Enemies going down with the group itself (or with the scene) clear nothing.
        if (IsDestroyed)
        {
            return;
        }

        _enemies.Remove(enemy);
        enemy.OnDead -= _enemyIsKilled;
        if (_enemies.Count == 0)
        {
            Cleared();
        }
    }

    private void Cleared()
    {
        OnenemyGroupIsCleared?.Invoke(this);
        World.Destroy(GameObject, ClearedLingerSeconds);
    }
}
