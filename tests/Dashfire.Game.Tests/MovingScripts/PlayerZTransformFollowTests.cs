/*
 * Checks that a follower copies the character's position along z, with or without its starting
 * distance, while its own x and y stay put. AddFollower places it at z 30 and keeps its transform
 * for the checks.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.MovingScripts;

public sealed class PlayerZTransformFollowTests : IDisposable
{
    private static readonly Vector3 FollowerStart = new(5f, 2f, 30f);

    private RunnerGame? _run;
    private Transform? _follower;

    public void Dispose() => _run?.Dispose();

    private void AddFollower(SceneBuilder scene, bool saveOffset)
    {
        var follower = scene.CreateObject("Follower");
        follower.Transform.Position = FollowerStart;
        Designer.Set(follower.AddComponent<PlayerZTransformFollow>(), "_saveOffset", saveOffset);
        _follower = follower.Transform;
    }

    public static TheoryData<bool, bool> Placements => new()
    {
        // keeps its offset, placed before the character in the scene
        { true, false },
        { false, false },
        { true, true },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_follower_stays_level_with_the_character_along_the_run_and_keeps_its_own_x_and_y(bool saveOffset, bool placedFirst)
    {
        // A standing character, moved by hand, so the order of the two frame steps does not matter.
        var mover = new MoverSettings { Speed = 0f, StartPosition = new Vector3(1f, 0f, 4f) };
        _run = placedFirst
            ? new RunnerGame(mover, decorateFirst: scene => AddFollower(scene, saveOffset))
            : new RunnerGame(mover, decorate: scene => AddFollower(scene, saveOffset));
        // The starting distance is 30 - 4 = 26. With it the follower stands at z 30 and then 76;
        // without it at 4 and then 50.
        var offset = saveOffset ? 26f : 0f;

        _run.Step();
        var afterFirstFrame = _follower!.Position;
        // Moves the character in x and y too, so a follower that copied more than z would fail.
        _run.Character.Position = new Vector3(-2f, 3f, 50f);
        _run.Step();

        Assert.Equal(new Vector3(FollowerStart.X, FollowerStart.Y, 4f + offset), afterFirstFrame);
        Assert.Equal(new Vector3(FollowerStart.X, FollowerStart.Y, 50f + offset), _follower.Position);
    }

    [Fact]
    public void A_follower_in_a_scene_without_a_character_says_so_and_stays_put()
    {
        // A bare game without a character; the field _run stays null here, which Dispose allows
        // for.
        using var game = new Dashfire.Testing.TestGame();
        game.AddScene("Empty", scene => AddFollower(scene, saveOffset: true)).Boot();

        game.Step(5);

        Assert.Equal(FollowerStart, _follower!.Position);
        Assert.True(game.LogSink.Contains(LogLevel.Error, "'Follower' has no Player"), "the follower should name itself and what it misses");
    }
}
