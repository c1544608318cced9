/*
 * Checks the per-frame motion of the mover: forward speed easing, sideways steering, the lean into
 * a turn, the axis switches, flight speed and DirectionalSpeed. Each test sets the rates in
 * MoverSettings, steps a RunnerGame by a chosen frame time and compares the result with
 * hand-worked numbers. The easings share one rule, by which a frame covers rate * frame time of
 * the remaining gap, and at most all of it.
 */
using System.Numerics;
using Dashfire.Engine.Mathematics;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Common;

public sealed class UnitMoverTests : IDisposable
{
    private const float Tolerance = 1e-4f;

    private RunnerGame? _run;

    public void Dispose() => _run?.Dispose();

    /// <summary>
    /// Steps no frame itself, so a test's first Step is the first to ease from the initial speed.
    /// </summary>
    private RunnerGame Run(MoverSettings settings) => _run = new RunnerGame(settings);

    /// <summary>
    /// Turns the angle into a signed one, so a lean to the left compares as -30 even if the Euler
    /// angle reads 330.
    /// </summary>
    private static float Yaw(Quaternion rotation) => Angles.DeltaAngle(0f, Angles.ToEuler(rotation).Y);

    /// <summary>
    /// Row one: 0 + (10 - 0) * 2 * 0.1 = 2. Row two slows down, so it uses the deceleration: 20 -
    /// 10 * 5 * 0.1 = 15. Rows three and four have shares of 2 and 5, which are cut to 1 and land
    /// on 10 without passing it.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> SpeedEasings => new()
    {
        // initial speed, cruising speed, acceleration, deceleration, frame time, speed after one frame
        { 0f, 10f, 2f, 2f, 0.1f, 2f },
        { 20f, 10f, 2f, 5f, 0.1f, 15f },
        { 0f, 10f, 20f, 2f, 0.1f, 10f },
        { 0f, 10f, 50f, 2f, 0.1f, 10f },
        { 10f, 10f, 2f, 2f, 0.1f, 10f },
    };

    [Theory]
    [MemberData(nameof(SpeedEasings))]
    public void The_speed_eases_towards_the_target_at_the_rate_of_its_direction_and_never_past_it(
        float initial, float speed, float acceleration, float deceleration, float frameTime, float expected)
    {
        var run = Run(new MoverSettings { InitialSpeed = initial, Speed = speed, Acceleration = acceleration, Deceleration = deceleration });

        run.Step(1, frameTime);

        Assert.Equal(expected, run.Mover.CurrentSpeed, Tolerance);
        // The distance uses the speed already eased in this frame: 2 * 0.1 = 0.2 in the first row,
        // where the old speed of 0 would give no move.
        Assert.Equal(expected * frameTime, run.Character.Position.Z, Tolerance);
    }

    /// <summary>
    /// A share of 5 * 0.1 = 0.5 goes half way to 2; 10 * 0.1 = 1 arrives; 30 * 0.1 = 3 is cut to 1
    /// and stops on the target; a rate of 0 never steers.
    /// </summary>
    public static TheoryData<float, float, float, float> SteeringGlides => new()
    {
        // steering rate, frame time, target X, X after one frame
        { 5f, 0.1f, 2f, 1f },
        { 10f, 0.1f, 2f, 2f },
        { 30f, 0.1f, -2.5f, -2.5f },
        { 0f, 0.1f, 2f, 0f },
    };

    [Theory]
    [MemberData(nameof(SteeringGlides))]
    public void Steering_glides_a_share_of_the_way_to_the_target_and_lands_on_it_once_the_share_reaches_one(
        float xSpeed, float frameTime, float targetX, float expected)
    {
        var run = Run(new MoverSettings { XSpeed = xSpeed });
        // The 7 in Y is there to be ignored: the unit's height has to stay 0.
        run.Mover.SetNewTargetXPosition(new Vector3(targetX, 7f, 7f));

        run.Step(1, frameTime);

        Assert.Equal(expected, run.Character.Position.X, Tolerance);
        Assert.Equal(0f, run.Character.Position.Y);
    }

    /// <summary>
    /// The threshold is strict, so a move of exactly 0.05 does not lean. The angle does not grow
    /// with the move either: 0.06 and 2 both give 30 degrees.
    /// </summary>
    public static TheoryData<float, float> Leans => new()
    {
        // sideways move in the frame, yaw after it (the lean rate makes the turn complete in one frame)
        { 0.05f, 0f },
        { -0.05f, 0f },
        { 0.06f, 30f },
        { -0.06f, -30f },
        { 2f, 30f },
    };

    [Theory]
    [MemberData(nameof(Leans))]
    public void The_unit_leans_30_degrees_into_a_sideways_move_of_more_than_0_05_units_in_a_frame(float move, float expectedYaw)
    {
        // Both rates times 0.1 make a share of 1, so the unit covers the whole move and completes
        // the turn in a single frame.
        var run = Run(new MoverSettings { XSpeed = 10f, RotateSpeed = 10f });
        run.Mover.SetNewTargetXPosition(new Vector3(move, 0f, 0f));

        run.Step(1, 0.1f);

        Assert.Equal(move, run.Character.Position.X, Tolerance);
        Assert.Equal(expectedYaw, Yaw(run.Character.Rotation), 0.01f);
    }

    [Fact]
    public void The_lean_eases_back_upright_once_the_unit_stops_moving_sideways()
    {
        // Steering arrives in the first frame while the lean gets half way, to about 15 degrees.
        // In the second frame there is no sideways move left, so the lean already eases back.
        var run = Run(new MoverSettings { XSpeed = 10f, RotateSpeed = 5f });
        run.Mover.SetNewTargetXPosition(new Vector3(1f, 0f, 0f));
        run.Step(1, 0.1f);
        var leaning = Yaw(run.Character.Rotation);

        run.Step(1, 0.1f);
        var easing = Yaw(run.Character.Rotation);
        run.Step(30, 0.1f);

        Assert.InRange(leaning, 14f, 16f);
        Assert.InRange(easing, 0.1f, leaning - 1f);
        Assert.Equal(0f, Yaw(run.Character.Rotation), 0.01f);
    }

    [Fact]
    public void With_both_axes_off_nothing_moves_turns_or_eases()
    {
        var run = Run(new MoverSettings { InitialSpeed = 5f, XSpeed = 5f, RotateSpeed = 5f });
        run.Mover.SetNewTargetXPosition(new Vector3(3f, 0f, 0f));
        // Two frames leave speed, position and lean all part way to their targets, so anything
        // still running after the stop would show.
        run.Step(2, 0.1f);
        var position = run.Character.Position;
        var rotation = run.Character.Rotation;
        var speed = run.Mover.CurrentSpeed;

        run.Mover.StopMovement();
        run.Mover.SetNewTargetXPosition(new Vector3(-3f, 0f, 0f));
        run.Step(20, 0.1f);

        // Compared exactly, since a stopped mover should not change these values even slightly.
        Assert.Equal(position, run.Character.Position);
        Assert.Equal(rotation, run.Character.Rotation);
        Assert.Equal(speed, run.Mover.CurrentSpeed);
        Assert.Equal(0f, run.Mover.TargetSpeed);
    }

    [Fact]
    public void A_speed_lock_does_not_count_down_while_both_axes_are_off()
    {
        var run = Run(new MoverSettings { Speed = 10f, InitialSpeed = 10f });
        run.Step();
        // Locks the speed at 40 / 2 = 20 for two seconds.
        run.Player.MakeJump(1f, 40f, 2f);
        run.Step(1, 0.1f);

        run.Mover.StopMovement();
        // Three seconds pass, longer than the lock, yet it survives because its time does not run
        // while both axes are off.
        run.Step(30, 0.1f);
        run.Mover.CanMoveZAxis = true;
        run.Step(1, 0.1f);

        // Still locked: the speed eased towards the stop, then the lock put it back.
        Assert.Equal(20f, run.Mover.CurrentSpeed, Tolerance);
    }

    [Fact]
    public void With_forward_motion_off_the_unit_still_steers_and_leans_and_its_speed_holds()
    {
        var run = Run(new MoverSettings { InitialSpeed = 4f, Speed = 10f, XSpeed = 10f, RotateSpeed = 10f });
        // Turns off only the forward axis. The speed would ease from 4 towards 10 if it were still
        // updated, so a reading of exactly 4 shows that its easing stops along with the motion.
        run.Mover.CanMoveZAxis = false;
        run.Mover.SetNewTargetXPosition(new Vector3(1f, 0f, 0f));

        run.Step(1, 0.1f);

        Assert.Equal(new Vector3(1f, 0f, 0f), run.Character.Position);
        Assert.Equal(30f, Yaw(run.Character.Rotation), 0.01f);
        Assert.Equal(4f, run.Mover.CurrentSpeed);
    }

    [Fact]
    public void Flight_aims_the_speed_at_the_flight_speed_and_landing_back_at_the_cruising_speed()
    {
        var run = Run(new MoverSettings { Speed = 10f, InitialSpeed = 10f, Acceleration = 1f, Deceleration = 4f });
        run.Step();

        run.Mover.SwitchToFlightMode(20f, isFlightMode: true);
        // Speeding up: 10 + (20 - 10) * 1 * 0.1 = 11.
        run.Step(1, 0.1f);
        var afterTakeOff = run.Mover.CurrentSpeed;
        // The flight speed is passed again, but with the flag off the target goes back to the
        // cruising speed of 10. The next frame slows by (11 - 10) * 4 * 0.1, to 10.6.
        run.Mover.SwitchToFlightMode(20f, isFlightMode: false);
        run.Step(1, 0.1f);

        Assert.Equal(11f, afterTakeOff, Tolerance);
        Assert.Equal(10f, run.Mover.TargetSpeed);
        Assert.Equal(10.6f, run.Mover.CurrentSpeed, Tolerance);
    }

    /// <summary>
    /// 60 degrees still counts as forward and 120 as backward, so the sign changes somewhere
    /// between them; the exact angle is not pinned here.
    /// </summary>
    public static TheoryData<float, bool> Facings => new()
    {
        { 0f, true },
        { 180f, false },
        { 60f, true },
        { 120f, false },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void The_directional_speed_is_the_cruising_speed_signed_by_the_way_the_unit_faces(float yaw, bool forward)
    {
        var run = Run(new MoverSettings { Speed = 12f, InitialSpeed = 3f });
        run.Character.Rotation = Angles.FromEuler(0f, yaw, 0f);

        // Read without a step, from the rotation just set. The size is the cruising speed of 12,
        // not the current 3, and turning to 60 degrees neither shortens it nor tilts it away from
        // Z.
        Assert.Equal(new Vector3(0f, 0f, forward ? 12f : -12f), run.Mover.DirectionalSpeed);
    }
}
