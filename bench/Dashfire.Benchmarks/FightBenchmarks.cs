using BenchmarkDotNet.Attributes;
using Dashfire.Game;
using Dashfire.Testing;

namespace Dashfire.Benchmarks;

/// <summary>
/// One second of the heaviest fight of the shipped content: the seven enemies of the siege wave
/// standing, both sides firing, missiles created per volley, hits and deaths. Reported per frame.
/// Each iteration clears the last siege and lines up a fresh one, so every second measured is
/// the same opening second of the wave.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(15)]
[MedianColumn]
public class FightBenchmarks
{
    private const int FramesPerSecond = 60;
    private const float SecondsUntilTheWaveStands = 2.6f;

    private TestGame _game = null!;
    private EnemyGroup _siege = null!;
    private Action<FinishAction.FinishType> _onFinish = null!;
    private FinishAction.FinishType? _finished;

    [GlobalSetup]
    public void Setup()
    {
        _game = new TestGame();
        var library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank());
        var (buildList, errors) = library.LoadBuildList();
        if (errors.Count > 0)
        {
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        }

        for (var i = 0; i < buildList.Count; i++)
        {
            _game.AddScene(buildList[i]);
        }

        ScenesManager.Bind(_game.World);
        _onFinish = finish => _finished = finish;
        FinishAction.ActivateFinishAction += _onFinish;

        _game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, 3);
        _game.World.Boot("Game");
        _game.StepSeconds(3);
        var siege = library.LoadTemplate("templates/enemies/groups/siege.json");
        _siege = siege.Value?.GetComponent<EnemyGroup>() ?? throw new InvalidOperationException(string.Join(Environment.NewLine, siege.Errors));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FinishAction.ActivateFinishAction -= _onFinish;
        _game.Dispose();
    }

    [IterationSetup]
    public void LineUpTheSiege()
    {
        if (_finished is { } finish)
        {
            throw new InvalidOperationException($"The level ended ({finish}) during the fight; the figures would not be a fight's.");
        }

        var enemies = EnemiesManager.Instance!;
        enemies.StartActionOnWin();
        BulletContainer.Instance!.DestroyAllBullets(immediate: true);
        var player = Player.Instance!.PlayerStatsModule;
        player.Heal(player.MaxHealth);

        GameStateSwitcher.SwitchGameState(GameState.FightStage);
        enemies.SetPreset(new LevelEnemyWavesPreset([_siege]));
        _game.StepSeconds(SecondsUntilTheWaveStands);
        if (enemies.CreatedEnemyGroups.Count != 1 || enemies.CreatedEnemyGroups[0].Enemies.Count != 7)
        {
            throw new InvalidOperationException("The siege did not stand at the start of the measured second.");
        }
    }

    /// <summary>One frame of the siege's first second: game logic, physics, missiles and effects.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerSecond)]
    public void Frame_of_the_heaviest_fight() => _game.Step(FramesPerSecond);
}
