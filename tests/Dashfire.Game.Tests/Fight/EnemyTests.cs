/*
 * Follows enemies through appearing, firing, damage, death and contact, by running a small fight
 * and reading back an ordered journal. The effect sets write "hit" and "death" to the journal and
 * the OnDead handler adds its own entry, so one list comparison proves both what happened and in
 * which order. Spawn or SpawnRunner must come first in a test, since they create the fight that
 * the rest of the test steps. Waits are chosen just below and just above half a second, to bracket
 * the end of the appearance and of the dying delay.
 */
using System.Numerics;
using Dashfire.Engine.Physics;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Fight;

/// <summary>An enemy appears, fires once it has fully appeared, takes hits, dies with its effects, and hurts on contact.</summary>
public sealed class EnemyTests : IDisposable
{
    private readonly List<string> _journal = [];
    /// <summary>
    /// Null until a spawn helper runs, which is why the tests use it with a null-forgiving mark and
    /// Dispose allows for null.
    /// </summary>
    private FightGame? _fight;

    public void Dispose() => _fight?.Dispose();

    // One enemy 60 ahead, out of the player's range, firing every half second.
    private StaticEnemyBase Spawn(bool withFeedbacks = true, float maxHealth = 30f)
    {
        // Filled in by the scene callback, which has to run inside the FightGame constructor
        // because the next statement already subscribes to the enemy.
        StaticEnemyBase enemy = null!;
        _fight = new FightGame(scene => enemy = FightKit.AddStaticEnemy(scene, new Vector3(0f, 0f, 60f), maxHealth: maxHealth, fireRate: 0.5f, withFeedbacks: withFeedbacks, journal: _journal));
        enemy.OnDead += dead => _journal.Add($"OnDead {dead.Name}");
        return enemy;
    }

    [Fact]
    public void A_fresh_enemy_spins_and_grows_in_and_holds_its_fire_until_it_has_fully_appeared()
    {
        var enemy = Spawn();
        _fight!.Step();
        Assert.Equal(Vector3.Zero, enemy.Transform.LocalScale, new Vector3Comparer(0.05f));

        // At 0.45 s the enemy is still growing and must not have fired; the further 0.1 s below
        // crosses the half second, when it reaches full size and its first missile is out.
        _fight.StepSeconds(0.45f);
        Assert.Empty(_fight.MissilesInFlight());
        Assert.InRange(enemy.Transform.LocalScale.X, 0.5f, 0.999f);

        _fight.StepSeconds(0.1f);
        Assert.Equal(Vector3.One, enemy.Transform.LocalScale);
        Assert.Equal(180f, enemy.Transform.LocalEulerAngles.Y, 0.5f);
        var missile = Assert.Single(_fight.MissilesInFlight());
        Assert.False(missile.IsPlayerShoted);
        // The enemy stands at Z = 60 and the player behind it on the track, so a missile aimed at
        // the player points towards negative Z.
        Assert.True(missile.Transform.Forward.Z < 0f);
    }

    [Fact]
    public void A_killing_blow_plays_the_death_effects_before_the_hit_effects_and_a_dead_enemy_raises_OnDead_twice()
    {
        var enemy = Spawn();
        _fight!.StepSeconds(0.6f);

        // Of 30 health the first blow leaves 20, so it adds only "hit". The second exceeds what is
        // left, and its death entries come before its own "hit".
        enemy.TakeDamage(10f);
        enemy.TakeDamage(25f);

        Assert.Equal(["hit", "death", "OnDead Enemy", "hit"], _journal);
        var fired = _fight.MissilesInFlight().Count;
        _fight.StepSeconds(0.45f);
        Assert.Equal(fired, _fight.MissilesInFlight().Count);
        Assert.False(enemy.GameObject.IsDestroyed);
        Assert.True(enemy.ShootingModule.IsDestroyed);
        // The object outlives the blow by 0.45 s but not by 0.55 s. OnDead is raised at the blow
        // and again when the object is destroyed, hence the second entry.
        _fight.StepSeconds(0.1f);
        Assert.True(enemy.GameObject.IsDestroyed);
        Assert.Equal(["hit", "death", "OnDead Enemy", "hit", "OnDead Enemy"], _journal);
    }

    [Fact]
    public void An_enemy_destroyed_without_dying_raises_OnDead_once_with_no_death_effects()
    {
        var enemy = Spawn();
        _fight!.StepSeconds(0.6f);

        _fight.Run.World.Destroy(enemy.GameObject);
        _fight.Step();

        Assert.Equal(["OnDead Enemy"], _journal);
    }

    [Fact]
    public void A_hit_on_a_dying_enemy_starts_its_death_over()
    {
        var enemy = Spawn();
        _fight!.StepSeconds(0.6f);
        enemy.TakeDamage(30f);
        _fight.StepSeconds(0.3f);

        // The second hit comes 0.3 s into the dying delay and restarts it. At 0.6 s after the
        // first blow the enemy still exists; 0.55 s after the second it is gone.
        enemy.TakeDamage(10f);
        _fight.StepSeconds(0.3f);

        Assert.False(enemy.GameObject.IsDestroyed);
        Assert.Equal(["death", "OnDead Enemy", "hit", "death", "OnDead Enemy", "hit"], _journal);
        _fight.StepSeconds(0.25f);
        Assert.True(enemy.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_enemy_without_effect_sets_still_takes_damage_and_dies()
    {
        var enemy = Spawn(withFeedbacks: false);
        _fight!.StepSeconds(0.6f);

        // 30 - 20 leaves 10, and the next 20 kills. With no effect sets the journal holds nothing
        // but the two OnDead entries.
        enemy.TakeDamage(20f);
        Assert.Equal(10f, enemy.StatsModule.CurrentHealth);
        enemy.TakeDamage(20f);
        _fight.StepSeconds(0.55f);

        Assert.True(enemy.GameObject.IsDestroyed);
        Assert.Equal(["OnDead Enemy", "OnDead Enemy"], _journal);
    }

    [Fact]
    public void Touching_the_player_hurts_it_once_and_removes_the_enemy_at_once_without_death_effects()
    {
        var enemy = Spawn();
        _fight!.StepSeconds(0.6f);

        enemy.Transform.Position = _fight.Run.Character.Position;
        // Three steps leave time for a repeated contact, which would take the health below 85. The
        // single OnDead matches a plain destruction, not a death by damage.
        _fight.Step(3);

        Assert.Equal(85f, _fight.Run.Player.PlayerStatsModule.CurrentHealth);
        Assert.True(enemy.GameObject.IsDestroyed);
        Assert.Equal(["OnDead Enemy"], _journal);
    }

    /// <summary>
    /// With a speed of 10, a boost gives 10 * (1 + 0.5) = 15, while a factor of 3 would give 40 and
    /// is held at 20. A cut gives 10 * (1 - 0.5) = 5, while 1.5 would give -5 and is held at 0.
    /// </summary>
    public static TheoryData<string, float, float> SpeedChanges => new()
    {
        { "boost", 0.5f, 15f },
        // Past the mover's ceiling of 20 the boost stops there.
        { "boost", 3f, 20f },
        { "cut", 0.5f, 5f },
        // A cut of more than all of it stops the runner rather than turning it round.
        { "cut", 1.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(SpeedChanges))]
    public void A_runner_enemy_s_speed_changes_act_on_its_mover_at_once(string change, float factor, float expected)
    {
        var runner = SpawnRunner();
        IMovable movable = runner;

        if (change == "boost")
        {
            movable.AddSpeedForTime(factor);
        }
        else
        {
            movable.DecreaseSpeedForTime(factor);
        }

        // No step runs after the change, so the new speed has to be in place when the call
        // returns.
        Assert.Equal(expected, runner.MoverBase.CurrentSpeed, 1e-3f);
    }

    [Fact]
    public void A_runner_enemy_does_not_jump_and_dies_with_no_floor_under_it()
    {
        var runner = SpawnRunner();
        var position = runner.Transform.Position;
        var speed = runner.MoverBase.CurrentSpeed;

        Assert.Throws<NotImplementedException>(() => runner.MakeJump(2f, 10f, 1f));
        Assert.Equal(position, runner.Transform.Position);
        Assert.Equal(speed, runner.MoverBase.CurrentSpeed);

        // A fall goes straight to death, so the journal has no "hit" entry, but the dying delay
        // and the second OnDead are the same as after a killing blow.
        runner.OnFallHandler();
        _fight!.StepSeconds(0.55f);
        Assert.True(runner.GameObject.IsDestroyed);
        Assert.Equal(["death", "OnDead Runner", "OnDead Runner"], _journal);
    }

    // A runner at cruising speed 10 (ceiling 20), standing on a floor far from the player.
    private RunnerEnemyBase SpawnRunner()
    {
        RunnerEnemyBase runner = null!;
        _fight = new FightGame(scene =>
        {
            var body = scene.CreateObject("Runner");
            body.Transform.Position = new Vector3(0f, 0f, 100f);
            var collider = body.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            runner = body.AddComponent<RunnerEnemyBase>();
            var mover = body.AddComponent<RunnerEnemyUnitMoverBase>();
            // Base and current speed are both set to 10, so the runner is at cruising speed from
            // the start and the expected speeds need no acceleration time.
            Designer.Set(mover, "_speed", 10f);
            Designer.Set(mover, "_currentSpeed", 10f);
            Designer.Set(mover, "_maxSpeedForMover", 20f);
            Designer.Set(runner, "_moverBase", mover);
            FightKit.Equip(scene, runner, maxHealth: 30f, damageOnCollision: 10f, missile: null, fireRate: 1f, withFeedbacks: true, journal: _journal);
        });
        runner.OnDead += dead => _journal.Add($"OnDead {dead.Name}");
        _fight.Step();
        return runner;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// a constant is the one result that holds for all pairs.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
