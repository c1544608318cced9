using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>The queued levels run with no hand on the controls: every gap jumped, every flight landed, coins in the wallet.</summary>
public sealed class LevelPlayThroughTests : IDisposable
{
    private const float FlightHeight = GlobalVariables.FlightHeight;

    private readonly TestGame _game = ShippedContent.CreateGame();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, int, int> QueuedLevels => new()
    {
        // level, flight sections on its queue, jumps made before the queue runs out (the first level has no trampoline)
        { "Level 1", 1, 0 },
        { "Level 2", 1, 1 },
        { "Level 3", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(QueuedLevels))]
    public void Running_the_whole_queue_straight_ahead_jumps_every_gap_flies_every_lane_and_fills_the_wallet(string level, int flights, int jumpsMade)
    {
        var loads = 0;
        _game.World.Scenes.SceneLoaded += _ => loads++;
        _game.World.Boot(level);
        var takeOffs = 0;
        var landings = 0;
        var flying = false;
        var jumps = 0;
        var wasUp = false;
        for (var frame = 0; frame < 60 * 100 && ChunksGenerator.Instance!.SpawnQueue.Count > 0; frame++)
        {
            _game.Step();
            var height = Player.Instance!.Transform.Position.Y;
            if (!flying && height >= FlightHeight - 1e-3f)
            {
                flying = true;
                takeOffs++;
            }
            else if (flying && height <= 1e-3f)
            {
                flying = false;
                landings++;
            }

            var up = !flying && height > 1f && height < FlightHeight - 1f && Player.Instance.PlayerFlightModule.IsInFlightMode == false;
            jumps += up && !wasUp ? 1 : 0;
            wasUp = up;
        }

        _game.StepSeconds(5);

        Assert.Equal(1, loads);
        Assert.Empty(ChunksGenerator.Instance!.SpawnQueue);
        Assert.Equal(flights, takeOffs);
        Assert.Equal(flights, landings);
        Assert.Equal(jumpsMade, jumps);
        var coins = PlayerGlobalResourcesManager.Instance!.CurrentResourcesAmount._coins;
        Assert.True(coins >= 20, $"{level}: only {coins} coins collected");
        Assert.Equal(coins, _game.Services.Saves.Load(Keys.Coins, -1));
        var counter = _game.World.FindObjectOfType<CoinCounter>()!;
        Assert.Equal($"{coins}", counter.Transform.Find("Amount")!.GameObject.GetComponent<Label>()!.Text);
        Assert.DoesNotContain(_game.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message != ChunksGenerator.EmptyQueueMessage);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void The_random_level_runs_two_minutes_straight_ahead_without_falling_through_a_gap(int seed)
    {
        using var folder = new TempFolder();
        using var game = ShippedContent.CreateRandomLevelGame(folder, seed);
        game.World.Boot("Level 1");
        var lowest = float.MaxValue;
        var jumps = 0;
        var wasUp = false;
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            game.Step();
            var height = Player.Instance!.Transform.Position.Y;
            lowest = MathF.Min(lowest, height);
            var up = height > 1f;
            jumps += up && !wasUp ? 1 : 0;
            wasUp = up;
        }

        // Whatever the draw, a runner going straight ahead stays on the deck or in the air above it.
        Assert.True(lowest > -0.5f, $"seed {seed}: the runner fell to {lowest}");
        Assert.True(jumps >= 1, $"seed {seed}: the runner never jumped");
        Assert.True(PlayerGlobalResourcesManager.Instance!.CurrentResourcesAmount._coins > 0, $"seed {seed}: no coin collected");
        Assert.DoesNotContain(game.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
