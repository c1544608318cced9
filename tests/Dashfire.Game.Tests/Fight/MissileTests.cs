/*
 * Builds a small fight for each test, puts missiles into it and steps time by hand to check how
 * they fly, hit, shrink and end. Missiles get in by two roads that end differently: the Fire
 * helper copies a template straight under the fight's missile node, and such a copy is destroyed
 * when it ends, while BulletContainer.Fire hands out missiles that are switched off when spent and
 * then given out again. The waits are chosen around the half-second shrink, so that checks fall
 * shortly before and after its end.
 */
using System.Numerics;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Fight;

/// <summary>Missiles fly with the run, hit the other side only, and shrink away after a hit, their life, or a clearing.</summary>
public sealed class MissileTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its fight, since each test sets up a scene of its own; Dispose
    /// allows for a test that fails before that.
    /// </summary>
    private FightGame? _fight;

    public void Dispose() => _fight?.Dispose();

    // Fires one missile of the given side from the spot, facing along +Z.
    private MissileBase Fire(bool playerShoted, Vector3 from, MissileBase template)
    {
        // The copy goes under the missile node, where a clearing finds it, but not through the
        // container's Fire, so its end shows as IsDestroyed and not as a switched-off object.
        var copy = _fight!.Run.World.Instantiate(template.GameObject, from, Quaternion.Identity, _fight.Missiles).GetComponent<MissileBase>()!;
        copy.Init(playerShoted);
        return copy;
    }

    /// <summary>
    /// Each row holds whether the player fired, the unit in the missile's way, and whether that
    /// unit should be hurt.
    /// </summary>
    public static TheoryData<bool, string, bool> Touches => new()
    {
        { true, "enemy", true },
        { true, "player", false },
        { false, "player", true },
        { false, "enemy", false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_missile_hurts_only_the_other_side_and_passes_through_its_own(bool playerShoted, string target, bool hits)
    {
        StaticEnemyBase enemy = null!;
        _fight = new FightGame(scene => enemy = FightKit.AddStaticEnemy(scene, new Vector3(0f, 0f, 60f), maxHealth: 100f));
        // The enemy takes half a second to grow in, so it is at full size before the missile is
        // fired.
        _fight.StepSeconds(0.6f);
        // At 60 ahead the enemy is out of the player's gun's reach; shots from that gun would
        // spoil the health count below.
        var gunOff = _fight.Gun.CanShoot;
        Assert.False(gunOff);

        // The missile appears 3 units short of its target's body and flies into it.
        var unit = target == "enemy" ? enemy.Transform : _fight.Run.Character;
        var missile = Fire(playerShoted, unit.Position + new Vector3(0f, 1f, -3f), FightKit.Missile(speed: 10f, damage: 25f));
        // At 10 units a second this is 5 units of flight, enough to cover the 3 and meet the body.
        _fight.StepSeconds(0.5f);

        var health = target == "enemy" ? enemy.StatsModule.CurrentHealth : _fight.Run.Player.PlayerStatsModule.CurrentHealth;
        Assert.Equal(hits ? 75f : 100f, health);
        // A hit stops the missile, so one that still moves has passed through.
        Assert.Equal(!hits, missile.IsMoving);
    }

    [Fact]
    public void A_missile_flies_at_its_speed_plus_the_players_cruising_speed_and_shrinks_away_when_its_life_is_over()
    {
        _fight = new FightGame();
        var missile = Fire(false, new Vector3(0f, 1f, 50f), FightKit.Missile(speed: 12f, lifeTime: 2f));
        // Init is not called on this one: it flies without being given a side.
        var rotated = _fight.Run.World.Instantiate(FightKit.Missile(speed: 12f).GameObject, new Vector3(3f, 1f, 50f), Engine.Mathematics.Angles.FromEuler(0f, 180f, 0f), _fight.Missiles);

        _fight.StepSeconds(1f);
        // One second at 12 units a second: 50 + 12 = 62 facing forward, and 50 - 12 = 38 when
        // turned by 180 degrees.
        Assert.Equal(62f, missile.Transform.Position.Z, 0.3f);
        Assert.Equal(38f, rotated.Transform.Position.Z, 0.3f);

        // Brings the age to 1.98 s, just short of the 2 s life, so neither the flight nor the size
        // may have changed yet.
        _fight.StepSeconds(0.98f);
        Assert.True(missile.IsMoving);
        Assert.Equal(Vector3.One, missile.Transform.LocalScale);

        // The frame its age reaches 2 s it stops and starts to shrink; half a second later it is gone.
        _fight.Step(2);
        Assert.False(missile.IsMoving);
        var stoppedAt = missile.Transform.Position;
        _fight.StepSeconds(0.3f);
        Assert.Equal(stoppedAt, missile.Transform.Position);
        Assert.InRange(missile.Transform.LocalScale.X, 0.01f, 0.9f);
        // 0.3 + 0.25 = 0.55 s since it stopped, just past the half-second shrink.
        _fight.StepSeconds(0.25f);
        Assert.True(missile.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_stage_switch_shrinks_every_missile_over_half_a_second_and_one_that_hits_meanwhile_still_hurts()
    {
        _fight = new FightGame();
        _fight.Step();
        var player = _fight.Run.Player.PlayerStatsModule;
        var template = FightKit.Missile(speed: 20f, damage: 10f);
        // 3 units at 20 a second take 0.15 s at most, so this one reaches the player while the
        // clearing is still shrinking it.
        var hitting = Fire(false, new Vector3(0f, 1f, -3f), template);
        var flying = Fire(true, new Vector3(0f, 1f, 40f), template);

        GameStateSwitcher.SwitchGameState(GameState.FightStage);
        _fight.StepSeconds(0.3f);

        Assert.Equal(90f, player.CurrentHealth);
        // A clearing shrinks a missile without stopping it, unlike a hit or the end of its life.
        Assert.True(flying.IsMoving);
        Assert.InRange(flying.Transform.LocalScale.X, 0.01f, 0.9f);
        _fight.StepSeconds(0.25f);
        Assert.True(hitting.GameObject.IsDestroyed);
        Assert.True(flying.GameObject.IsDestroyed);
        Assert.Equal(0, _fight.Missiles.ChildCount);
    }

    [Fact]
    public void The_container_clears_at_once_on_request_and_with_a_shrink_at_the_end_of_the_level()
    {
        _fight = new FightGame();
        _fight.Step();
        var template = FightKit.Missile();
        Fire(true, new Vector3(0f, 1f, 40f), template);
        Fire(false, new Vector3(0f, 1f, 60f), template);

        BulletContainer.Instance!.DestroyAllBullets(immediate: true);
        // One frame is enough here, as no shrink is played.
        _fight.Step();
        Assert.Equal(0, _fight.Missiles.ChildCount);

        Fire(false, new Vector3(0f, 1f, 60f), template);
        IFinishable container = BulletContainer.Instance;
        container.StartActionOnLose();
        // 0.4 s falls inside the half-second shrink, so the missile is still a child of the node;
        // 0.15 s more takes it past the end.
        _fight.StepSeconds(0.4f);
        Assert.Equal(1, _fight.Missiles.ChildCount);
        _fight.StepSeconds(0.15f);
        Assert.Equal(0, _fight.Missiles.ChildCount);
    }

    [Fact]
    public void A_spent_missile_is_fired_again_as_new_and_hits_once_a_flight()
    {
        StaticEnemyBase enemy = null!;
        _fight = new FightGame(scene => enemy = FightKit.AddStaticEnemy(scene, new Vector3(0f, 0f, 60f), maxHealth: 100f));
        _fight.StepSeconds(0.6f);
        var template = FightKit.Missile(speed: 10f, damage: 25f, lifeTime: 1f);
        var container = BulletContainer.Instance!;

        // Its first flight: into the enemy, then shrunk away and switched off.
        var first = container.Fire(template, enemy.Transform.Position + new Vector3(0f, 1f, -3f), Quaternion.Identity);
        first.Init(playerShoted: true);
        // Up to 0.3 s of flight to the enemy and half a second of shrinking both fit into this
        // second.
        _fight.StepSeconds(1f);
        Assert.Equal(75f, enemy.StatsModule.CurrentHealth);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(first.GameObject.IsDestroyed);
        // A spent missile is moved out from under the missile node, so it no longer counts among
        // those in flight.
        Assert.NotSame(_fight.Missiles, first.Transform.Parent);

        // Fired again from elsewhere, turned round, by the other side: the same object, reset in full.
        var from = new Vector3(4f, 1f, 30f);
        var again = container.Fire(template, from, Engine.Mathematics.Angles.FromEuler(0f, 180f, 0f));
        // Fire gives the place and the heading, Init the side, so a missile that changes sides
        // needs both calls.
        again.Init(playerShoted: false);
        Assert.Same(first, again);
        Assert.True(again.IsMoving);
        Assert.False(again.IsPlayerShoted);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(from, again.Transform.Position);
        Assert.Same(_fight.Missiles, again.Transform.Parent);

        // A full life from the new start, flying the new way, and the enemy's side no longer hurt by it.
        _fight.StepSeconds(0.9f);
        Assert.True(again.IsMoving);
        // 0.9 s at 10 units a second, flying back: 30 - 9 = 21.
        Assert.Equal(21f, again.Transform.Position.Z, 0.3f);
        // 1.6 s in all, which covers the 1 s life and the half-second shrink after it.
        _fight.StepSeconds(0.7f);
        Assert.False(again.GameObject.ActiveSelf);
        Assert.Equal(75f, enemy.StatsModule.CurrentHealth);

        // Two fired together while one waits: the second is a new copy.
        var third = container.Fire(template, from, Quaternion.Identity);
        var fourth = container.Fire(template, from, Quaternion.Identity);
        Assert.Same(first, third);
        Assert.NotSame(third, fourth);
        Assert.Same(_fight.Missiles, fourth.Transform.Parent);
    }

    [Fact]
    public void A_missile_cleared_while_shrinking_from_a_hit_ends_once_and_flies_again_cleanly()
    {
        _fight = new FightGame();
        _fight.Step();
        var template = FightKit.Missile(speed: 20f, damage: 10f);
        var container = BulletContainer.Instance!;
        // Init is not called here: the missile keeps the side it comes with, and the health check
        // at the end shows that this side hurts the player.
        var hitting = container.Fire(template, new Vector3(0f, 1f, -3f), Quaternion.Identity);
        // The hit comes within about 0.15 s and its shrink lasts half a second, so at 0.3 s the
        // clearing below finds the missile part-way through it.
        _fight.StepSeconds(0.3f);
        Assert.False(hitting.IsMoving);

        container.DestroyAllBullets(immediate: false);
        _fight.StepSeconds(0.6f);
        Assert.False(hitting.GameObject.ActiveSelf);

        // The clearing's shrink must not end the missile's next flight.
        var again = container.Fire(template, new Vector3(0f, 1f, 40f), Quaternion.Identity);
        Assert.Same(hitting, again);
        // A second is twice the length of a shrink, so one left over from the first flight would
        // have shown by now.
        _fight.StepSeconds(1f);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.True(again.IsMoving);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(90f, _fight.Run.Player.PlayerStatsModule.CurrentHealth);
    }
}
