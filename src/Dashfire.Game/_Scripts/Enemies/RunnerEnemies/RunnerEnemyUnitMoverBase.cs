namespace Dashfire.Game;

/// <summary>The mover of a runner enemy: the common runner movement, nothing of its own.</summary>
public sealed class RunnerEnemyUnitMoverBase : UnitMoverBase;
