using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Marks a level's root object and carries the one figure about the level as a whole: how long a
/// run of it is meant to take. Left at 0, the length is worked out from the chunk queue.
/// </summary>
public sealed class Level : Component
{
    /// <summary>A fight holds the run up for about this long beyond its chunks.</summary>
    public const float SecondsPerFight = 15f;

    /// <summary>How long a level that draws random chunks is played for when it names no length.</summary>
    public const float EndlessLevelSeconds = 60f;

    [DesignerField(Min = 0)]
    private float _designedSeconds = 0f;

    /// <summary>The designed length of a run in seconds; 0 when the level leaves it to the chunk queue.</summary>
    public float DesignedSeconds => _designedSeconds;

    /// <summary>
    /// The designed length, or when none is set: the queue's length at the cruising speed, plus
    /// <see cref="SecondsPerFight"/> for each fight gate on it. A level that draws random chunks has
    /// no end, and is given <see cref="EndlessLevelSeconds"/>.
    /// </summary>
    public static float LengthOf(Level? level, ChunksGenerator generator, float cruisingSpeed)
    {
        ArgumentNullException.ThrowIfNull(generator);
        if (level is { _designedSeconds: > 0f } designed)
        {
            return designed._designedSeconds;
        }

        if (!generator.SpawnFromQueue)
        {
            return EndlessLevelSeconds;
        }

        var distance = 0f;
        var fights = 0;
        var buffer = new List<FightTrigger>();
        void Count(Chunk chunk)
        {
            distance += chunk.SpawnPoint.LocalPosition.Z;
            buffer.Clear();
            chunk.GameObject.GetComponentsInChildren(buffer, includeInactive: true);
            fights += buffer.Count;
        }

        foreach (var chunk in generator.CreatedChunks)
        {
            Count(chunk);
        }

        foreach (var chunk in generator.SpawnQueue)
        {
            Count(chunk);
        }

        return (cruisingSpeed > 0f ? distance / cruisingSpeed : EndlessLevelSeconds) + (fights * SecondsPerFight);
    }
}
