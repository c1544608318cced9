/*
 * Plays a speed zone and a stone obstacle against a running character and checks speed, health,
 * effects and the stone's pieces. Run builds the game with the character at speed 20, gives it a
 * collider and steps one frame; it must come first in a test, since Dispose and the helpers rely
 * on the game it creates. Some tests raise the contact by hand to look at a single hit, others let
 * the character run into the volume so that movement and physics take part.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Scenes;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Interactables;

/// <summary>A speed zone and a stone obstacle acting on the player's character.</summary>
public sealed class TrapAndBoostTests : IDisposable
{
    private const int Pieces = 3;

    private RunnerGame _run = null!;
    private Collider _characterCollider = null!;

    public void Dispose() => _run.Dispose();

    private void Run(Action<SceneBuilder> decorate)
    {
        // Speed and starting speed are both 20, so the character is at its cruising speed from the
        // outset and a change can be put down to the zone or the stone.
        _run = new RunnerGame(new MoverSettings { Speed = 20f, InitialSpeed = 20f }, decorate);
        _characterCollider = _run.Character.GameObject.AddComponent<CapsuleCollider>();
        _run.Step();
    }

    private static GameObject AddTrigger(SceneBuilder scene, string name, float z)
    {
        var volume = scene.CreateObject(name);
        volume.Transform.Position = new Vector3(0f, 1f, z);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10f, 2f, 1f);
        return volume;
    }

    /// <summary>A stone at <paramref name="z"/> with three kinematic pieces standing on the track and one burst of particles.</summary>
    private static void AddStone(SceneBuilder scene, float z, float damage = 10f, float cut = 0.3f)
    {
        var stone = AddTrigger(scene, "Stone", z);
        var bodies = new Rigidbody[Pieces];
        for (var i = 0; i < Pieces; i++)
        {
            var piece = scene.CreateObject($"Piece {i}", stone.Transform);
            // Spreads the pieces sideways and upwards: x is -0.8, 0 and 0.8, and y is 0.1, 0.4 and
            // 0.7 above the stone's own height of 1.
            piece.Transform.LocalPosition = new Vector3((i - 1) * 0.8f, 0.1f + (i * 0.3f), 0.2f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            bodies[i] = piece.AddComponent<Rigidbody>();
            // Held in place without gravity until the stone is hit; the tests read a cleared
            // IsKinematic and a set UseGravity as the sign that a piece was let loose.
            bodies[i].IsKinematic = true;
            bodies[i].UseGravity = false;

            // Heavy enough that the burst scatters them over the deck rather than off it.
            bodies[i].Mass = 5f;
        }

        var dust = scene.CreateObject("Dust", stone.Transform).AddComponent<ParticleEffect>();
        var obstacle = stone.AddComponent<StoneObstacle>();
        Designer.Set(obstacle, "_rigidbodies", bodies);
        Designer.Set(obstacle, "_particleSystems", new[] { dust });
        Designer.Set(obstacle, "_damage", damage);
        Designer.Set(obstacle, "_speedPercentDecrease", cut);
    }

    /// <summary>
    /// Looks the pieces up by name in index order, so entry i is the same piece in two separate
    /// calls.
    /// </summary>
    private Rigidbody[] PiecesOf(string stone) =>
        [.. Enumerable.Range(0, Pieces).Select(i => _run.World.Find(stone)!.Transform.Find($"Piece {i}")!.GameObject.GetComponent<Rigidbody>()!)];

    [Fact]
    public void A_zone_with_no_boost_still_remembers_the_character_and_plays_the_boost_effects_once()
    {
        Run(scene => Designer.Set(AddTrigger(scene, "Zone", 0f).AddComponent<SpeedBoosterZone>(), "_speedBoost", 0f));
        var zone = _run.World.Find("Zone")!.GetComponent<BoxCollider>()!;

        // Entering twice separates remembering from boosting: a boost of 0 leaves the speed at 20,
        // yet the zone must count one object and play the effects one time.
        _run.World.RaiseTriggerEnter(zone, _characterCollider);
        _run.World.RaiseTriggerEnter(zone, _characterCollider);

        Assert.Equal(1, zone.GetComponent<SpeedBoosterZone>()!.ActedOnCount);
        Assert.Equal(1, _run.Plays(f => f.OnSpeedBoostedFeedbacks));
        Assert.Equal(20f, _run.Mover.CurrentSpeed, 1e-3f);
    }

    [Fact]
    public void Running_through_a_speed_zone_boosts_the_character_which_then_eases_back_to_its_cruising_speed()
    {
        Run(scene => Designer.Set(AddTrigger(scene, "Zone", 10f).AddComponent<SpeedBoosterZone>(), "_speedBoost", 0.5f));
        var fastest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            _run.Step();
            fastest = Math.Max(fastest, _run.Mover.CurrentSpeed);
        }

        // A boost of 0.5 on a speed of 20 peaks at 20 * 1.5 = 30. The lower bound of 29 allows for
        // a speed that has begun to ease back when the frame is sampled.
        Assert.InRange(fastest, 29f, 30f);
        Assert.Equal(1, _run.Plays(f => f.OnSpeedBoostedFeedbacks));
        _run.Game.StepSeconds(4);
        Assert.Equal(20f, _run.Mover.CurrentSpeed, 0.1f);
    }

    [Fact]
    public void A_stone_bursts_its_pieces_and_plays_its_effects_before_the_character_takes_the_damage()
    {
        Run(scene => AddStone(scene, 50f));
        var stats = _run.Character.GameObject.AddComponent<SnapshotStatsModule>();
        Designer.Set(_run.Player, "_playerStatsModule", stats);
        // Runs inside TakeDamage, so it captures the pieces and the dust as they are when the
        // damage arrives. A stone that dealt damage first would be noted as "held held held
        // still".
        stats.Snapshot = () => string.Join(" ", PiecesOf("Stone").Select(p => p.IsKinematic ? "held" : "free"))
            + (_run.World.Find("Stone")!.Transform.Find("Dust")!.GameObject.GetComponent<ParticleEffect>()!.IsPlaying ? " dust" : " still");

        _run.World.RaiseTriggerEnter(_run.World.Find("Stone")!.GetComponent<BoxCollider>()!, _characterCollider);

        Assert.Equal(["damage 10: free free free dust"], stats.Journal);
        // A cut of 0.3 leaves 20 * 0.7 = 14.
        Assert.Equal(14f, _run.Mover.CurrentSpeed, 1e-3f);
        Assert.Equal(1, _run.Plays(f => f.OnObstacleCollisionFeedbacks));
        Assert.All(PiecesOf("Stone"), piece => Assert.True(piece.UseGravity));
    }

    [Fact]
    public void Every_entry_of_the_character_sets_the_stone_off_again_but_a_player_tagged_object_without_the_hub_never_does()
    {
        GameObject impostor = null!;
        Run(scene =>
        {
            AddStone(scene, 50f, damage: 5f, cut: 0.5f);
            impostor = scene.CreateObject("Impostor");
            impostor.Tag = "Player";
            impostor.AddComponent<BoxCollider>();
        });
        var stone = _run.World.Find("Stone")!.GetComponent<BoxCollider>()!;
        var stats = _run.Player.PlayerStatsModule;

        // The tag alone must not set the stone off. This entry comes first, while the pieces are
        // still held and health is full, so an effect of it would show.
        _run.World.RaiseTriggerEnter(stone, impostor.GetComponent<BoxCollider>()!);
        Assert.All(PiecesOf("Stone"), piece => Assert.True(piece.IsKinematic));
        Assert.Equal(100f, stats.CurrentHealth);

        _run.World.RaiseTriggerEnter(stone, _characterCollider);
        _run.World.RaiseTriggerEnter(stone, _characterCollider);

        // Both entries count: health goes 100, 95, 90, and the cut of one half applies to the
        // current speed, 20 to 10 to 5.
        Assert.Equal(90f, stats.CurrentHealth);
        Assert.Equal(5f, _run.Mover.CurrentSpeed, 1e-3f);
        Assert.Equal(2, _run.Plays(f => f.OnObstacleCollisionFeedbacks));
    }

    [Fact]
    public void The_character_running_into_a_stone_scatters_its_pieces_which_come_to_rest_on_the_track_while_the_stone_stays_put()
    {
        Run(scene => AddStone(scene, 12f));
        // ToArray reads the positions now; a query left unevaluated would read them after the
        // pieces had flown and find no distance.
        var starts = PiecesOf("Stone").Select(p => p.Transform.Position).ToArray();

        _run.Game.StepSeconds(1);
        // 90 means a single hit of the default 10 damage, so the scattered pieces and the stone
        // did not hurt the character again.
        Assert.Equal(90f, _run.Player.PlayerStatsModule.CurrentHealth);
        _run.Game.StepSeconds(5);

        var pieces = PiecesOf("Stone");
        Assert.Equal(new Vector3(0f, 1f, 12f), _run.World.Find("Stone")!.Transform.Position);
        for (var i = 0; i < Pieces; i++)
        {
            Assert.True(Vector3.Distance(starts[i], pieces[i].Transform.Position) > 1f, $"piece {i} should have flown");
            // The pieces started at heights 1.1, 1.4 and 1.7, so this range also proves that they
            // came down, and that they did not fall through or off the track.
            Assert.InRange(pieces[i].Transform.Position.Y, 0f, 0.5f);
            Assert.True(pieces[i].Velocity.Length() < 0.05f, $"piece {i} should have settled, moving at {pieces[i].Velocity}");
        }
    }
}

/// <summary>The player's health stand-in that notes, with each hit, what the world looked like at that moment.</summary>
internal sealed class SnapshotStatsModule : PlayerStatsModule
{
    public List<string> Journal { get; } = [];

    public Func<string> Snapshot { get; set; } = () => "";

    /// <summary>
    /// Does not call the base method, so a hit is noted here without lowering the health.
    /// </summary>
    public override void TakeDamage(float damage) => Journal.Add($"damage {damage}: {Snapshot()}");
}
