/*
 * Exercises the camera manager and the Z-lock extension in small scenes built in code. The manager
 * tests add a level, boot it, raise the static camera notice and read back camera priorities,
 * which show who heard the notice: 1 for the requested camera, 0 for the other listed ones, the
 * starting value for those left alone. The lock tests run the extension both through whole frames
 * and by a direct call with a hand-made state. Scenes must be added before the boot, and cameras
 * can be looked up only once their scene has been built.
 */
using System.Numerics;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;
using static Dashfire.Game.CameraManager;

namespace Dashfire.Game.Tests.Camera;

public sealed class CameraManagerTests : IDisposable
{
    /// <summary>
    /// Differs from the 0 and 1 that a notice writes, so a camera still at 10 is known to be
    /// untouched.
    /// </summary>
    private const int DesignerPriority = 10;

    private readonly TestGame _game = new();
    /// <summary>
    /// Keyed by "scene/camera", so two levels can both have a "Runner" without one replacing the
    /// other.
    /// </summary>
    private readonly Dictionary<string, VirtualCamera> _cameras = [];

    public void Dispose() => _game.Dispose();

    /// <summary>A level with a main camera, the named virtual cameras and a manager listing the given roles.</summary>
    private void AddLevel(string sceneName, params (CameraType Type, string Camera)[] listed)
    {
        _game.AddScene(sceneName, scene =>
        {
            scene.CreateObject("Main Camera").AddComponent<MainCamera>();
            var presets = new List<CameraPreset>();
            foreach (var (type, name) in listed)
            {
                var camera = AddCamera(scene, $"{sceneName}/{name}", name);
                presets.Add(new CameraPreset(type, camera));
            }

            // The list goes in under the field's name as a string, so renaming the field in
            // CameraManager means changing it here too. List order follows the arguments, which
            // decides the first holder of a repeated role.
            Designer.Set(scene.CreateObject("Cameras").AddComponent<CameraManager>(), "_cameras", presets);
        });
    }

    private VirtualCamera AddCamera(SceneBuilder scene, string key, string name)
    {
        var cameraObject = scene.CreateObject(name);
        cameraObject.AddComponent<FollowOffsetBody>();
        cameraObject.AddComponent<CameraNoise>();
        var camera = cameraObject.AddComponent<VirtualCamera>();
        camera.Priority = DesignerPriority;
        _cameras[key] = camera;
        return camera;
    }

    private void AddThreeCameraLevel(string sceneName = "Level") => AddLevel(
        sceneName,
        (CameraType.RunnerCamera, "Runner"),
        (CameraType.FlightCamera, "Flight"),
        (CameraType.FightCamera, "Fight"));

    /// <summary>
    /// Results come in the order of the names asked for. A name that was never added throws a
    /// KeyNotFoundException instead of giving a default.
    /// </summary>
    private int[] Priorities(string sceneName, params string[] names) =>
        [.. names.Select(n => _cameras[$"{sceneName}/{n}"].Priority)];

    /// <summary>
    /// The empty row pins that booting alone moves no priority. The rows with several notices show
    /// that only the last one counts, even when it is repeated.
    /// </summary>
    public static TheoryData<CameraType[], int[]> Notices => new()
    {
        // notices in order; then the priorities of the runner, flight and fight cameras
        { [], [DesignerPriority, DesignerPriority, DesignerPriority] },
        { [CameraType.FightCamera], [0, 0, 1] },
        { [CameraType.FlightCamera], [0, 1, 0] },
        { [CameraType.FlightCamera, CameraType.RunnerCamera], [1, 0, 0] },
        { [CameraType.FightCamera, CameraType.RunnerCamera, CameraType.RunnerCamera], [1, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Each_notice_gives_the_requested_camera_priority_one_and_the_others_zero(CameraType[] notices, int[] expected)
    {
        AddThreeCameraLevel();
        _game.Boot();

        foreach (var type in notices)
        {
            RaiseChangeCamera(type);
        }

        Assert.Equal(expected, Priorities("Level", "Runner", "Flight", "Fight"));
    }

    [Fact]
    public void The_camera_system_shows_the_requested_camera()
    {
        AddThreeCameraLevel();
        _game.Boot();
        _game.Step();

        RaiseChangeCamera(CameraType.FightCamera);
        // The notice itself only changes priorities, so a frame is run before the live camera is
        // read.
        _game.Step();

        Assert.Same(_cameras["Level/Fight"], _game.World.Cameras.Live);
    }

    [Fact]
    public void With_only_a_runner_camera_listed_a_fight_notice_leaves_no_camera_at_one_and_unlisted_cameras_alone()
    {
        AddLevel("Level", (CameraType.RunnerCamera, "Runner"));
        _game.Boot();
        // This camera joins after the boot and is in no manager list. Its priority of 5 matches
        // neither 0, 1 nor 10, so any write to it would show.
        var unlisted = _game.World.Scenes.ActiveScene.RootObjects.Single(r => r.Name == "Main Camera").AddComponent<VirtualCamera>();
        unlisted.Priority = 5;

        RaiseChangeCamera(CameraType.FightCamera);

        // The runner camera drops to 0 although no listed camera can take over.
        Assert.Equal([0], Priorities("Level", "Runner"));
        Assert.Equal(5, unlisted.Priority);
    }

    [Fact]
    public void A_type_outside_the_enumeration_is_an_argument_error_and_changes_nothing()
    {
        AddThreeCameraLevel();
        _game.Boot();
        // Leaves the state at 0, 1, 0 first, so that a failing call which had already cleared the
        // priorities would be noticed below.
        RaiseChangeCamera(CameraType.FlightCamera);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => RaiseChangeCamera((CameraType)3));

        Assert.Equal("type", error.ParamName);
        Assert.Equal([0, 1, 0], Priorities("Level", "Runner", "Flight", "Fight"));
    }

    [Fact]
    public void After_the_level_is_replaced_only_the_new_level_manager_hears_the_notice()
    {
        AddThreeCameraLevel("Level 1");
        AddThreeCameraLevel("Level 2");
        _game.Boot("Level 1");
        // The notice is static and outlives a scene. A manager of Level 1 that still listened
        // would turn its cameras to 0, 0, 1 instead of leaving them at 10.
        _game.World.Scenes.LoadScene("Level 2");
        _game.Step();

        RaiseChangeCamera(CameraType.FightCamera);

        Assert.Equal([0, 0, 1], Priorities("Level 2", "Runner", "Flight", "Fight"));
        Assert.Equal([DesignerPriority, DesignerPriority, DesignerPriority], Priorities("Level 1", "Runner", "Flight", "Fight"));
    }

    [Fact]
    public void A_disabled_manager_does_not_listen_and_listens_once_again_when_enabled()
    {
        AddThreeCameraLevel();
        _game.Boot();
        var manager = _game.World.FindObjectOfType<CameraManager>()!;

        manager.Enabled = false;
        RaiseChangeCamera(CameraType.FightCamera);
        Assert.Equal([DesignerPriority, DesignerPriority, DesignerPriority], Priorities("Level", "Runner", "Flight", "Fight"));

        // Together with the first switch-off this makes two full cycles of disabling and enabling
        // before the flight notice.
        manager.Enabled = true;
        manager.Enabled = false;
        manager.Enabled = true;
        RaiseChangeCamera(CameraType.FlightCamera);
        Assert.Equal([0, 1, 0], Priorities("Level", "Runner", "Flight", "Fight"));
        Assert.Same(_cameras["Level/Flight"], manager.GetCamera(CameraType.FlightCamera));
    }

    [Fact]
    public void A_repeated_role_keeps_its_first_camera_and_is_reported()
    {
        AddLevel("Level", (CameraType.RunnerCamera, "Runner"), (CameraType.RunnerCamera, "Spare"), (CameraType.FightCamera, "Fight"));
        _game.Boot();

        RaiseChangeCamera(CameraType.RunnerCamera);

        // Spare keeps 10 rather than falling to 0: the repeated entry is left out of switching
        // altogether. The warning names it by its list index, 1.
        Assert.Equal([1, DesignerPriority, 0], Priorities("Level", "Runner", "Spare", "Fight"));
        Assert.True(_game.LogSink.Contains(LogLevel.Warning, "_cameras[1] repeats RunnerCamera"));
    }
}

public sealed class LockCameraZTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void After_the_body_stage_the_camera_Z_is_the_target_Z_plus_the_offset_and_X_and_Y_stay()
    {
        GameObject target = null!;
        VirtualCamera camera = null!;
        _game.AddScene("Level", scene =>
        {
            target = scene.CreateObject("Runner");
            target.Transform.Position = new Vector3(3f, 0f, 250f);
            var cameraObject = scene.CreateObject("Runner Camera");
            var body = cameraObject.AddComponent<FollowOffsetBody>();
            body.FollowOffset = new Vector3(2f, 5f, -8f);
            // Without damping the body reaches its goal in a single frame, so exact positions can
            // be compared after one step.
            body.Damping = Vector3.Zero;
            cameraObject.AddComponent<LockCameraZ>().m_TransformTarget = target.Transform;
            camera = cameraObject.AddComponent<VirtualCamera>();
            camera.Follow = target.Transform;
        });
        _game.Boot();

        _game.Step();
        // The body alone would give (3+2, 0+5, 250-8) = (5, 5, 242). The lock then replaces Z with
        // the target's 250 plus its own offset of 10, which the test leaves at its default.
        Assert.Equal(new Vector3(5f, 5f, 260f), camera.State.RawPosition);

        target.Transform.Position = new Vector3(-1f, 2f, 400f);
        _game.Step();
        // The same sum after a move: X is -1+2, Y is 2+5 and Z is 400+10.
        Assert.Equal(new Vector3(1f, 7f, 410f), camera.State.RawPosition);
    }

    /// <summary>
    /// The state starts at Z -4, so -4 means the stage left it alone and 260 means it was pinned to
    /// 250+10.
    /// </summary>
    [Theory]
    [InlineData(CameraStage.Body, 260f)]
    [InlineData(CameraStage.Aim, -4f)]
    [InlineData(CameraStage.Noise, -4f)]
    [InlineData(CameraStage.Finalize, -4f)]
    public void Only_the_body_stage_is_pinned(CameraStage stage, float expectedZ)
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 250f);
        var extension = new GameObject("Camera").AddComponent<LockCameraZ>();
        extension.m_TransformTarget = target.Transform;
        var state = CameraState.FromPose(new Vector3(7f, 8f, -4f), Quaternion.Identity, 60f);

        // No camera is passed, so this test also relies on the extension not touching that
        // argument while it has a target.
        extension.PostPipelineStage(null!, stage, ref state, 0.016f);

        Assert.Equal(new Vector3(7f, 8f, expectedZ), state.RawPosition);
    }

    [Fact]
    public void Without_a_target_the_camera_keeps_its_computed_position_and_the_fault_is_reported_once()
    {
        VirtualCamera camera = null!;
        _game.AddScene("Level", scene =>
        {
            var cameraObject = scene.CreateObject("Runner Camera");
            cameraObject.Transform.Position = new Vector3(1f, 2f, 3f);
            cameraObject.AddComponent<LockCameraZ>();
            camera = cameraObject.AddComponent<VirtualCamera>();
        });
        _game.Boot();

        // Three frames, so a fault reported on each frame would be counted three times instead of
        // once.
        _game.Step(3);

        Assert.Equal(new Vector3(1f, 2f, 3f), camera.State.RawPosition);
        Assert.Equal(1, _game.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("has no m_TransformTarget", StringComparison.Ordinal)));
    }
}
