using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;

namespace Dashfire.Game;

/// <summary>
/// Runs a fight: spawns the waves of the preset one enemy group at a time at the anchor, the first
/// <c>_spawnDelay</c> seconds after the fight starts and each next one that long after the previous
/// group was cleared; when the last is cleared the run returns to the runner stage. A win or a loss
/// removes every enemy still standing. A fight's groups may be copied ahead (<see cref="Prepare"/>),
/// over the frames after its gate's chunk comes, so a wave copies nothing in the middle of the fight.
/// </summary>
public sealed class EnemiesManager : SceneSingleton<EnemiesManager>, IFinishable
{
    [DesignerField(NotEmpty = true)]
    private Transform _staticEnemiesParent = null!;

    [DesignerField]
    private float _spawnDelay = 2f;

    private readonly List<EnemyGroup> _createdEnemyGroups = new(4);
    private readonly Action<EnemyGroup> _onGroupCleared;
    private LevelEnemyWavesPreset _currentEnemyWavesPreset;
    private WavePreparation _preparation = null!;
    private Routine _preparing = null!;
    private WaitThen _nextWave = null!;
    private Routine _waveDelay = null!;

    public EnemiesManager() => _onGroupCleared = OnGroupCleared;

    // Prepared groups wait under a holder of their own, switched off, made with the level.
    protected override void Awake()
    {
        base.Awake();
        var holder = new GameObject("Prepared Waves");
        holder.SetActive(false);
        World.Add(holder);
        _preparation = new WavePreparation(World, _staticEnemiesParent, holder.Transform);
        _preparing = CreateRoutine(new PreparationSteps(_preparation));
        _nextWave = NextWave();
        _waveDelay = CreateRoutine(_nextWave);
    }

    /// <summary>The spawned groups not cleared yet.</summary>
    public IReadOnlyList<EnemyGroup> CreatedEnemyGroups => _createdEnemyGroups;

    /// <summary>The waves still to come; empty while no fight runs.</summary>
    public IReadOnlyList<EnemyGroup> RemainingWaves => _currentEnemyWavesPreset.EnemyGroups;

    /// <summary>Starts a fight with these waves; the manager consumes the preset's own list.</summary>
    public void SetPreset(LevelEnemyWavesPreset levelEnemyWavesPreset)
    {
        _currentEnemyWavesPreset = levelEnemyWavesPreset;
        if (_currentEnemyWavesPreset.EnemyGroups.Count == 0)
        {
            // A fight with no waves could never end; the run goes on instead.
            Log.Error($"{nameof(EnemiesManager)} on '{Transform.PathFromRoot}' was given a fight with no enemy groups; the runner stage returns.");
            OnAllWavesArePassed();
            return;
        }

        SpawnWaveAfterDelay();
    }

    /// <summary>
    /// Returns a preset of its own with the waves of <paramref name="preset"/>, whose groups are
    /// copied over the coming frames, one a frame, switched off until their waves come; the missiles
    /// they will fire are made after them. A wave whose turn comes before its copy is copied then.
    /// A wave naming no template stays empty.
    /// </summary>
    public LevelEnemyWavesPreset Prepare(LevelEnemyWavesPreset preset)
    {
        var own = preset.WithOwnList();
        _preparation.Queue(own.EnemyGroups);
        RestartRoutine(_preparing);
        return own;
    }

    /// <summary>Removes the prepared copies of a fight that will never start.</summary>
    public void Discard(LevelEnemyWavesPreset prepared)
    {
        _preparation.Forget(prepared.EnemyGroups);
        foreach (var group in prepared.EnemyGroups)
        {
            if (group is not null && _preparation.IsCopy(group))
            {
                World.Destroy(group.GameObject);
            }
        }
    }

    public void StartActionOnWin() => DestroyAllEnemies();

    public void StartActionOnLose() => DestroyAllEnemies();

    // One wave's delay at a time is the rule, so the one routine is run again; a second asked for
    // while it waits (a wave passed over at its turn) gets one of its own.
    private void SpawnWaveAfterDelay()
    {
        if (!_waveDelay.IsRunning)
        {
            _nextWave.Reset();
            RestartRoutine(_waveDelay);
        }
        else
        {
            StartRoutine(NextWave());
        }
    }

    private void SpawnNextWave()
    {
        var waves = _currentEnemyWavesPreset.EnemyGroups;
        if (waves.Count == 0)
        {
            return;
        }

        var template = waves[0];
        waves.RemoveAt(0);
        if (template is null)
        {
            Log.Error($"{nameof(EnemiesManager)} on '{Transform.PathFromRoot}': a wave names no enemy group template; it is passed over.");
            ContinueAfter();
            return;
        }

        // A fight that came early finds some of its copies still to be made: this one is made now,
        // and the missiles of them all with it.
        _preparation.ReserveMissilesNow(waves);
        var group = _preparation.IsCopy(template) ? Bring(template) : World.Instantiate(template.GameObject, _staticEnemiesParent).GetComponent<EnemyGroup>()!;
        group.Transform.LocalPosition = Vector3.Zero;
        group.OnenemyGroupIsCleared += _onGroupCleared;
        _createdEnemyGroups.Add(group);
    }

    private EnemyGroup Bring(EnemyGroup prepared)
    {
        prepared.Transform.SetParent(_staticEnemiesParent, worldPositionStays: false);
        prepared.GameObject.SetActive(true);
        return prepared;
    }

    private void OnGroupCleared(EnemyGroup cleared)
    {
        cleared.OnenemyGroupIsCleared -= _onGroupCleared;
        if (IsDestroyed)
        {
            return;
        }

        ContinueAfter();
        _createdEnemyGroups.Remove(cleared);
    }

    private void ContinueAfter()
    {
        if (_currentEnemyWavesPreset.EnemyGroups.Count == 0)
        {
            OnAllWavesArePassed();
        }
        else
        {
            SpawnWaveAfterDelay();
        }
    }

    private void OnAllWavesArePassed()
    {
        _currentEnemyWavesPreset = default;
        GameStateSwitcher.SwitchGameState(GameState.RunnerStage);
    }

    /// <summary>One step of the copies a frame, until none is left.</summary>
    private sealed class PreparationSteps(WavePreparation preparation) : IEnumerator<Wait>
    {
        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => preparation.Step();

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }

    // The spawn delay, then the next wave.
    private WaitThen NextWave() => new(() => _spawnDelay, SpawnNextWave);

    private void DestroyAllEnemies()
    {
        foreach (var group in _createdEnemyGroups)
        {
            group.DestroyAllEnemies();
        }
    }
}
