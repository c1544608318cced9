using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>
/// The busiest frames of the game: the largest wave of the shipped content alive at the anchor,
/// both sides firing. Only the events of a fight may allocate — a volley's fresh missiles, a hit,
/// a death — never the frames between them.
/// </summary>
public sealed class SteadyFightFrameTests : IDisposable
{
    // A missile's start steps and its first trail points come on the frames after it is copied.
    private const int FramesSettlingAfterEvent = 3;

    // A new chunk's objects start on the frames after it is copied; their start steps may allocate.
    private const int FramesSettlingAfterSpawn = 10;

    private readonly TestGame _game = ShippedContent.CreateGame();

    public SteadyFightFrameTests()
    {
        _game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, 3);
        _game.World.Boot("Game");
    }

    public void Dispose() => _game.Dispose();

    private static void StartFight(EnemyGroup wave)
    {
        GameStateSwitcher.SwitchGameState(GameState.FightStage);
        EnemiesManager.Instance!.SetPreset(new LevelEnemyWavesPreset([wave]));
    }

    [Fact]
    public void Frames_between_shots_hits_and_deaths_of_the_largest_wave_allocate_nothing()
    {
        _game.StepSeconds(3);
        var library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank());
        var siege = library.LoadTemplate("templates/enemies/groups/siege.json").Value!.GetComponent<EnemyGroup>()!;

        // A first siege warms the physics' cell lists and the pools up to a fight's working size;
        // the second is measured while all seven of its enemies still stand.
        StartFight(siege);
        _game.StepSeconds(8);
        EnemiesManager.Instance!.StartActionOnWin();
        BulletContainer.Instance!.DestroyAllBullets(immediate: true);
        _game.StepSeconds(1);
        Assert.Empty(EnemiesManager.Instance.CreatedEnemyGroups);

        StartFight(siege);
        _game.StepSeconds(2.6);
        var group = Assert.Single(EnemiesManager.Instance.CreatedEnemyGroups);
        Assert.Equal(7, group.Enemies.Count);

        // Every health change is a hit, the player's included.
        var hits = 0;
        foreach (var enemy in group.Enemies)
        {
            enemy.StatsModule.OnHPChanged += _ => hits++;
        }

        Player.Instance!.PlayerStatsModule.OnHPChanged += _ => hits++;

        var missiles = BulletContainer.Instance!.Container;
        var steadyFrames = 0;
        var maxMissiles = 0;
        var framesSinceEvent = FramesSettlingAfterEvent;
        for (var frame = 0; frame < 60; frame++)
        {
            var missilesBefore = missiles.ChildCount;
            var newestBefore = missilesBefore > 0 ? missiles.GetChild(missilesBefore - 1) : null;
            var hitsBefore = hits;
            var tweensBefore = _game.World.Tweens.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            _game.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            maxMissiles = Math.Max(maxMissiles, missiles.ChildCount);
            var fightEvent = missiles.ChildCount != missilesBefore
                || (missiles.ChildCount > 0 && missiles.GetChild(missiles.ChildCount - 1) != newestBefore)
                || hits != hitsBefore
                || _game.World.Tweens.Count != tweensBefore;
            framesSinceEvent = fightEvent ? 0 : framesSinceEvent + 1;
            if (framesSinceEvent < FramesSettlingAfterEvent)
            {
                continue;
            }

            steadyFrames++;
            Assert.True(allocated == 0, $"frame {frame} (t = {_game.World.Time.TimeSinceStart:0.00} s, {missiles.ChildCount} missiles) allocated {allocated} B");
        }

        Assert.True(group.Enemies.Count >= 5, $"only {group.Enemies.Count} of the wave still stand");
        Assert.True(maxMissiles >= 10, $"only {maxMissiles} missiles were ever in flight");
        Assert.True(steadyFrames >= 10, $"only {steadyFrames} of 60 frames came between fight events");
    }

    // A first fight warms the physics' cell lists over the arena. After a siege, every list a
    // siege fills has grown already; after a smaller wave, the siege's larger volleys, health bars
    // and sounds must find the room its preparation made.
    [Theory]
    [InlineData("siege")]
    [InlineData("turrets-2")]
    public void Every_frame_of_a_prepared_wave_allocates_nothing_from_its_coming_through_its_volleys_hits_and_deaths(string firstWave)
    {
        _game.StepSeconds(3);
        var library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank());
        var siege = library.LoadTemplate("templates/enemies/groups/siege.json").Value!.GetComponent<EnemyGroup>()!;
        var first = library.LoadTemplate($"templates/enemies/groups/{firstWave}.json").Value!.GetComponent<EnemyGroup>()!;
        var manager = EnemiesManager.Instance!;

        StartPreparedFight(manager, first);
        _game.StepSeconds(8);
        manager.StartActionOnWin();
        BulletContainer.Instance!.DestroyAllBullets(immediate: true);
        _game.StepSeconds(1);

        // As a fight gate does when its chunk comes: the copies are made over the frames after, long
        // before the character reaches the gate.
        var prepared = manager.Prepare(new LevelEnemyWavesPreset([siege]));
        _game.Step(10);
        GameStateSwitcher.SwitchGameState(GameState.FightStage);
        manager.SetPreset(prepared);

        var hits = 0;
        var deaths = 0;
        var group = prepared.EnemyGroups[0];
        foreach (var enemy in group.Enemies)
        {
            enemy.StatsModule.OnHPChanged += _ => hits++;
            enemy.OnDead += _ => deaths++;
        }

        var missiles = BulletContainer.Instance.Container;
        var chunks = ChunksGenerator.Instance!;
        var volleys = 0;
        var measured = 0;
        var framesSinceSpawn = FramesSettlingAfterSpawn;
        for (var frame = 0; frame < 600; frame++)
        {
            var missilesBefore = missiles.ChildCount;
            var chunksBefore = chunks.CreatedChunks.Count;
            var oldestBefore = chunks.CreatedChunks[0];
            var before = GC.GetAllocatedBytesForCurrentThread();
            _game.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            volleys += missiles.ChildCount > missilesBefore ? 1 : 0;
            // The arena's chunks still come and go around the fight; those frames are the track's.
            var spawned = chunks.CreatedChunks.Count != chunksBefore || chunks.CreatedChunks[0] != oldestBefore;
            framesSinceSpawn = spawned ? 0 : framesSinceSpawn + 1;
            if (framesSinceSpawn < FramesSettlingAfterSpawn)
            {
                continue;
            }

            measured++;
            Assert.True(allocated == 0, $"frame {frame} (t = {_game.World.Time.TimeSinceStart:0.00} s, {missiles.ChildCount} missiles, {hits} hits, {deaths} deaths) allocated {allocated} B");
        }

        Assert.True(measured >= 500, $"only {measured} of 600 frames were clear of chunk spawns");
        Assert.True(volleys >= 20, $"only {volleys} volleys");
        Assert.True(hits >= 10, $"only {hits} hits");
        Assert.True(deaths >= 1, "no enemy died");
    }

    private static void StartPreparedFight(EnemiesManager manager, EnemyGroup wave)
    {
        var prepared = manager.Prepare(new LevelEnemyWavesPreset([wave]));
        GameStateSwitcher.SwitchGameState(GameState.FightStage);
        manager.SetPreset(prepared);
    }
}
