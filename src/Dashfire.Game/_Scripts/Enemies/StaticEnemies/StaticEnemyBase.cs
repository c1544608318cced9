namespace Dashfire.Game;

/// <summary>An enemy that stays where its group placed it.</summary>
public sealed class StaticEnemyBase : EnemyBase;
