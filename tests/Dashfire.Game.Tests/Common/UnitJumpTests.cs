/*
 * Checks MakeJump on a running player: the height over time, the distance covered, the somersault,
 * the arguments it refuses, and whether the landing finds a floor or reloads the level. Run builds
 * the game, on the standard track or on one the test lays itself, and StepTrackingHeight advances
 * it in fixed frames while noting the highest point. The arc takes one second up and one down, so
 * most step lengths here are chosen to stop at its top, half way or just past its end.
 */
using Dashfire.Engine.Physics;
using Dashfire.Engine.Scenes;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Common;

public sealed class UnitJumpTests : IDisposable
{
    /// <summary>
    /// Twenty frames make one second, so the top and the end of an arc fall on a whole frame.
    /// </summary>
    private const float FrameTime = 0.05f;

    private RunnerGame? _run;

    public void Dispose() => _run?.Dispose();

    private RunnerGame Run(MoverSettings? settings = null, Action<SceneBuilder>? track = null)
    {
        // The standard track is left out when a test brings its own, since it could otherwise lie
        // under the gaps that test needs.
        _run = new RunnerGame(settings ?? new MoverSettings { Speed = 10f, InitialSpeed = 10f }, decorate: track, withTrack: track is null);
        _run.Step(1, FrameTime);
        return _run;
    }

    /// <summary>Steps frame by frame for <paramref name="seconds"/>, returning the highest the character got.</summary>
    private float StepTrackingHeight(double seconds)
    {
        var highest = float.MinValue;
        // Rounding matters: 0.05f is slightly more than 0.05, so 1.0 / FrameTime comes out just
        // under 20 and a bare cast would step only 19 frames.
        for (var i = 0; i < (int)Math.Round(seconds / FrameTime); i++)
        {
            _run!.Step(1, FrameTime);
            highest = Math.Max(highest, _run.Character.Position.Y);
        }

        return highest;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(4f)]
    public void A_jump_rises_for_one_second_and_falls_for_one_whatever_its_time(float jumpTime)
    {
        var run = Run();

        // The rows change only the jump time, and the heights asserted below stay the same for
        // 0.5, 2 and 4 seconds.
        run.Player.MakeJump(3f, 20f, jumpTime);
        var highest = StepTrackingHeight(1.0);
        var atTop = run.Character.Position.Y;
        StepTrackingHeight(0.5);
        var halfWayDown = run.Character.Position.Y;
        StepTrackingHeight(0.5);

        Assert.Equal(3f, highest, 1e-4f);
        Assert.Equal(3f, atTop, 1e-4f);
        // InQuad: a quarter of the drop after half the fall.
        Assert.Equal(2.25f, halfWayDown, 0.05f);
        Assert.Equal(0f, run.Character.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_jump_from_a_raised_start_goes_from_that_ground_height()
    {
        var run = Run(new MoverSettings { Speed = 10f, InitialSpeed = 10f, StartPosition = new(0f, 2f, 0f) });

        run.Player.MakeJump(3f, 20f, 2f);
        var highest = StepTrackingHeight(2.1);

        // The start height of 2 counts as the ground: 2 + 3 at the top, then back to 2 and not to
        // 0.
        Assert.Equal(5f, highest, 1e-4f);
        Assert.Equal(2f, run.Character.Position.Y, 1e-4f);
    }

    [Fact]
    public void During_the_jump_time_the_speed_is_held_so_the_unit_covers_about_the_jump_range()
    {
        var run = Run();
        var takeOff = run.Character.Position.Z;

        // Range over time gives the held speed: 40 / 2 = 20, twice the cruising speed of 10.
        run.Player.MakeJump(3f, 40f, 2f);
        StepTrackingHeight(2.0);
        var covered = run.Character.Position.Z - takeOff;
        StepTrackingHeight(3.0);

        // Each locked frame moves at the lock eased one step towards the cruising speed.
        Assert.InRange(covered, 36f, 40f);
        // Three seconds after the hold ends the speed has eased most of the way back to 10.
        Assert.InRange(run.Mover.CurrentSpeed, 10f, 12f);
    }

    [Fact]
    public void A_jump_started_half_way_up_another_rises_to_ground_plus_height_and_no_higher()
    {
        var run = Run();
        run.Player.MakeJump(3f, 20f, 2f);
        StepTrackingHeight(0.5);
        var midAir = run.Character.Position.Y;

        // The second jump starts in mid-air but measures from the ground. Its top is 0 + 3, not
        // midAir + 3, and it takes a full second again to get there.
        run.Player.MakeJump(3f, 20f, 2f);
        var highest = StepTrackingHeight(1.0);
        var atTop = run.Character.Position.Y;
        StepTrackingHeight(1.1);

        // Guards the setup: after half a second the unit is already past half its height, so the
        // second jump does start in the air.
        Assert.InRange(midAir, 1.5f, 3f);
        Assert.Equal(3f, highest, 1e-4f);
        Assert.Equal(3f, atTop, 1e-4f);
        Assert.Equal(0f, run.Character.Position.Y, 1e-4f);
    }

    [Fact]
    public void The_unit_somersaults_forward_once_over_the_jump_time_and_lands_upright()
    {
        var run = Run();

        run.Player.MakeJump(3f, 20f, 2f);
        // With a jump time of 2, each half second is a quarter turn: nose down, upside down, nose
        // up.
        StepTrackingHeight(0.5);
        var quarter = run.Character.Forward;
        StepTrackingHeight(0.5);
        var half = run.Character.Up;
        StepTrackingHeight(0.5);
        var threeQuarters = run.Character.Forward;
        // Ends at 2.2 seconds, past the jump time, so the turn is complete.
        StepTrackingHeight(0.7);

        Assert.True(quarter.Y < -0.9f, $"a quarter in, the unit should face down; forward is {quarter}");
        Assert.True(half.Y < -0.99f, $"half way, the unit should be upside down; up is {half}");
        Assert.True(threeQuarters.Y > 0.9f, $"three quarters in, the unit should still turn forward and face up; forward is {threeQuarters}");
        Assert.True(run.Character.Up.Y > 0.999f, $"after the jump the unit should be upright; up is {run.Character.Up}");
    }

    /// <summary>
    /// NaN has rows of its own because every ordered comparison with it is false, so a check such
    /// as jumpTime &lt;= 0 would let it through.
    /// </summary>
    public static TheoryData<float, float, float, string> RefusedJumps => new()
    {
        // height, range, time, the parameter named
        { 3f, 20f, 0f, "jumpTime" },
        { 3f, 20f, -1f, "jumpTime" },
        { 3f, 20f, float.NaN, "jumpTime" },
        { 3f, 20f, float.PositiveInfinity, "jumpTime" },
        { float.NaN, 20f, 2f, "jumpHeight" },
        { 3f, float.PositiveInfinity, 2f, "jumpRange" },
    };

    [Theory]
    [MemberData(nameof(RefusedJumps))]
    public void A_jump_that_is_not_a_jump_is_refused_by_name_and_leaves_the_unit_running(float height, float range, float time, string parameter)
    {
        var run = Run();
        var speed = run.Mover.CurrentSpeed;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => run.Player.MakeJump(height, range, time));
        // Half a second is enough for a jump begun in spite of the exception to show in the height
        // or the speed; the feedback count shows that none was started.
        StepTrackingHeight(0.5);

        Assert.Equal(parameter, error.ParamName);
        Assert.Contains("Player", error.Message);
        Assert.Equal(0f, run.Character.Position.Y);
        Assert.Equal(speed, run.Mover.CurrentSpeed, 1e-4f);
        Assert.Equal(0, run.Plays(f => f.OnJumpStartFeedbacks));
    }

    /// <summary>
    /// The limit includes its end: a floor at -100 still counts and one at -101 is a fall. The
    /// floor at 0.05 lies above the landing height, so the search has to cover a little space above
    /// the feet. The last row is a box at the right height that does not count, because only its
    /// layer is wrong.
    /// </summary>
    public static TheoryData<string, float, int, bool> Landings => new()
    {
        // what lies under the landing point: its name, the height of its top, its layer; whether that is a fall
        { "the track", 0f, Layers.Floor, false },
        { "a floor a hair above the feet", 0.05f, Layers.Floor, false },
        { "a floor 99 below", -99f, Layers.Floor, false },
        { "a floor 100 below", -100f, Layers.Floor, false },
        { "a floor 101 below", -101f, Layers.Floor, true },
        { "a box off the floor layer", 0f, Layers.Default, true },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_jump_that_comes_down_with_no_floor_within_100_units_below_reloads_the_level(string under, float top, int layer, bool falls)
    {
        // The take-off stretch ends at Z 10; the jump comes down near Z 37 over whatever is there.
        var run = Run(track: scene =>
        {
            RunnerGame.AddFloor(scene, "Take-off", top: 0f, fromZ: -10f, toZ: 10f);
            RunnerGame.AddFloor(scene, under, top, fromZ: 30f, toZ: 60f, layer);
        });

        run.Player.MakeJump(3f, 40f, 2f);
        // Stops just short of the landing at 2.0 seconds. One load is the level's own first load,
        // so being over the gap does not yet count as a fall.
        StepTrackingHeight(1.9);
        var loadsBeforeLanding = run.Loads;
        StepTrackingHeight(0.2);

        Assert.Equal(1, loadsBeforeLanding);
        Assert.Equal(falls ? 2 : 1, run.Loads);
        // After a reload run.Player is a new character, so the landing place is checked only when
        // the level was kept.
        if (!falls)
        {
            Assert.Equal(37f, run.Character.Position.Z, 3f);
            Assert.Equal(0f, run.Character.Position.Y, 1e-4f);
        }
    }

    [Fact]
    public void A_jump_that_ends_over_a_gap_is_a_fall_even_if_it_took_off_from_the_track()
    {
        var run = Run(track: scene => RunnerGame.AddFloor(scene, "Take-off", top: 0f, fromZ: -10f, toZ: 10f));
        // Kept from before the jump, because the reload destroys this character and run.Player
        // then returns another.
        var character = run.Player;

        run.Player.MakeJump(3f, 40f, 2f);
        StepTrackingHeight(2.1);

        Assert.Equal(2, run.Loads);
        Assert.True(character.IsDestroyed);
        Assert.NotSame(character, run.Player);
    }
}
