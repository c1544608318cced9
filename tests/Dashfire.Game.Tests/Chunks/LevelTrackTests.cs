/*
 * Plays the shipped levels with no input and checks that track and cameras hold up. Level names
 * come from the content's build list, and each test boots one of them with all scenes registered.
 * The first test steps through a minute while collecting chunks and checking log entries as they
 * appear; the second compares the live camera with the one the manager holds for each role.
 */
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Chunks;

/// <summary>Every level of the game's own content, run for a minute with the character on its own.</summary>
public sealed class LevelTrackTests : IDisposable
{
    private const double RunSeconds = 60;
    /// <summary>
    /// Entries before this index are not tested as levels, so adding or removing a scene ahead of
    /// them in the build list means changing this number.
    /// </summary>
    private const int FirstLevelBuildIndex = 3;

    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> Levels()
    {
        using var game = new TestGame();
        var (buildList, _) = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank()).LoadBuildList();
        var levels = new TheoryData<string>();
        for (var i = FirstLevelBuildIndex; i < buildList.Count; i++)
        {
            levels.Add(buildList[i].Name);
        }

        return levels;
    }

    private void Boot(string level)
    {
        var (buildList, errors) = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank()).LoadBuildList();
        // Broken content stops the test here, before it can surface as a puzzling fault during
        // play.
        Assert.Empty(errors);
        for (var i = 0; i < buildList.Count; i++)
        {
            _game.AddScene(buildList[i]);
        }

        ScenesManager.Bind(_game.World);
        _game.World.Boot(level);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_track_streams_ahead_with_three_chunks_alive_and_no_fault_before_its_queue_ends(string level)
    {
        Boot(level);
        var generator = ChunksGenerator.Instance!;
        Assert.Equal(2, generator.CreatedChunks.Count);

        // Keeps destroyed chunks too, so its size is the number ever built, while the live list
        // stops at three.
        var spawned = new HashSet<Chunk>();
        var faultsSeen = 0;
        var frames = (int)(RunSeconds / TestGame.FrameTime);
        for (var frame = 0; frame < frames; frame++)
        {
            _game.Step();
            spawned.UnionWith(generator.CreatedChunks);

            // The third trigger brings the fourth chunk; from then on exactly three stay alive.
            if (spawned.Count >= 4)
            {
                Assert.Equal(3, generator.CreatedChunks.Count);
            }

            var faults = _game.LogSink.Entries.Where(e => e.Level != LogLevel.Info).ToList();
            // The counter carries over between frames, so a fault is judged once, in the frame it
            // appears, against the queue length at that moment.
            for (; faultsSeen < faults.Count; faultsSeen++)
            {
                var fault = faults[faultsSeen];
                Assert.True(
                    (fault.Level == LogLevel.Error && fault.Message == ChunksGenerator.EmptyQueueMessage && generator.SpawnQueue.Count == 0)
                    // A short level reaches its portal within the minute; tests run with no analytics hook.
                    || (fault.Level == LogLevel.Warning && fault.Message.StartsWith("No GAInstance is live", StringComparison.Ordinal)),
                    $"{level}, frame {frame}: {fault.Level} \"{fault.Message}\" before the queue ended");
            }
        }

        // A minute at cruising speed passes more than ten 60-unit chunks, or reaches the end of the queue.
        Assert.True(spawned.Count >= 10 || generator.SpawnQueue.Count == 0, $"{level}: only {spawned.Count} chunks were built");
        var alive = generator.CreatedChunks;
        for (var i = 1; i < alive.Count; i++)
        {
            // Each chunk must start exactly where the one before it ends; the loop begins at 1
            // because the oldest has no live predecessor.
            Assert.Equal(alive[i - 1].SpawnPoint.Position, alive[i].Transform.Position);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_opens_on_its_runner_camera_behind_the_character_and_each_notice_switches_cameras(string level)
    {
        Boot(level);
        var manager = _game.World.FindObjectOfType<CameraManager>()!;
        var player = Player.Instance!;
        _game.StepSeconds(3);

        var runner = manager.GetCamera(CameraManager.CameraType.RunnerCamera);
        Assert.Same(runner, _game.World.Cameras.Live);
        var eye = _game.World.Cameras.Output.FinalPosition;
        // The track runs along +Z, so behind the character means a smaller Z.
        Assert.True(eye.Z < player.Transform.Position.Z && eye.Y > player.Transform.Position.Y, $"{level}: the camera at {eye} is not behind and above the character");

        // The runner camera is already live, so it comes last; asked for first, it would pass
        // without any switch.
        foreach (var type in new[] { CameraManager.CameraType.FightCamera, CameraManager.CameraType.FlightCamera, CameraManager.CameraType.RunnerCamera })
        {
            CameraManager.RaiseChangeCamera(type);
            _game.Step();
            // Without this, a missing camera and no live camera would both be null and count as
            // the same.
            Assert.NotNull(manager.GetCamera(type));
            Assert.Same(manager.GetCamera(type), _game.World.Cameras.Live);
        }
    }
}
