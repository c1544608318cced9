namespace Dashfire.Game;

/// <summary>Marks the object whose passing makes a track chunk ask for its successor.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1040:Avoid empty interfaces", Justification = "A marker that trigger volumes look for on the entering object.")]
public interface IChunkSpawnTriggerReason;
