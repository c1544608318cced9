using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The waves of one fight: enemy group templates in wave order, one group per wave. Copies of the
/// record share the list, and the enemy manager consumes it from the front.
/// </summary>
public struct LevelEnemyWavesPreset
{
    [DesignerField]
    private List<EnemyGroup> _enemyGroups;

    public LevelEnemyWavesPreset(List<EnemyGroup> enemyGroups) => _enemyGroups = enemyGroups;

    /// <summary>The groups still to come, next first; an empty list for the empty record.</summary>
    public List<EnemyGroup> EnemyGroups => _enemyGroups ??= [];

    /// <summary>A record with a list of its own, for a trigger that must not consume its template's list.</summary>
    public readonly LevelEnemyWavesPreset WithOwnList() => new(_enemyGroups is null ? [] : [.. _enemyGroups]);
}
