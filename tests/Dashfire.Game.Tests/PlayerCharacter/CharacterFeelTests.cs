/*
 * Plays short jumps, boosts, stops and flights in a stepped game, and checks the animation state,
 * the speed lines and the camera position that result. Each test calls Run first: it builds the
 * game, hands it Decorate to add the model, trail and camera objects, and steps two frames.
 * Decorate leaves the new components in the fields the tests read, so those fields are null until
 * Run has been called. A second class covers how a level's own pace replaces the mover's cruising
 * speed.
 */
using System.Numerics;
using Dashfire.Engine.Animation;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Scenes;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.PlayerCharacter;

/// <summary>The character's body language and the camera's framing of it: poses, speed lines, jump framing.</summary>
public sealed class CharacterFeelTests : IDisposable
{
    /// <summary>
    /// At 0.02 seconds a frame, 50 frames make one second of game time; StepSeconds relies on this
    /// to turn durations into frame counts.
    /// </summary>
    private const float FrameTime = 0.02f;

    private RunnerGame? _run;
    private Animator _animator = null!;
    private UnitPoseAnimator _poses = null!;
    private SpeedLines _lines = null!;
    private TrailRenderer _trail = null!;
    private Transform _model = null!;
    private VirtualCamera _camera = null!;
    private JumpFraming _framing = null!;

    public void Dispose() => _run?.Dispose();

    /// <summary>
    /// The two frames stepped here let the new components update, so the camera already holds its
    /// resting state when a test reads it. Call it once a test: a second call would replace _run
    /// and leave the earlier game undisposed.
    /// </summary>
    private RunnerGame Run(MoverSettings? settings = null)
    {
        _run = new RunnerGame(settings ?? new MoverSettings { Speed = 10f, InitialSpeed = 10f }, decorate: Decorate);
        _run.Step(2, FrameTime);
        return _run;
    }

    /// <summary>
    /// Needs the "Player" root to be in the scene already, and throws from First if it is not. The
    /// private fields of the components are filled by name through Designer.Set, so renaming such a
    /// field breaks this setup at run time, not at compile time.
    /// </summary>
    private void Decorate(SceneBuilder scene)
    {
        var root = scene.Roots.First(o => o.Name == "Player");
        var mover = root.GetComponent<PlayerUnitMover>()!;

        var model = scene.CreateObject("Model", root.Transform);
        _model = model.Transform;
        _animator = model.AddComponent<Animator>();
        foreach (var name in new[] { "Run", "Tuck", "Fly", "Stand" })
        {
            // Only "Run" loops; the other three states play through once in half a second.
            _animator.AddState(new AnimatorState(name) { Duration = 0.5f, Loop = name == "Run" });
        }

        model.AddComponent<SomersaultPivot>();
        _poses = root.AddComponent<UnitPoseAnimator>();
        Designer.Set(_poses, "_animator", _animator);
        Designer.Set(_poses, "_mover", mover);
        Designer.Set(_poses, "_flightModule", root.GetComponent<PlayerFlightModule>());

        _trail = scene.CreateObject("Line", root.Transform).AddComponent<TrailRenderer>();
        _lines = root.AddComponent<SpeedLines>();
        Designer.Set(_lines, "_mover", mover);
        Designer.Set(_lines, "_lines", new List<TrailRenderer> { _trail });

        scene.CreateObject("Main Camera").AddComponent<MainCamera>();
        var cameraObject = scene.CreateObject("Runner Camera");
        var body = cameraObject.AddComponent<FollowOffsetBody>();
        body.FollowOffset = new Vector3(0f, 6f, -8f);
        // Without damping the camera sits exactly at its offset from the character, which lets a
        // test compare positions with fixed numbers instead of waiting for a lag to die out.
        body.Damping = Vector3.Zero;
        var lockZ = cameraObject.AddComponent<LockCameraZ>();
        lockZ.m_ZPositionOffset = -8f;
        lockZ.m_TransformTarget = root.Transform;
        _framing = cameraObject.AddComponent<JumpFraming>();
        Designer.Set(_framing, "_mover", mover);
        // Zero for the same reason; the smoothness test puts a real damping value back after Run.
        Designer.Set(_framing, "_damping", 0f);
        _camera = cameraObject.AddComponent<VirtualCamera>();
        _camera.Follow = root.Transform;
    }

    /// <summary>
    /// Rounds because 0.02 has no exact float value, so the quotient is rarely whole; 0.5 seconds
    /// comes to 25 frames. Run must have been called, or _run is null.
    /// </summary>
    private void StepSeconds(double seconds) => _run!.Step((int)Math.Round(seconds / FrameTime), FrameTime);

    [Fact]
    public void The_pose_follows_what_the_character_does_run_jump_fly_and_stop()
    {
        var run = Run();
        var seen = new List<string?> { _animator.CurrentState };

        // A jump takes two seconds, so the sample after 0.5 s falls in the air and the one 2 s
        // later, at 2.5 s, falls after the landing.
        run.Player.MakeJump(3f, 20f, 2f);
        StepSeconds(0.5);
        seen.Add(_animator.CurrentState);
        StepSeconds(2);
        seen.Add(_animator.CurrentState);
        run.Player.SwitchFlightMode(true);
        StepSeconds(0.1);
        seen.Add(_animator.CurrentState);
        // A jump in flight keeps the flight pose: the plane is what the player sees.
        run.Player.MakeJump(3f, 20f, 2f);
        StepSeconds(0.1);
        seen.Add(_animator.CurrentState);
        // The win comes before flight is switched off, so the character is already stopped when
        // the flight pose ends and it falls to "Stand" instead of back to "Run".
        run.Player.StartActionOnWin();
        run.Player.SwitchFlightMode(false);
        StepSeconds(2.5);
        seen.Add(_animator.CurrentState);

        Assert.Equal(["Run", "Tuck", "Run", "Fly", "Fly", "Stand"], seen);
    }

    /// <summary>
    /// The pace is current speed over cruising speed, held between 0.6 and 2. From a cruise of 10,
    /// a boost of 0.5 gives 15 / 10 = 1.5, a boost of 3 gives 40 / 10 = 4 and is capped at 2, and a
    /// cut of 0.8 gives 2 / 10 = 0.2 and is raised to 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f)]
    [InlineData(3f, 2f)]
    [InlineData(-0.8f, 0.6f)]
    public void The_run_cycle_keeps_pace_with_the_speed_within_its_bounds(float speedChange, float pace)
    {
        var run = Run();

        if (speedChange > 0f)
        {
            run.Player.AddSpeedForTime(speedChange);
        }
        else
        {
            run.Player.DecreaseSpeedForTime(-speedChange);
        }

        // One very short frame lets the pose read the changed speed before that speed has had time
        // to ease back towards 10.
        run.Step(1, 0.0001f);

        Assert.Equal("Run", _animator.CurrentState);
        Assert.Equal(pace, _animator.Speed, 0.01f);
    }

    [Fact]
    public void Speed_lines_show_while_boosted_and_go_once_the_speed_has_eased_back()
    {
        var run = Run(new MoverSettings { Speed = 10f, InitialSpeed = 10f, Acceleration = 2f, Deceleration = 2f });
        // Taken before the boost and kept in a local, because both properties change as the game
        // is stepped further.
        var atCruise = _lines.IsShowing || _trail.Emitting;

        run.Player.AddSpeedForTime(0.5f);
        run.Step(1, FrameTime);
        var boosted = _lines.IsShowing && _trail.Emitting;
        StepSeconds(3);

        Assert.False(atCruise);
        Assert.True(boosted);
        Assert.False(_trail.Emitting);
    }

    [Fact]
    public void Speed_lines_stop_when_the_character_is_stopped_at_speed()
    {
        var run = Run();
        run.Player.AddSpeedForTime(1f);
        run.Step(1, FrameTime);

        // The boost is one frame old here and the speed is still high, so the lines must react to
        // the stop itself and not to the speed easing back.
        run.Player.StartActionOnLose();
        run.Step(1, FrameTime);

        Assert.False(_trail.Emitting);
    }

    [Fact]
    public void A_jump_lifts_the_camera_part_way_and_draws_it_back_then_settles_where_it_was()
    {
        var run = Run();
        // Measured relative to the character, so the forward run between samples drops out and
        // only the framing is left.
        var before = _camera.State.RawPosition - run.Character.Position;

        run.Player.MakeJump(5f, 20f, 2f);
        // One second is the top of the two-second jump; the further 1.2 s end at 2.2 s, just after
        // the landing.
        StepSeconds(1.0);
        var apex = _camera.State.RawPosition - run.Character.Position;
        StepSeconds(1.2);
        var after = _camera.State.RawPosition - run.Character.Position;

        Assert.Equal(new Vector3(0f, 6f, -8f), before);
        // At the top the camera has risen 0.45 of the 5 and drawn back 0.9 per unit of height,
        // so it looks down on the character from closer to its own height.
        Assert.Equal(6f + (5f * 0.45f) - 5f, apex.Y, 0.05f);
        // With the numbers put in, the relative height at the top is 6 + 2.25 - 5 = 3.25 and the
        // relative depth is -8 - 4.5 = -12.5.
        Assert.Equal(-8f - (5f * 0.9f), apex.Z, 0.05f);
        Assert.Equal(before.Y, after.Y, 0.01f);
        Assert.Equal(before.Z, after.Z, 0.01f);
    }

    [Fact]
    public void The_camera_moves_smoothly_through_a_whole_jump_with_its_own_damping()
    {
        var run = Run();
        // Set after Run, since Decorate has put zero there while the scene was built.
        Designer.Set(_framing, "_damping", 0.35f);
        run.Player.MakeJump(5f, 20f, 2f);
        var previous = _camera.State.RawPosition;
        var largestStep = 0f;

        // 150 frames are three seconds: the whole two-second jump and one more second for the
        // damped camera to settle.
        for (var i = 0; i < 150; i++)
        {
            run.Step(1, FrameTime);
            var position = _camera.State.RawPosition;
            // The run's own forward motion is taken out; what is left is the framing's movement.
            var step = position - previous - new Vector3(0f, 0f, run.Mover.CurrentSpeed * FrameTime);
            // Keeps the largest single-frame movement in height and depth, so one jerk fails the
            // test even when the rest of the path is smooth.
            largestStep = Math.Max(largestStep, new Vector2(step.Y, step.Z).Length());
            previous = position;
        }

        Assert.InRange(largestStep, 0f, 0.4f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(180f, 0f)]
    [InlineData(270f, 0f)]
    [InlineData(0f, 30f)]
    public void A_somersault_turns_the_model_about_its_middle_not_the_feet(float pitch, float yaw)
    {
        var run = Run();
        // The character must stand still, or its run would add to the position being compared.
        run.Mover.StopMovement();
        run.Character.Rotation = Angles.FromEuler(pitch, yaw, 0f);

        run.Step(1, FrameTime);
        // The point 0.9 above the model's origin has to stay 0.9 above the root at each angle. If
        // the model turned about its feet, a pitch of 180 would put that point 0.9 below the root
        // instead.
        var middle = _model.TransformPoint(new Vector3(0f, 0.9f, 0f));

        Assert.Equal(run.Character.Position.X, middle.X, 1e-3f);
        Assert.Equal(run.Character.Position.Y + 0.9f, middle.Y, 1e-3f);
        Assert.Equal(run.Character.Position.Z, middle.Z, 1e-3f);
    }
}

/// <summary>
/// Runs the same character with a level pace set and with a pace of zero: 18 replaces the mover's
/// cruising speed of 10, while 0 counts as not set and leaves the 10 alone.
/// </summary>
public sealed class LevelPaceTests
{
    [Theory]
    [InlineData(18f, 18f)]
    [InlineData(0f, 10f)]
    public void The_character_cruises_at_the_level_pace_or_keeps_its_own(float pace, float cruise)
    {
        using var run = new RunnerGame(
            new MoverSettings { Speed = 10f, InitialSpeed = 10f },
            decorate: scene =>
            {
                var mover = scene.Roots.First(o => o.Name == "Player").GetComponent<PlayerUnitMover>();
                var level = scene.CreateObject("Level Pace").AddComponent<LevelPace>();
                Designer.Set(level, "_runSpeed", pace);
                Designer.Set(level, "_mover", mover);
            });

        // 400 frames of 0.02 s are eight seconds, time for the current speed to climb from 10 to
        // 18.
        run.Step(400, 0.02f);

        Assert.Equal(cruise, run.Mover.TargetSpeed, 3);
        // The whole-number last argument is a count of decimals, not a tolerance: the target must
        // match to three, the eased current speed only to one.
        Assert.Equal(cruise, run.Mover.CurrentSpeed, 1);
    }
}
