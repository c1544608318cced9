/*
 * Checks which virtual camera the world treats as live and where that puts the main camera. The
 * constructor boots a game whose scene holds one target, one main camera with a one-second linear
 * blend and two virtual cameras that follow the target, then steps once so that a camera is
 * already shown. Each test changes priorities or adds a camera, steps again, and reads the live
 * camera and the main camera's position. xUnit builds a new instance per test, so priorities
 * changed in one test do not reach another.
 */
using System.Numerics;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Cameras;

public sealed class CameraSystemTests : IDisposable
{
    private readonly TestGame _game = new();
    private MainCamera _main = null!;
    private VirtualCamera _runner = null!;
    private VirtualCamera _fight = null!;
    private GameObject _target = null!;

    public CameraSystemTests()
    {
        _game.AddScene("Level", scene =>
        {
            _target = scene.CreateObject("Target");
            _main = scene.CreateObject("Main Camera").AddComponent<MainCamera>();
            _main.BlendDuration = 1f;
            _main.BlendCurve = CameraBlendCurve.Linear;
            // The two offsets differ only in height, 5 against 20, so progress through a blend can
            // be read from Y alone.
            _runner = AddCamera(scene.CreateObject("Runner Camera"), new Vector3(0, 5, -10), priority: 10);
            _fight = AddCamera(scene.CreateObject("Fight Camera"), new Vector3(0, 20, -10), priority: 5);
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private VirtualCamera AddCamera(GameObject gameObject, Vector3 offset, int priority)
    {
        gameObject.AddComponent<FollowOffsetBody>().FollowOffset = offset;
        // Without damping the camera sits exactly at target plus offset, which leaves the blend as
        // the one thing that takes time.
        gameObject.GetComponent<FollowOffsetBody>()!.Damping = Vector3.Zero;
        var camera = gameObject.AddComponent<VirtualCamera>();
        camera.Follow = _target.Transform;
        camera.Priority = priority;
        return camera;
    }

    [Fact]
    public void The_highest_priority_camera_is_shown()
    {
        Assert.Same(_runner, _game.World.Cameras.Live);
        AssertClose(new Vector3(0, 5, -10), _main.Transform.Position);
    }

    [Fact]
    public void A_change_of_priority_blends_over_the_designer_duration()
    {
        _fight.Priority = 20;
        // Half of the one-second linear blend gives 5 + (20 - 5) * 0.5 = 12.5. One frame of 0.05 s
        // moves 0.75 units, so the tolerance of 0.8 allows for being one frame off.
        _game.StepSeconds(0.5, frameTime: 0.05f);

        Assert.Same(_fight, _game.World.Cameras.Live);
        AssertClose(new Vector3(0, 12.5f, -10), _main.Transform.Position, 0.8f);

        _game.StepSeconds(0.6, frameTime: 0.05f);
        AssertClose(new Vector3(0, 20, -10), _main.Transform.Position);
        Assert.False(_game.World.Cameras.IsBlending);
    }

    [Fact]
    public void Among_equal_priorities_the_most_recently_raised_camera_wins()
    {
        // Both assignments lower the value, so the tie is decided by which camera was assigned
        // last, not by which one rose.
        _fight.Priority = 1;
        _runner.Priority = 1;
        _game.Step();
        Assert.Same(_runner, _game.World.Cameras.Live);

        _runner.Priority = 0;
        _fight.Priority = 0;
        _game.Step();
        Assert.Same(_fight, _game.World.Cameras.Live);
    }

    [Fact]
    public void An_extension_that_overwrites_the_raw_position_after_the_body_stage_moves_the_final_camera()
    {
        var pinned = new GameObject("Pinned Camera");
        pinned.AddComponent<FollowOffsetBody>().FollowOffset = new Vector3(3, 4, -50);
        pinned.AddComponent<PinZ>();
        var camera = pinned.AddComponent<VirtualCamera>();
        camera.Follow = _target.Transform;
        _game.World.Add(pinned);
        camera.Priority = 100;
        // A cut lets a single step reach the final position, with no blend from the runner camera
        // mixed in.
        _main.BlendCurve = CameraBlendCurve.Cut;

        _target.Transform.Position = new Vector3(0, 0, 250);
        _game.Step();

        // X and Y come from the follow offset, while Z is 250 + 10 from PinZ; the offset's own -50
        // would have given 200.
        AssertClose(new Vector3(3, 4, 260), _main.Transform.Position);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private sealed class PinZ : CameraExtension
    {
        public override void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime)
        {
            // Acting after the body stage matters, because the body writes the position that this
            // replaces. Only Z changes.
            if (stage == CameraStage.Body && camera.Follow is not null)
            {
                state.RawPosition.Z = camera.Follow.Position.Z + 10f;
            }
        }
    }
}
