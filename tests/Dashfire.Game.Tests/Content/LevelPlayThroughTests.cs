using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>
/// The levels run with a scripted hand that only lines up with enemies and steps round stones: every
/// gap jumped by its trampoline, every flight landed, coins in the wallet.
/// </summary>
public sealed class LevelPlayThroughTests : IDisposable
{
    private const float FlightHeight = GlobalVariables.FlightHeight;

    private readonly TestGame _game = ShippedContent.CreateGame();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, int, bool> QueuedLevels => new()
    {
        // level, flight sections on its queue, whether it has jump trampolines (the first level has none)
        { "Level 1", 1, false },
        { "Level 2", 1, true },
        { "Level 3", 1, true },
    };

    [Theory]
    [MemberData(nameof(QueuedLevels))]
    public void Running_the_whole_queue_jumps_every_gap_flies_every_lane_and_fills_the_wallet(string level, int flights, bool trampolines)
    {
        var loads = 0;
        _game.World.Scenes.SceneLoaded += _ => loads++;
        _game.World.Boot(level);
        var takeOffs = 0;
        var landings = 0;
        var flying = false;
        var jumps = 0;
        var wasUp = false;
        var steer = new ScriptedSteer(_game);
        for (var frame = 0; frame < 60 * 240 && ChunksGenerator.Instance!.SpawnQueue.Count > 0; frame++)
        {
            steer.Steer();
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
        if (trampolines)
        {
            Assert.True(jumps >= 1, $"{level}: the runner never jumped a gap");
        }
        else
        {
            Assert.Equal(0, jumps);
        }

        var coins = PlayerGlobalResourcesManager.Instance!.CurrentResourcesAmount._coins;
        Assert.True(coins >= 20, $"{level}: only {coins} coins collected");
        Assert.Equal(coins, _game.Services.Saves.Load(Keys.Coins, -1));
        // The HUD's count and the win card's count of this level's coins: the wallet began empty, so both are all of them.
        var counters = new List<CoinCounter>();
        _game.World.FindObjectsOfType(counters);
        Assert.Equal(2, counters.Count);
        Assert.All(counters, counter => Assert.Equal(coins, counter.ShownCoins));
        var hud = Assert.Single(counters, counter => counter.Transform.Find("Amount") is not null);
        Assert.Equal($"{coins}", hud.Transform.Find("Amount")!.GameObject.GetComponent<Label>()!.Text);
        Assert.DoesNotContain(_game.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message != ChunksGenerator.EmptyQueueMessage);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void The_random_level_runs_four_minutes_without_falling_through_a_gap(int seed)
    {
        using var folder = new TempFolder();
        using var game = ShippedContent.CreateRandomLevelGame(folder, seed);
        game.World.Boot("Level 1");
        var steer = new ScriptedSteer(game);
        var lowest = float.MaxValue;
        var jumps = 0;
        var wasUp = false;
        var finished = false;
        void OnFinish(FinishAction.FinishType finish) => finished = true;
        FinishAction.ActivateFinishAction += OnFinish;
        for (var frame = 0; frame < 60 * 240 && !finished; frame++)
        {
            steer.Steer();
            game.Step();
            var height = Player.Instance!.Transform.Position.Y;
            lowest = MathF.Min(lowest, height);
            var up = height > 1f;
            jumps += up && !wasUp ? 1 : 0;
            wasUp = up;
        }

        FinishAction.ActivateFinishAction -= OnFinish;

        // Whatever the draw, the runner stays on the deck or in the air above it; a draw that
        // runs long meets gaps and coins on the way.
        Assert.True(lowest > -0.5f, $"seed {seed}: the runner fell to {lowest}");
        if (!finished)
        {
            Assert.True(jumps >= 1, $"seed {seed}: the runner never jumped");
            Assert.True(PlayerGlobalResourcesManager.Instance!.CurrentResourcesAmount._coins > 0, $"seed {seed}: no coin collected");
        }

        Assert.DoesNotContain(game.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
