using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>A real level, run headless: frames between chunk spawns allocate nothing.</summary>
public sealed class SteadyFrameTests : IDisposable
{
    private readonly TestGame _game = ShippedContent.CreateGame();

    public SteadyFrameTests()
    {
        _game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, 3);
        _game.World.Boot("Game");
    }

    public void Dispose() => _game.Dispose();

    // A new chunk's objects start on the frames after it is copied; their start steps may allocate.
    private const int FramesSettlingAfterSpawn = 10;

    // A pick-up, a take-off, a landing or a jump starts tweens and effects that run and end within half a second.
    private const int FramesSettlingAfterTrackEvent = 40;

    private static bool InFight() =>
        ChunksGenerator.Instance!.CurrentSpawnType == GameState.FightStage
        || EnemiesManager.Instance!.CreatedEnemyGroups.Count > 0
        || BulletContainer.Instance!.Container.ChildCount > 0;

    [Fact]
    public void Running_frames_of_the_first_level_allocate_nothing_except_around_a_chunk_spawn_and_in_its_fight()
    {
        // Warm up past two spawns: the first jit of every step, and the lists that grow to their working size.
        _game.StepSeconds(10);
        Assert.Equal("Level 1", _game.World.Scenes.ActiveScene.Name);

        var steadyFrames = 0;
        var unsteadyFramesLeft = 0;
        for (var frame = 0; frame < 1200; frame++)
        {
            var (allocated, track) = MeasuredStep();
            // The level's fight has steady-frame checks of its own.
            var spawned = track.Spawned || InFight();
            var trackEvent = track.PickedUp || track.TookOffLandedOrJumped;
            unsteadyFramesLeft = Math.Max(unsteadyFramesLeft - 1, Math.Max(spawned ? FramesSettlingAfterSpawn : 0, trackEvent ? FramesSettlingAfterTrackEvent : 0));
            if (unsteadyFramesLeft > 0)
            {
                continue;
            }

            steadyFrames++;
            Assert.True(allocated == 0, $"frame {frame} (t = {_game.World.Time.TimeSinceStart:0.00} s) allocated {allocated} B");
        }

        // Coins come every few units, so the pick-ups take most of the frames outside the fight.
        Assert.True(steadyFrames > 300, $"only {steadyFrames} of 1200 frames were clear of spawns, track events and the fight");
    }

    [Fact]
    public void A_coin_pick_up_frame_allocates_nothing()
    {
        _game.StepSeconds(10);

        var pickUps = 0;
        var framesSinceSpawn = FramesSettlingAfterSpawn;
        for (var frame = 0; frame < 1800; frame++)
        {
            var (allocated, track) = MeasuredStep();
            framesSinceSpawn = track.Spawned ? 0 : framesSinceSpawn + 1;
            // Only the pick-up itself: not a take-off, a landing or a jump on the same frame, nor the fight.
            if (!track.PickedUp || track.TookOffLandedOrJumped || InFight() || framesSinceSpawn < FramesSettlingAfterSpawn)
            {
                continue;
            }

            pickUps++;
            Assert.True(allocated == 0, $"the pick-up on frame {frame} (t = {_game.World.Time.TimeSinceStart:0.00} s, {PlayerGlobalResourcesManager.Instance!.CurrentResourcesAmount._coins} coins) allocated {allocated} B");
        }

        Assert.True(pickUps >= 10, $"only {pickUps} pick-ups were clear of other events");
    }

    // One frame, with what it allocated and what happened on the track during it.
    private (long Allocated, TrackEvents Track) MeasuredStep()
    {
        var wallet = PlayerGlobalResourcesManager.Instance!.CurrentResourcesAmount;
        var player = Player.Instance!;
        var chunks = ChunksGenerator.Instance!.CreatedChunks;
        var coinsBefore = wallet._coins;
        var flyingBefore = player.PlayerFlightModule.IsInFlightMode;
        var jumpingBefore = player.PlayerUnitMover.IsJumping;
        var chunksBefore = chunks.Count;
        var oldestBefore = chunks[0];
        var before = GC.GetAllocatedBytesForCurrentThread();
        _game.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        return (allocated, new TrackEvents(
            Spawned: chunks.Count != chunksBefore || chunks[0] != oldestBefore,
            PickedUp: wallet._coins != coinsBefore,
            TookOffLandedOrJumped: player.PlayerFlightModule.IsInFlightMode != flyingBefore || player.PlayerUnitMover.IsJumping != jumpingBefore));
    }

    private readonly record struct TrackEvents(bool Spawned, bool PickedUp, bool TookOffLandedOrJumped);
}
