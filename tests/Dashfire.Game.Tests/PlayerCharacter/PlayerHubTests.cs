/*
 * Exercises the character's hub object, which takes boosts, damage, jumps, flight, falls and level
 * endings and passes them on to the mover and the other modules. Each test gets a game from
 * Cruising, calls the hub directly or through one of its interfaces, and reads the outcome from
 * the mover, the stats or the effect play counts. Calls act on the speed and health at once; steps
 * are run only where the outcome needs time, such as easing, jumping or reloading.
 */
using System.Numerics;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.PlayerCharacter;

public sealed class PlayerHubTests : IDisposable
{
    private RunnerGame? _run;

    public void Dispose() => _run?.Dispose();

    /// <summary>A character cruising at <paramref name="speed"/>, so the current speed holds still between calls.</summary>
    private RunnerGame Cruising(float speed, float maxSpeed = 60f)
    {
        // Speed and InitialSpeed are the same, so there is nothing to ease towards and a change in
        // speed can only come from the call under test.
        _run = new RunnerGame(new MoverSettings { Speed = speed, InitialSpeed = speed, MaxSpeedForMover = maxSpeed });
        _run.Step();
        return _run;
    }

    /// <summary>
    /// Goes through _run, so it can be used only after Cruising.
    /// </summary>
    private PlayerStatsModule Stats => _run!.Player.PlayerStatsModule;

    [Fact]
    public void Every_way_other_parts_look_for_the_character_on_its_root_object_finds_the_hub()
    {
        var run = Cruising(10f);
        var root = run.World.FindWithTag("Player")!;

        // Other objects look the character up by interface, so each lookup must return the hub
        // itself and not another component on the root that happens to fit.
        Assert.Same(run.Player, root.GetComponent<IMovable>());
        Assert.Same(run.Player, root.GetComponent<IFlightable>());
        Assert.Same(run.Player, root.GetComponent<IDamagable>());
        Assert.Same(run.Player, root.GetComponent<IFinishable>());
        Assert.Same(run.Player, root.GetComponent<IChunkSpawnTriggerReason>());
        Assert.Same(run.Mover, root.GetComponent<PlayerUnitMover>());
    }

    /// <summary>
    /// The result is speed times (1 + fraction), limited to the ceiling: 50 with 0.5 would be 75
    /// and stops at 60, and 20 with 1 would be 40 and stops at 25. At the ceiling already, 60 stays
    /// 60, yet the effects still play.
    /// </summary>
    public static TheoryData<float, float, float, float> Boosts => new()
    {
        // current speed, boost ceiling, fraction, speed after the boost
        { 20f, 60f, 0.5f, 30f },
        { 50f, 60f, 0.5f, 60f },
        { 60f, 60f, 0.1f, 60f },
        { 20f, 25f, 1f, 25f },
    };

    [Theory]
    [MemberData(nameof(Boosts))]
    public void A_speed_boost_raises_the_current_speed_up_to_the_ceiling_and_plays_the_boost_effects(float speed, float ceiling, float fraction, float expected)
    {
        var run = Cruising(speed, ceiling);

        ((IMovable)run.Player).AddSpeedForTime(fraction);

        Assert.Equal(expected, run.Mover.CurrentSpeed, 1e-4f);
        // The target is left alone; this is what makes the boost temporary, as the current speed
        // later eases back to it.
        Assert.Equal(speed, run.Mover.TargetSpeed);
        Assert.Equal(1, run.Plays(f => f.OnSpeedBoostedFeedbacks));
    }

    /// <summary>
    /// The result is 20 times (1 - fraction), with zero as the floor: a fraction of 1.5 would give
    /// -10 and send the character backwards.
    /// </summary>
    public static TheoryData<float, float> Cuts => new()
    {
        // fraction, speed after cutting 20
        { 0.5f, 10f },
        { 1f, 0f },
        { 1.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_speed_cut_lowers_the_current_speed_never_below_standing_and_plays_nothing(float fraction, float expected)
    {
        var run = Cruising(20f);

        ((IMovable)run.Player).DecreaseSpeedForTime(fraction);

        Assert.Equal(expected, run.Mover.CurrentSpeed, 1e-4f);
        Assert.Equal(0, run.Plays(f => f.OnSpeedBoostedFeedbacks));
        // The hit effects belong to the obstacle handler; a bare speed cut must not set them off.
        Assert.Equal(0, run.Plays(f => f.OnObstacleCollisionFeedbacks));
    }

    [Fact]
    public void A_speed_change_wears_off_as_the_speed_eases_back_to_cruising()
    {
        var run = Cruising(20f);

        run.Player.AddSpeedForTime(0.5f);
        run.Step(300);

        Assert.Equal(20f, run.Mover.CurrentSpeed, 0.01f);
    }

    [Fact]
    public void A_boost_during_a_jump_does_not_last_past_the_frame_the_speed_lock_holds()
    {
        var run = Cruising(10f);
        // Covering a distance of 40 in the two seconds of the jump locks the speed at 20, whatever
        // the cruising speed of 10 says.
        run.Player.MakeJump(2f, 40f, 2f);
        run.Step();

        run.Player.AddSpeedForTime(0.5f);
        var boosted = run.Mover.CurrentSpeed;
        run.Step();

        // The boost works on the locked speed, 20 x 1.5 = 30, and the next frame writes the lock's
        // 20 over it.
        Assert.Equal(30f, boosted, 1e-4f);
        Assert.Equal(20f, run.Mover.CurrentSpeed, 1e-4f);
    }

    [Fact]
    public void A_stone_obstacle_hurts_then_cuts_the_speed_then_plays_the_hit_effects()
    {
        var run = Cruising(20f);

        // From full health of 100 and a speed of 20, damage of 30 leaves 70 and a cut of 0.25
        // leaves 15.
        run.Player.OnObstacleCollisionHandler(30f, 0.25f);

        Assert.Equal(70f, Stats.CurrentHealth);
        Assert.Equal(15f, run.Mover.CurrentSpeed, 1e-4f);
        Assert.Equal(1, run.Plays(f => f.OnObstacleCollisionFeedbacks));
        Assert.True(run.Mover.CanMoveZAxis);
    }

    [Fact]
    public void A_fatal_stone_obstacle_still_cuts_the_speed_and_plays_the_hit_effects_after_the_lose_flow_stopped_the_character()
    {
        var run = Cruising(20f);
        run.Player.PlayerShootingModule.CanShoot = true;
        // Leaves 20 health, less than the 30 the obstacle takes, so the hit is fatal and health
        // ends at zero, not at -10.
        run.Player.TakeDamage(80f);

        run.Player.OnObstacleCollisionHandler(30f, 0.5f);

        Assert.Equal(0f, Stats.CurrentHealth);
        Assert.False(run.Mover.CanMoveZAxis);
        Assert.False(run.Player.PlayerShootingModule.CanShoot);
        // Losing blocks the movement axes but keeps the current speed value, so the cut still
        // halves 20 to 10.
        Assert.Equal(10f, run.Mover.CurrentSpeed, 1e-4f);
        Assert.Equal(1, run.Plays(f => f.OnObstacleCollisionFeedbacks));
    }

    public static TheoryData<string> Finishes => ["win", "lose"];

    [Theory]
    [MemberData(nameof(Finishes))]
    public void The_end_of_the_level_stops_the_character_on_the_spot_and_its_fire(string finish)
    {
        var run = Cruising(20f);
        run.Player.PlayerShootingModule.CanShoot = true;
        // Gives the character a sideways goal and a few frames to set off, so the ending must halt
        // a sideways move as well as the run.
        run.Mover.SetNewTargetXPosition(new Vector3(2f, 0f, 0f));
        run.Step(5);
        var stoppedAt = run.Character.Position;

        IFinishable finishable = run.Player;
        if (finish == "win")
        {
            finishable.StartActionOnWin();
        }
        else
        {
            finishable.StartActionOnLose();
        }

        run.Step(60);

        // An exact comparison on purpose: after 60 more frames not even a small drift on an axis
        // is accepted.
        Assert.Equal(stoppedAt, run.Character.Position);
        Assert.Equal(0f, run.Mover.TargetSpeed);
        Assert.False(run.Mover.CanMoveXAxis);
        Assert.False(run.Mover.CanMoveZAxis);
        Assert.False(run.Player.PlayerShootingModule.CanShoot);
    }

    [Fact]
    public void Hurting_healing_and_flight_go_to_their_modules()
    {
        var run = Cruising(10f);

        ((IDamagable)run.Player).TakeDamage(5f);
        ((IDamagable)run.Player).Heal(3f);
        ((IFlightable)run.Player).SwitchFlightMode(true);
        var flying = run.Player.PlayerFlightModule.IsInFlightMode;
        ((IFlightable)run.Player).SwitchFlightMode(false);

        // 100 - 5 + 3 = 98, so both calls reached the same stats module.
        Assert.Equal(98f, Stats.CurrentHealth);
        Assert.True(flying);
        Assert.False(run.Player.PlayerFlightModule.IsInFlightMode);
    }

    [Theory]
    [InlineData(GameState.RunnerStage)]
    [InlineData(GameState.FightStage)]
    public void A_stage_switch_changes_nothing_on_the_character(GameState stage)
    {
        var run = Cruising(10f);

        run.Player.SwitchGameState(stage);
        run.Step();

        Assert.True(run.Mover.CanMoveZAxis);
        Assert.Equal(10f, run.Mover.CurrentSpeed, 1e-4f);
    }

    [Fact]
    public void A_stage_outside_the_run_is_refused_by_name()
    {
        var run = Cruising(10f);

        // The cast makes a value that is neither of the two stages the hub accepts, and the
        // exception has to name the parameter.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => run.Player.SwitchGameState((GameState)7));

        Assert.Equal("stage", error.ParamName);
    }

    [Fact]
    public void A_fall_reloads_the_level_at_the_end_of_the_frame_with_a_fresh_character()
    {
        var run = Cruising(10f);
        run.Step(30);
        var fallen = run.Player;

        fallen.OnFallHandler();
        // The fall only asks for the reload. The count is still 1 here, because the scene is
        // replaced at the end of the next frame, and the fallen character stays usable until then.
        Assert.Equal(1, run.Loads);
        run.Step();

        Assert.Equal(2, run.Loads);
        // run.Player now leads to the new character, which is why the old one was kept in a local
        // before the fall.
        Assert.NotSame(fallen, run.Player);
        Assert.True(fallen.IsDestroyed);
        Assert.Equal(0f, run.Character.Position.Z);
    }

    [Fact]
    public void A_fall_in_a_scene_without_a_controller_is_reported_as_such()
    {
        var run = Cruising(10f);
        // Removed immediately and not at the end of a frame, so the hub finds no controller on the
        // very next call.
        run.World.DestroyImmediate(SceneController.Instance!.GameObject);

        var error = Assert.Throws<InvalidOperationException>(run.Player.OnFallHandler);

        Assert.Contains(nameof(SceneController), error.Message);
        // The failed fall must not have queued or started a load.
        Assert.Equal(1, run.Loads);
    }

    [Fact]
    public void A_jump_sent_to_the_hub_moves_the_character_and_starts_the_jump_effects()
    {
        var run = Cruising(10f);

        ((IMovable)run.Player).MakeJump(2f, 20f, 2f);
        run.Step(60);

        // After 60 frames the height equals the full 2 that was asked for, so the sample is taken
        // at the top of the jump.
        Assert.Equal(2f, run.Character.Position.Y, 1e-3f);
        Assert.Equal(1, run.Plays(f => f.OnJumpStartFeedbacks));
    }
}
