using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// The root of a track chunk template. The root sits at the start of the piece, unrotated; the
/// spawn point marks its far end, where the next chunk begins. A chunk asks the generator for its
/// successor at most once.
/// </summary>
public sealed class Chunk : Component
{
    [DesignerField]
    private Transform _spawnPoint = null!;

    [DesignerField]
    private Collider _newChunkSpawnTrigger = null!;

    /// <summary>The far end of the chunk; the next chunk's origin goes to its world position.</summary>
    public Transform SpawnPoint => _spawnPoint;

    /// <summary>The chunk's spawn-trigger volume, as the designers linked it.</summary>
    public Collider SpawnTriggerVolume => _newChunkSpawnTrigger;

    /// <summary>Whether the chunk may still request its successor; the generator sets it at spawn.</summary>
    public bool CanSpawnNewChunk { get; set; }

    /// <summary>Requests the successor if this chunk still may, and gives up the right either way.</summary>
    public void CheckNewChunkSpawn()
    {
        if (!CanSpawnNewChunk)
        {
            return;
        }

        // Given up before the request, so a request that fails cannot be repeated by the next pass.
        CanSpawnNewChunk = false;
        var generator = ChunksGenerator.Instance;
        if (generator is null)
        {
            Log.Error($"{nameof(Chunk)} '{Transform.PathFromRoot}' asked for its successor, but the scene has no {nameof(ChunksGenerator)}.");
            return;
        }

        generator.SpawnChunk(this);
    }
}
