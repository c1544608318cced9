using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>
/// The shipped levels played headless from start to portal with a scripted steer that lines the
/// character up with the nearest enemy and steps round stones: every fight starts, its waves come and fall, the run
/// returns to the runner stage, and the portal wins the level with health to spare.
/// </summary>
public sealed class FightPlaythroughTests : IDisposable
{
    // The random level draws its finish rarely and a fight now and then, so give it time.
    private const float LevelTimeLimitSeconds = 480f;

    private readonly TestGame _game = ShippedContent.CreateGame();
    private readonly ScriptedSteer _steer;
    private readonly List<string> _journal = [];
    private readonly Action<FinishAction.FinishType> _onFinish;

    public FightPlaythroughTests()
    {
        _steer = new ScriptedSteer(_game);
        _onFinish = finish => _journal.Add(finish.ToString());
        FinishAction.ActivateFinishAction += _onFinish;
    }

    public void Dispose()
    {
        FinishAction.ActivateFinishAction -= _onFinish;
        _game.Dispose();
    }

    // level, its fights: one each up to level 7, then two in most of the late levels
    public static TheoryData<int, int> Levels => new()
    {
        { 1, 1 }, { 2, 1 }, { 3, 1 }, { 4, 1 }, { 5, 1 }, { 6, 1 },
        { 7, 1 }, { 8, 2 }, { 9, 1 }, { 10, 2 }, { 11, 2 }, { 12, 2 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_plays_through_its_fights_to_the_portal_and_is_won(int level, int leastFights)
    {
        _game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, 2 + level);
        _game.World.Boot("Game");
        _game.Step();
        Assert.Equal($"Level {level}", _game.World.Scenes.ActiveScene.Name);

        var stage = GameState.RunnerStage;
        var groups = 0;
        EnemyGroup? lastGroup = null;
        for (var frame = 0; frame < LevelTimeLimitSeconds / TestGame.FrameTime && !_journal.Contains("Win") && !_journal.Contains("Lose"); frame++)
        {
            Steer();
            _game.Step();

            var now = ChunksGenerator.Instance!.CurrentSpawnType;
            if (now != stage)
            {
                _journal.Add(now == GameState.FightStage ? "fight" : "runner");
                stage = now;
            }

            var alive = EnemiesManager.Instance!.CreatedEnemyGroups;
            if (alive.Count > 0 && alive[^1] != lastGroup)
            {
                lastGroup = alive[^1];
                groups++;
                _journal.Add($"wave {lastGroup.Enemies.Count}");
            }
        }

        var journal = string.Join(", ", _journal);
        Assert.True(_journal.Count > 0 && _journal[^1] == "Win", $"level {level} did not end in a win: {journal}");
        // A level lasts 40 to 90 seconds of play, its fights included.
        Assert.InRange(_game.World.Time.TimeSinceStart, 40f, 90f);
        var fights = _journal.Count(entry => entry == "fight");
        Assert.True(fights >= leastFights, $"level {level} had {fights} fights: {journal}");
        Assert.Equal(fights, _journal.Count(entry => entry == "runner"));
        Assert.True(groups >= 2 * fights, $"level {level}: {journal}");
        Assert.True(Player.Instance!.PlayerStatsModule.CurrentHealth > 0f);
        Assert.Empty(EnemiesManager.Instance!.CreatedEnemyGroups);
    }

    [Fact]
    public void Running_out_of_health_in_a_fight_opens_the_lose_window_and_ends_the_fight()
    {
        _game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, 3);
        _game.World.Boot("Game");
        _game.Step();
        for (var frame = 0; frame < LevelTimeLimitSeconds / TestGame.FrameTime && EnemiesManager.Instance!.CreatedEnemyGroups.Count == 0; frame++)
        {
            Steer();
            _game.Step();
        }

        Assert.Equal(GameState.FightStage, ChunksGenerator.Instance!.CurrentSpawnType);
        var health = Player.Instance!.PlayerStatsModule;
        health.TakeDamage(health.CurrentHealth - 1f);

        // Standing in the enemies' line of fire, the character soon takes its last hit.
        for (var frame = 0; frame < 20f / TestGame.FrameTime && _journal.Count == 0; frame++)
        {
            Steer();
            _game.Step();
        }

        Assert.Equal(["Lose"], _journal);
        Assert.True(Shown("Lose Window"));
        Assert.False(Shown("Win Window"));

        // The enemies still standing shrink away with their group, and the loss stays the only finish.
        var standing = Assert.Single(EnemiesManager.Instance!.CreatedEnemyGroups);
        _game.StepSeconds(1);
        Assert.True(standing.IsDestroyed);
        Assert.DoesNotContain(standing, EnemiesManager.Instance.CreatedEnemyGroups);
        _game.StepSeconds(5);
        Assert.Equal(["Lose"], _journal);
        Assert.True(Shown("Lose Window"));
    }

    private bool Shown(string name) =>
        _game.World.Scenes.ActiveScene.RootObjects.First(root => root.Name == name).ActiveSelf;

    private void Steer() => _steer.Steer();
}
