/*
 * Checks when guns fire and in which directions, by arming turrets or moving enemies in a fight
 * that is stepped by hand. An enemy gun is switched directly through CanShoot, while the player's
 * gun is steered only by placing enemies inside or outside its range. The scene callbacks hand the
 * objects they create to local variables, so the tests can act on them once the fight is built.
 * Volleys are read from the missiles in flight, or counted over many frames by VolleyCounter.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Fight;

/// <summary>Guns fire fans at their rate while switched on; the player's gun is on while enemies are in range.</summary>
public sealed class ShootingTests : IDisposable
{
    private FightGame? _fight;

    public void Dispose() => _fight?.Dispose();

    /// <summary>
    /// Each row holds the missile count, the fan angle, the gun's facing and the expected yaws in
    /// firing order. The order matters, since the test compares index by index. The yaws need not
    /// be evenly spaced or distinct: the fan of 7 goes from 20 to 40, and the fans of 4 and 8 hold
    /// -5 twice.
    /// </summary>
    public static TheoryData<int, float, float, float[]> Fans => new()
    {
        { 1, 10f, 0f, [0f] },
        { 2, 10f, 0f, [-5f, 5f] },
        { 3, 15f, 0f, [0f, 15f, -15f] },
        { 4, 10f, 0f, [-5f, 5f, -5f, 15f] },
        { 5, 10f, 0f, [0f, 10f, -10f, 20f, -20f] },
        { 7, 10f, 0f, [0f, 10f, -10f, 20f, -20f, 40f, -40f] },
        { 8, 10f, 0f, [-5f, 5f, -5f, 15f, -15f, 35f, -35f, 55f] },
        // A gun facing back down the run fires along −Z; positive yaws still turn clockwise from above.
        { 3, 15f, 180f, [0f, 15f, -15f] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void A_volley_is_a_fan_of_fresh_missiles_turned_by_these_yaws(int count, float angle, float facing, float[] yaws)
    {
        EnemyShootingModule gun = null!;
        _fight = new FightGame(scene =>
        {
            var holder = scene.CreateObject("Turret");
            holder.Transform.Position = new Vector3(0f, 1f, 50f);
            holder.Transform.Rotation = Angles.FromEuler(0f, facing, 0f);
            gun = FightKit.Arm(scene, holder.AddComponent<EnemyShootingModule>(), FightKit.Missile(), fireRate: 10f, count, angle);
        });

        // Switching the gun on fires the first volley inside this very assignment; no frame is
        // stepped before the missiles are read, so they still stand exactly where the turret is.
        gun.CanShoot = true;

        var missiles = _fight.MissilesInFlight();
        Assert.Equal(yaws.Length, missiles.Count);
        for (var i = 0; i < yaws.Length; i++)
        {
            var forward = missiles[i].Transform.Forward;
            // Atan2 with X first gives the heading clockwise from +Z, and DeltaAngle takes it
            // relative to the gun across the wrap at 180. With a facing of 180 and a yaw of 15 the
            // heading reads -165, and the difference comes out as 15.
            var clockwiseFromAbove = Angles.DeltaAngle(facing, MathF.Atan2(forward.X, forward.Z) * Angles.Rad2Deg);
            Assert.Equal(yaws[i], clockwiseFromAbove, 0.01f);
            // The fan is flat: missiles turn about the vertical axis only.
            Assert.Equal(0f, forward.Y, 1e-4f);
            Assert.False(missiles[i].IsPlayerShoted);
            Assert.Equal(new Vector3(0f, 1f, 50f), missiles[i].Transform.Position);
        }
    }

    [Fact]
    public void The_player_fires_on_an_enemys_entry_then_every_fire_rate_and_stops_at_its_death()
    {
        StaticEnemyBase enemy = null!;
        _fight = new FightGame(scene => enemy = FightKit.AddStaticEnemy(scene, new Vector3(0f, 0f, 60f), maxHealth: 1000f));
        var counter = new VolleyCounter(_fight);
        counter.Step();
        // At 60 ahead the enemy is beyond the reach of 30, so the gun stays silent.
        Assert.Equal(0, counter.Volleys);

        // Into range (the gun's box reaches 30 ahead): a volley in the same physics step, then one
        // every half second.
        enemy.Transform.Position = new Vector3(0f, 0f, 20f);
        counter.Step();
        Assert.Equal(1, counter.Volleys);
        Assert.True(_fight.Gun.CanShoot);
        // Adds the volleys at 0.5 s and 1 s to the one at entry, which makes 3, and stops just
        // before the one due at 1.5 s.
        counter.Step(1.49f);
        Assert.Equal(3, counter.Volleys);

        enemy.OnDeadHandler();
        // The gun goes off within the death call itself, before another frame runs.
        Assert.False(_fight.Gun.CanShoot);
        counter.Step(2f);
        Assert.Equal(3, counter.Volleys);
        Assert.Empty(_fight.Gun.EnemiesNearby);
    }

    [Fact]
    public void Two_enemies_in_range_keep_the_gun_firing_until_the_second_leaves()
    {
        StaticEnemyBase first = null!;
        StaticEnemyBase second = null!;
        _fight = new FightGame(scene =>
        {
            first = FightKit.AddStaticEnemy(scene, new Vector3(-2f, 0f, 20f), maxHealth: 1000f);
            second = FightKit.AddStaticEnemy(scene, new Vector3(2f, 0f, 20f), maxHealth: 1000f);
        });

        // They grow into range over their half-second spawn.
        _fight.StepSeconds(0.6f);
        Assert.Equal(2, _fight.Gun.EnemiesNearby.Count);

        // Two frames hold at least one physics step.
        first.Transform.Position = new Vector3(-2f, 0f, 80f);
        _fight.Step(2);
        Assert.True(_fight.Gun.CanShoot);
        // The enemy that left is dropped from the list, and the one that remains is enough to keep
        // the gun on.
        Assert.Same(second, Assert.Single(_fight.Gun.EnemiesNearby));

        second.Transform.Position = new Vector3(2f, 0f, 80f);
        _fight.Step(2);
        Assert.False(_fight.Gun.CanShoot);
    }

    [Fact]
    public void A_gun_switched_on_in_the_scene_starts_firing_at_its_start_and_a_dead_unit_s_gun_is_gone()
    {
        EnemyShootingModule gun = null!;
        _fight = new FightGame(scene =>
        {
            var holder = scene.CreateObject("Turret");
            holder.Transform.Position = new Vector3(0f, 1f, 50f);
            gun = FightKit.Arm(scene, holder.AddComponent<EnemyShootingModule>(), FightKit.Missile(), fireRate: 0.5f);
            // Set while the scene is still being built, so the first volley has to wait for the
            // gun's start, in the frame stepped below.
            gun.CanShoot = true;
        });
        _fight.Step();
        Assert.Single(_fight.MissilesInFlight());

        gun.OnDeadHandler();
        _fight.Step();
        // The death removes the gun component alone; the object that held it stays in the world.
        Assert.True(gun.IsDestroyed);
        Assert.NotNull(gun.GameObject.Transform);
        Assert.False(gun.GameObject.IsDestroyed);
        _fight.StepSeconds(2f);
        // Still exactly one: the first missile is flying on and no second has joined it.
        Assert.Single(_fight.MissilesInFlight());
    }

    // Counts the player's missiles (one a volley here) as they appear, frame by frame.
    private sealed class VolleyCounter(FightGame fight)
    {
        /// <summary>
        /// Keeps each child already met, so a missile that stays in flight over many frames is
        /// counted once.
        /// </summary>
        private readonly HashSet<Transform> _seen = [];

        public int Volleys { get; private set; }

        public void Step(float seconds = 0f)
        {
            // Turns seconds into the nearest whole number of frames, with at least one, so a call
            // without an argument steps a single frame.
            var frames = Math.Max(1, (int)Math.Round(seconds / Dashfire.Testing.TestGame.FrameTime));
            for (var i = 0; i < frames; i++)
            {
                fight.Step();
                foreach (var child in fight.Missiles.Children)
                {
                    // Add comes first, so enemy missiles are remembered too, though only the
                    // player's raise the count.
                    if (_seen.Add(child) && child.GameObject.GetComponent<MissileBase>()!.IsPlayerShoted)
                    {
                        Volleys++;
                    }
                }
            }
        }
    }
}
