using BenchmarkDotNet.Attributes;
using Dashfire.Game;
using Dashfire.Testing;

namespace Dashfire.Benchmarks;

/// <summary>
/// The autoplay bot's share of a frame on the first shipped level: one look ahead, one decision
/// over the row of positions (deck probes included) and one move of its finger, in the runner
/// stage and in the fight.
/// </summary>
[MemoryDiagnoser]
public class AutoplayBenchmarks
{
    private TestGame _runner = null!;
    private TestGame _fight = null!;
    private AutoplayBot _runnerBot = null!;
    private AutoplayBot _fightBot = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_runner, _runnerBot) = PlayUntil(static () => ChunksGenerator.Instance!.CurrentSpawnType == GameState.RunnerStage && Player.Instance!.Transform.Position.Z > 100f);
        (_fight, _fightBot) = PlayUntil(static () => EnemiesManager.Instance!.CreatedEnemyGroups.Count > 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        _fight.Dispose();
    }

    [Benchmark]
    public float Bot_frame_in_the_runner_stage()
    {
        _runnerBot.Update();
        return _runnerBot.TargetX;
    }

    [Benchmark]
    public float Bot_frame_in_a_fight()
    {
        _fightBot.Update();
        return _fightBot.TargetX;
    }

    private static (TestGame Game, AutoplayBot Bot) PlayUntil(Func<bool> reached)
    {
        var game = new TestGame();
        var (buildList, errors) = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank()).LoadBuildList();
        if (errors.Count > 0)
        {
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        }

        for (var i = 0; i < buildList.Count; i++)
        {
            game.AddScene(buildList[i]);
        }

        ScenesManager.Bind(game.World);
        var bot = AutoplayBot.StartIn(game.World, handBackOnInput: false);
        game.Boot("Level 1");
        for (var frame = 0; frame < 60 * 60 && !reached(); frame++)
        {
            game.Step();
        }

        return reached() ? (game, bot) : throw new InvalidOperationException("The level never reached the moment to measure.");
    }
}
