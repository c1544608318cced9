/*
 * Drives the player's take-off and landing through a RunnerGame and checks what follows from them:
 * camera requests, feedback counts, the trail, the plane's scale, the height and the forward
 * speed. Each test gets its game from Run, calls SwitchFlightMode through IFlightable, steps time
 * by hand and then asserts. Camera requests arrive through the static ChangeCamera event, so the
 * constructor subscribes the list of this instance and Dispose has to unsubscribe it.
 */
using Dashfire.Engine.Rendering;
using Dashfire.Game.Tests.Support;
using static Dashfire.Game.CameraManager;

namespace Dashfire.Game.Tests.Common;

/// <summary>The player taking off into the flight lane and landing again, through the hub.</summary>
public sealed class FlightModeTests : IDisposable
{
    private const float Ground = 0f;

    private readonly List<CameraType> _cameraNotices = [];
    private RunnerGame? _run;

    /// <summary>
    /// ChangeCamera is static and outlives the test, so a handler left on it would go on collecting
    /// requests raised by later tests.
    /// </summary>
    public FlightModeTests() => ChangeCamera += _cameraNotices.Add;

    public void Dispose()
    {
        ChangeCamera -= _cameraNotices.Add;
        _run?.Dispose();
    }

    /// <summary>
    /// Speed and InitialSpeed are equal by default, so no easing of the speed mixes into the flight
    /// checks. Call it once per test: Dispose only releases the run last stored in _run.
    /// </summary>
    private RunnerGame Run(MoverSettings? mover = null)
    {
        _run = new RunnerGame(mover ?? new MoverSettings { Speed = 10f, InitialSpeed = 10f });
        _run.Step();
        return _run;
    }

    private static GameObjectState Plane(RunnerGame run)
    {
        var plane = run.Character.Find("Plane Parent")!;
        // X stands for the whole scale, and the record's value equality lets one assert compare
        // the active flag and the scale together.
        return new(plane.GameObject.ActiveSelf, plane.LocalScale.X);
    }

    private static bool TrailOn(RunnerGame run) => run.Character.Find("Trail")!.GameObject.GetComponent<TrailRenderer>()!.Enabled;

    [Fact]
    public void Take_off_asks_for_the_flight_camera_at_once_and_reaches_the_lane_half_a_second_later()
    {
        var run = Run();

        ((IFlightable)run.Player).SwitchFlightMode(true);

        // No frame has been stepped since the switch, so the camera request, feedback, trail and
        // plane have to change within the call itself.
        Assert.Equal([CameraType.FlightCamera], _cameraNotices);
        Assert.Equal(1, run.Plays(f => f.OnFlightStartedFeedbacks));
        Assert.True(run.Player.PlayerFlightModule.IsInFlightMode);
        Assert.True(TrailOn(run));
        // The plane is switched on at scale 0 and grows to 1 during the climb.
        Assert.Equal(new GameObjectState(true, 0f), Plane(run));

        run.Game.StepSeconds(0.25);
        // Half way through the climb only the outer unit at each end is ruled out, which leaves
        // the shape of the easing open.
        Assert.InRange(run.Character.Position.Y, Ground + 1f, GlobalVariables.FlightHeight - 1f);

        run.Game.StepSeconds(0.25);
        Assert.Equal(GlobalVariables.FlightHeight, run.Character.Position.Y, 1e-4f);
        Assert.Equal(new GameObjectState(true, 1f), Plane(run));

        // Two more seconds show that the height holds and that nothing is announced a second time.
        run.Game.StepSeconds(2);
        Assert.Equal(GlobalVariables.FlightHeight, run.Character.Position.Y, 1e-4f);
        Assert.Equal([CameraType.FlightCamera], _cameraNotices);
        Assert.Equal(0, run.Plays(f => f.OnLandedFeedbacks));
    }

    [Theory]
    [InlineData(GameState.RunnerStage)]
    [InlineData(GameState.FightStage)]
    public void Landing_brings_the_runner_camera_and_the_landing_effects_when_the_unit_is_back_on_its_start_height(GameState stage)
    {
        var run = Run();
        run.Player.SwitchGameState(stage);
        ((IFlightable)run.Player).SwitchFlightMode(true);
        // Three times the length of the climb, so the descent starts from the full flight height.
        run.Game.StepSeconds(1.5);

        ((IFlightable)run.Player).SwitchFlightMode(false);

        // Flight mode and trail end within the call, while the runner camera and the landing
        // feedback wait for the touchdown half a second later.
        Assert.False(run.Player.PlayerFlightModule.IsInFlightMode);
        Assert.False(TrailOn(run));
        Assert.Equal([CameraType.FlightCamera], _cameraNotices);
        Assert.Equal(0, run.Plays(f => f.OnLandedFeedbacks));

        run.Game.StepSeconds(0.25);
        Assert.InRange(run.Character.Position.Y, Ground + 1f, GlobalVariables.FlightHeight - 1f);
        Assert.Equal(0, run.Plays(f => f.OnLandedFeedbacks));
        Assert.True(Plane(run).Active, "the plane shrinks away before it goes");

        run.Game.StepSeconds(0.25);
        Assert.Equal(Ground, run.Character.Position.Y, 1e-4f);
        Assert.Equal([CameraType.FlightCamera, CameraType.RunnerCamera], _cameraNotices);
        Assert.Equal(1, run.Plays(f => f.OnLandedFeedbacks));
        Assert.Equal(new GameObjectState(false, 0f), Plane(run));
    }

    [Fact]
    public void A_landing_while_grounded_still_plays_the_landing_and_a_second_take_off_plays_the_take_off_again()
    {
        var run = Run();

        ((IFlightable)run.Player).SwitchFlightMode(false);
        // Longer than the half-second descent, so the landing has announced itself before the
        // take-offs begin.
        run.Game.StepSeconds(0.6);
        ((IFlightable)run.Player).SwitchFlightMode(true);
        ((IFlightable)run.Player).SwitchFlightMode(true);

        // A switch to the mode already in force is not ignored: two take-offs in a row give two
        // camera requests and two feedbacks.
        Assert.Equal([CameraType.RunnerCamera, CameraType.FlightCamera, CameraType.FlightCamera], _cameraNotices);
        Assert.Equal(1, run.Plays(f => f.OnLandedFeedbacks));
        Assert.Equal(2, run.Plays(f => f.OnFlightStartedFeedbacks));
    }

    [Fact]
    public void A_jump_in_flight_cancels_the_climb_and_jumps_from_the_ground_height()
    {
        var run = Run();
        ((IFlightable)run.Player).SwitchFlightMode(true);
        run.Game.StepSeconds(0.2);
        // Read before the jump and asserted below, to prove that the climb really was under way
        // when the jump cut in.
        var partWay = run.Character.Position.Y;

        run.Player.MakeJump(3f, 10f, 2f);
        // A jump peaks after one second. A height of exactly 3 there means that the climb no
        // longer pulls the unit up and that the jump did not add its height to partWay.
        run.Game.StepSeconds(1);

        Assert.InRange(partWay, Ground + 1f, GlobalVariables.FlightHeight - 1f);
        Assert.Equal(Ground + 3f, run.Character.Position.Y, 1e-3f);

        run.Game.StepSeconds(1.2);
        Assert.Equal(Ground, run.Character.Position.Y, 1e-4f);
    }

    [Fact]
    public void The_flight_speed_is_reached_at_the_acceleration_rate_and_left_at_the_deceleration_rate()
    {
        // The two rates differ, so using the wrong one for a direction would show in the numbers.
        var run = Run(new MoverSettings { Speed = 10f, InitialSpeed = 10f, FlightSpeed = 30f, Acceleration = 2f, Deceleration = 5f });
        var dt = Dashfire.Testing.TestGame.FrameTime;

        ((IFlightable)run.Player).SwitchFlightMode(true);
        run.Step();
        var firstFlyingFrame = run.Mover.CurrentSpeed;
        // Each frame closes only a share of the gap, so the speed nears 30 without quite landing
        // on it; after six seconds at rate 2 the rest is far below the 0.05 allowed.
        run.Game.StepSeconds(6);
        var cruisingInFlight = run.Mover.CurrentSpeed;

        ((IFlightable)run.Player).SwitchFlightMode(false);
        run.Step();
        var firstLandedFrame = run.Mover.CurrentSpeed;
        run.Game.StepSeconds(6);

        // The gap is 30 - 10 = 20, and one frame closes 2 * dt of it.
        Assert.Equal(10f + (20f * 2f * dt), firstFlyingFrame, 1e-3f);
        Assert.Equal(30f, cruisingInFlight, 0.05f);
        // Starts from the measured speed, not from 30, because the easing may have stopped just
        // short of it.
        Assert.Equal(cruisingInFlight - ((cruisingInFlight - 10f) * 5f * dt), firstLandedFrame, 1e-3f);
        Assert.Equal(10f, run.Mover.CurrentSpeed, 0.05f);
        Assert.Equal(10f, run.Mover.TargetSpeed);
    }

    private readonly record struct GameObjectState(bool Active, float Scale);
}
