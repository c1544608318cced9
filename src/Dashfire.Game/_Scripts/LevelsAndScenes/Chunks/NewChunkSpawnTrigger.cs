using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// On a trigger volume inside a chunk: when the player's collider enters it, the chunk asks for
/// its successor. Enemies, missiles and other moving things never make the track grow.
/// </summary>
public sealed class NewChunkSpawnTrigger : Component, ITriggerListener
{
    private Chunk? _chunk;
    private bool _missingChunkReported;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<IChunkSpawnTriggerReason>() is null)
        {
            return;
        }

        // A chunk spawned during a physics step can be entered before its start step has run.
        if (_chunk is null)
        {
            ResolveChunk();
        }

        _chunk?.CheckNewChunkSpawn();
    }

    public void OnTriggerExit(Collider other)
    {
    }

    protected override void Start() => ResolveChunk();

    private void ResolveChunk()
    {
        _chunk = GameObject.GetComponentInParent<Chunk>();
        if (_chunk is null && !_missingChunkReported)
        {
            _missingChunkReported = true;
            Log.Error($"{nameof(NewChunkSpawnTrigger)} on '{Transform.PathFromRoot}' has no {nameof(Chunk)} on its object or above it; it never extends the track.");
        }
    }
}
