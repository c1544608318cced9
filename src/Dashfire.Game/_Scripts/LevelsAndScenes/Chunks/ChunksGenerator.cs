using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Builds the level's track from chunk templates, end to end ahead of the player, keeping at most
/// three chunks alive. In the runner stage the next template comes from the level's queue (or, with
/// the queue switched off, from a weighted choice among the runner presets); in the fight stage it
/// is always a weighted choice among the fight presets, and the queue waits.
/// </summary>
public sealed class ChunksGenerator : SceneSingleton<ChunksGenerator>, IOnSceneLoaded
{
    /// <summary>The error logged for each runner-stage spawn once the queue has run out.</summary>
    public const string EmptyQueueMessage = "Chunks spawn queue is empty!";

    private const int MaxAliveChunks = 3;

    [DesignerField]
    private bool _spawnFromQueue = true;

    [DesignerField]
    private List<Chunk> _chunksSpawnQueueForThisScene = [];

    [DesignerField]
    private ChunkSpawnPreset[] _chunkPrefabs = [];

    [DesignerField]
    private ChunkSpawnPreset[] _fightChunkPrefabs = [];

    [DesignerField]
    private Transform _spawnPoint = null!;

    private readonly List<Chunk> _createdChunks = [];
    private GameState _currentSpawnType = GameState.RunnerStage;

    /// <summary>The spawned chunks still alive, oldest first.</summary>
    public IReadOnlyList<Chunk> CreatedChunks => _createdChunks;

    /// <summary>The queue entries not yet spawned, next first.</summary>
    public IReadOnlyList<Chunk> SpawnQueue => _chunksSpawnQueueForThisScene;

    /// <summary>Whether the runner stage plays the queue (a level of known length) rather than weighted random chunks.</summary>
    public bool SpawnFromQueue => _spawnFromQueue;

    /// <summary>The stage the next spawn serves.</summary>
    public GameState CurrentSpawnType => _currentSpawnType;

    protected override void Awake()
    {
        base.Awake();
        ReportDesignerFaults();
    }

    /// <summary>Builds the first two chunks: the first may not ask for a successor, the second may.</summary>
    public void OnSceneLoaded()
    {
        if (_spawnPoint is null)
        {
            Log.Error($"{nameof(ChunksGenerator)} on '{Transform.PathFromRoot}' has no _spawnPoint; the level has no track.");
            return;
        }

        var first = SpawnChunk(_spawnPoint, isCanSpawnChunks: false);
        if (first is null)
        {
            return;
        }

        SpawnChunk(first);
    }

    /// <summary>Spawns the successor of <paramref name="chunk"/> at its spawn point; null if nothing was spawned.</summary>
    public Chunk? SpawnChunk(Chunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        if (chunk.SpawnPoint is null)
        {
            Log.Error($"{nameof(Chunk)} '{chunk.Transform.PathFromRoot}' has no _spawnPoint, so nothing can follow it.");
            return null;
        }

        return SpawnChunk(chunk.SpawnPoint, isCanSpawnChunks: true);
    }

    /// <summary>Sets the stage the next spawn serves; the stage switch calls it.</summary>
    public void SetSpawnType(GameState spawnType) => _currentSpawnType = spawnType;

    /// <summary>
    /// The weighted walk over <paramref name="presets"/> for a roll between 0 and the sum of their
    /// weights. A preset is chosen when the roll is at most its weight; otherwise its weight is taken
    /// off the roll. Before the first chunk of the scene, presets that may not be first are passed
    /// over with the roll unchanged, so their share goes to the presets after them. If the walk runs
    /// out, the first preset is chosen, whether or not it may be first.
    /// </summary>
    public static ChunkSpawnPreset ChoosePreset(ReadOnlySpan<ChunkSpawnPreset> presets, float roll, bool anyChunkSpawned)
    {
        if (presets.IsEmpty)
        {
            throw new ArgumentException("There are no presets to choose from.", nameof(presets));
        }

        foreach (var preset in presets)
        {
            if (roll <= preset.SpawnChance)
            {
                if (preset.CanBeFirst || anyChunkSpawned)
                {
                    return preset;
                }
            }
            else
            {
                roll -= preset.SpawnChance;
            }
        }

        return presets[0];
    }

    private Chunk? SpawnChunk(Transform spawnPointPosition, bool isCanSpawnChunks)
    {
        var fromQueue = _spawnFromQueue && _currentSpawnType != GameState.FightStage;
        Chunk? template;
        if (fromQueue)
        {
            if (_chunksSpawnQueueForThisScene.Count == 0)
            {
                Log.Error(EmptyQueueMessage);
                return null;
            }

            template = _chunksSpawnQueueForThisScene[0];
        }
        else
        {
            template = GetRandomChunkPreset()?.ChunkPrefab;
        }

        if (template is null)
        {
            Log.Error($"{nameof(ChunksGenerator)} on '{Transform.PathFromRoot}': the {(fromQueue ? "next queue entry" : "chosen preset")} names no chunk template; nothing is spawned.");
            return null;
        }

        var copy = World.Instantiate(template.GameObject, spawnPointPosition.Position, Quaternion.Identity).GetComponent<Chunk>()!;
        _createdChunks.Add(copy);
        copy.CanSpawnNewChunk = isCanSpawnChunks;
        CheckForDestroyChunk();
        if (fromQueue)
        {
            _chunksSpawnQueueForThisScene.RemoveAt(0);
        }

        return copy;
    }

    private ChunkSpawnPreset? GetRandomChunkPreset()
    {
        var presets = _currentSpawnType switch
        {
            GameState.FightStage => _fightChunkPrefabs,
            GameState.RunnerStage => _chunkPrefabs,
            _ => throw new ArgumentOutOfRangeException("spawnType", _currentSpawnType, "The chunk generator serves only the runner and the fight stage."),
        };

        if (presets.Length == 0)
        {
            Log.Error($"{nameof(ChunksGenerator)} on '{Transform.PathFromRoot}' has no chunk presets for the {_currentSpawnType}; nothing is spawned.");
            return null;
        }

        var total = 0f;
        foreach (var preset in presets)
        {
            total += preset.SpawnChance;
        }

        var roll = Random.Range(0f, total);
        return ChoosePreset(presets, roll, anyChunkSpawned: _createdChunks.Count > 0);
    }

    // Faults a spawn would only meet later, reported while the level loads.
    private void ReportDesignerFaults()
    {
        for (var i = 0; i < _chunksSpawnQueueForThisScene.Count; i++)
        {
            if (_chunksSpawnQueueForThisScene[i] is null)
            {
                Log.Error($"{nameof(ChunksGenerator)} on '{Transform.PathFromRoot}': _chunksSpawnQueueForThisScene[{i}] names no chunk template; the track will end there.");
            }
        }
    }

    private void CheckForDestroyChunk()
    {
        if (_createdChunks.Count <= MaxAliveChunks)
        {
            return;
        }

        var oldest = _createdChunks[0];
        _createdChunks.RemoveAt(0);
        World.Destroy(oldest.GameObject);
    }

    /// <summary>One designer row of the weighted choice.</summary>
    public struct ChunkSpawnPreset
    {
        [DesignerField(NotEmpty = true)]
        private Chunk _chunkPrefab;

        [DesignerField]
        private bool _canBeFirst;

        [DesignerField(Min = 0)]
        private float _spawnChance;

        public ChunkSpawnPreset(Chunk chunkPrefab, bool canBeFirst, float spawnChance)
        {
            _chunkPrefab = chunkPrefab;
            _canBeFirst = canBeFirst;
            _spawnChance = spawnChance;
        }

        /// <summary>The template to copy.</summary>
        public readonly Chunk ChunkPrefab => _chunkPrefab;

        /// <summary>Whether the preset may be chosen while no chunk has been spawned yet in the scene.</summary>
        public readonly bool CanBeFirst => _canBeFirst;

        /// <summary>Relative weight in the choice; the weights need not add up to 1.</summary>
        public readonly float SpawnChance => _spawnChance;
    }
}
