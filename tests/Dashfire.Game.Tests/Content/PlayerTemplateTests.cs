/*
 * Runs the player template on a track built in code and asserts on what the run produced. The
 * constructor loads the player and the jump trampoline, boots a one-scene game and then
 * instantiates both, so a test begins with the character at the origin and the trampoline ahead of
 * it. Tests move time on only through Step and StepSeconds, and the longer runs sample peaks frame
 * by frame before they assert. The constructor's trampoline stays on the track in those runs too,
 * so the character jumps there before it meets what a test adds farther on. xUnit builds a new
 * instance per test, so the world and the load count start fresh.
 */
using System.Numerics;
using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>The player's character as the content folder makes it, run on a plain track with a jump trampoline.</summary>
public sealed class PlayerTemplateTests : IDisposable
{
    private const string PlayerTemplate = "templates/player.json";
    private const string TrampolineTemplate = "templates/interactables/jump-trampoline.json";
    /// <summary>
    /// The tests that add their own pieces place them at Z = 90 or beyond, which leaves room for
    /// the jump from this pad to end first.
    /// </summary>
    private const float PadZ = 30f;

    private readonly ContentLibrary _library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank());
    private readonly TestGame _game = new();

    public PlayerTemplateTests()
    {
        var player = Load(PlayerTemplate);
        var pad = Load(TrampolineTemplate);
        _game.AddScene("Template run", scene =>
        {
            RunnerGame.AddPlainTrack(scene);
        });
        // Subscribed before Boot so that the first load is counted as well; a count of 1 later
        // means the scene was not loaded again during the run.
        _game.World.Scenes.SceneLoaded += _ => Loads++;
        _game.Boot();
        // Instantiated only after Boot, into the scene that is then active. The pad shares the
        // character's X of 0, so running straight ahead is enough to hit it.
        _game.World.Instantiate(player, Vector3.Zero, Quaternion.Identity);
        _game.World.Instantiate(pad, new Vector3(0f, 0f, PadZ), Quaternion.Identity);
    }

    private int Loads { get; set; }

    /// <summary>
    /// Read from the static instance on each access, not cached, so it can be used only once the
    /// constructor has instantiated the player.
    /// </summary>
    private Dashfire.Game.Player Player => Dashfire.Game.Player.Instance!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Fails the test with the loader's messages, one per line, when the template has errors;
    /// callers can therefore use the result without a null check.
    /// </summary>
    private GameObject Load(string file)
    {
        var (template, errors) = _library.LoadTemplate(file);
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
        return template!;
    }

    [Fact]
    public void The_character_carries_everything_the_track_looks_for_on_its_root_and_every_module_is_wired()
    {
        var root = Player.GameObject;

        Assert.Equal("Player", root.Tag);
        Assert.NotNull(root.GetComponent<Collider>());
        // The interface lookups must give back the Player component itself: Assert.Same would fail
        // if another component on the root answered first.
        Assert.Same(Player, root.GetComponent<IMovable>());
        Assert.Same(Player, root.GetComponent<IFlightable>());
        Assert.Same(Player, root.GetComponent<IDamagable>());
        Assert.Same(Player, root.GetComponent<IChunkSpawnTriggerReason>());
        Assert.Same(root, Player.PlayerUnitMover.GameObject);
        Assert.NotNull(Player.PlayerStatsModule);
        Assert.IsType<PlayerFlightModule>(Player.PlayerFlightModule);
        Assert.NotNull(Player.PlayerShootingModule);
        Assert.NotNull(Player.PlayerSpellsModule);
        Assert.NotNull(Player.PlayerUnitMover.Rigidbody);
        // The plane is inactive yet already at scale one, so the flight test can expect full size
        // as soon as the plane is out.
        Assert.False(root.Transform.Find("Plane Parent")!.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, root.Transform.Find("Plane Parent")!.LocalScale);
    }

    [Fact]
    public void Each_of_the_six_effect_sets_holds_particles_and_a_punch_of_the_model_and_plays_cleanly()
    {
        var feedbacks = Player.PlayerFeedbacksModule;
        FeedbackPlayer?[] sets =
        [
            feedbacks.OnObstacleCollisionFeedbacks, feedbacks.OnLandedFeedbacks, feedbacks.OnFlightStartedFeedbacks,
            feedbacks.OnSpeedBoostedFeedbacks, feedbacks.OnJumpStartFeedbacks, feedbacks.OnJumpFinishedFeedbacks,
        ];
        // One step runs before the sets are played, and three more follow before particles are
        // counted, because the effects need frames to emit.
        _game.Step();

        foreach (var set in sets)
        {
            Assert.NotNull(set);
            set.Play();
        }

        _game.Step(3);

        // Guards against two slots wired to the same set: one shared set would leave 5 distinct
        // entries, while the other checks would still pass.
        Assert.Equal(6, sets.Distinct().Count());
        Assert.All(sets, set => Assert.True(set!.GetComponent<ParticleEffect>()!.ParticleCount > 0, $"{set.Name} threw no particles"));
        Assert.All(sets, set => Assert.Same(Player.Transform.Find("Model"), set!.GetComponent<ScalePunchFeedback>()!.Target));
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void Running_onto_the_jump_trampoline_throws_the_character_into_a_somersaulting_jump_that_lands_on_the_track()
    {
        var highest = 0f;
        // Up.Y is 1 when upright, 0 when lying level and -1 when upside down, so the lowest value
        // seen shows how far the somersault turned.
        var lowestUp = 1f;
        // NaN marks "not yet in the air". Only the first frame above the ground replaces it, so
        // later frames of the jump leave the take-off position alone.
        var startedJumpAt = double.NaN;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            _game.Step();
            var character = Player.Transform;
            highest = Math.Max(highest, character.Position.Y);
            lowestUp = Math.Min(lowestUp, character.Up.Y);
            if (double.IsNaN(startedJumpAt) && character.Position.Y > 0f)
            {
                startedJumpAt = character.Position.Z;
            }
        }

        // With the pad at 30 this accepts take-off from 28 to 31: the character may touch the
        // pad's near edge before its centre, and Z is read only after a whole step.
        Assert.InRange(startedJumpAt, PadZ - 2f, PadZ + 1f);
        Assert.Equal(5f, highest, 1e-3f);
        Assert.True(lowestUp < -0.99f, "the character should have turned upside down in its somersault");
        // Height and tilt are read after the last of the 480 steps, so they describe the character
        // once the jump is over.
        Assert.Equal(0f, Player.Transform.Position.Y, 1e-4f);
        Assert.True(Player.Transform.Up.Y > 0.999f, "the character should land upright");
        Assert.Equal(1, Loads);
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void The_character_starts_at_full_health_with_its_bar_hidden_and_a_hit_pops_the_bar_up_over_its_head()
    {
        _game.Step();
        var stats = Player.PlayerStatsModule;
        var bar = Player.Transform.Find("Health Bar")!;
        // Copied before the damage, since the hit is what shows the bar; reading ActiveSelf in the
        // assertion below would give the later state.
        var shownAtStart = bar.GameObject.ActiveSelf;

        Player.TakeDamage(25f);
        _game.StepSeconds(0.6);

        Assert.False(shownAtStart);
        Assert.Equal(100f, stats.MaxHealth);
        // A hit of 25 on 100 leaves 75, and the bar must show the same share: 75 / 100 = 0.75. The
        // 0.6 seconds stepped after the hit give the fill time to get there.
        Assert.Equal(75f, stats.CurrentHealth);
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(0.75f, bar.GameObject.GetComponent<WorldBar>()!.FillAmount, 1e-4f);
        Assert.True(bar.GameObject.GetComponent<WorldBar>()!.WorldOffset.Y > 2f, "the bar should hang above the head");
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_flight_trampoline_lifts_the_character_with_its_plane_and_trails_into_the_lane_and_the_end_gate_lands_it()
    {
        _game.World.Instantiate(Load("templates/interactables/flight-trampoline.json"), new Vector3(0f, 0f, 90f), Quaternion.Identity);
        _game.World.Instantiate(Load("templates/interactables/flight-end-gate.json"), new Vector3(0f, 0f, 200f), Quaternion.Identity);
        var plane = Player.Transform.Find("Plane Parent")!;
        // The wing-tip trails; the speed lines round the runner are the speed's, not the plane's.
        var trails = new List<TrailRenderer>();
        // Inactive children are included because the list is gathered on the ground, before the
        // flight begins.
        Player.Transform.Find("Flight Lines")!.GameObject.GetComponentsInChildren(trails, includeInactive: true);
        var flewAt = float.NaN;
        var trailPoints = 0;
        var planeShown = false;
        // Ends on distance, not on a frame count, so it relies on the character running forward by
        // itself. The last 60 units after the gate at 200 leave room for the landing.
        while (Player.Transform.Position.Z < 260f)
        {
            _game.Step();
            // Records the first frame at flight height, with a small tolerance for rounding. The
            // plane is checked in that same frame because it is hidden again after the gate. Had
            // the jump at Z = 30 reached this height, flewAt would fall outside the 90 to 110
            // asserted below.
            if (float.IsNaN(flewAt) && Player.Transform.Position.Y >= GlobalVariables.FlightHeight - 1e-3f)
            {
                flewAt = Player.Transform.Position.Z;
                planeShown = plane.GameObject.ActiveSelf && plane.LocalScale == Vector3.One;
            }

            // Max throws on an empty sequence, so this line also requires at least one trail under
            // "Flight Lines". The peak is kept because the trails are disabled by the end of the
            // run.
            trailPoints = Math.Max(trailPoints, trails.Max(t => t.PointCount));
        }

        Assert.InRange(flewAt, 90f, 110f);
        Assert.True(planeShown, "the plane should be out at full size in the lane");
        Assert.True(trailPoints > 10, $"the wing-tip trails should streak behind the plane (at most {trailPoints} points)");
        Assert.Equal(0f, Player.Transform.Position.Y, 1e-4f);
        Assert.False(plane.GameObject.ActiveSelf);
        Assert.All(trails, trail => Assert.False(trail.Enabled));
        Assert.Equal(14f, Player.PlayerUnitMover.TargetSpeed);
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void The_speed_zone_throws_the_character_forward_with_the_boost_effects_of_both_and_a_stone_bursts_around_it()
    {
        _game.World.Instantiate(Load("templates/interactables/speed-zone.json"), new Vector3(0f, 0f, 90f), Quaternion.Identity);
        _game.World.Instantiate(Load("templates/interactables/stone-obstacle.json"), new Vector3(0f, 0f, 160f), Quaternion.Identity);
        var zone = _game.World.Find("Speed Zone")!;
        var stone = _game.World.Find("Stone Obstacle")!;
        var fastest = 0f;
        var zoneBurst = 0;
        var streaks = 0;
        while (Player.Transform.Position.Z < 150f)
        {
            _game.Step();
            // Speed and particle counts are kept as peaks, since the boost and its bursts may be
            // over by the time the loop ends at Z = 150.
            fastest = Math.Max(fastest, Player.PlayerUnitMover.CurrentSpeed);
            zoneBurst = Math.Max(zoneBurst, zone.Transform.Find("Burst")!.GameObject.GetComponent<ParticleEffect>()!.ParticleCount);
            streaks = Math.Max(streaks, Player.PlayerFeedbacksModule.OnSpeedBoostedFeedbacks.GetComponent<ParticleEffect>()!.ParticleCount);
        }

        var pieces = new List<Rigidbody>();
        stone.GetComponentsInChildren(pieces);
        // ToList takes the positions now, about 10 units before the character reaches the stone. A
        // deferred Select would read them after the burst and give distances of zero.
        var before = pieces.Select(p => p.Transform.Position).ToList();
        while (Player.Transform.Position.Z < 175f)
        {
            _game.Step();
        }

        _game.StepSeconds(6);

        // The run speed is 14, so the boost has to exceed 14 × 1.4 = 19.6.
        Assert.True(fastest > 14f * 1.4f, $"the zone should have boosted the runner, fastest {fastest}");
        Assert.True(zoneBurst > 20, $"the zone's burst threw {zoneBurst} particles");
        Assert.True(streaks > 10, $"the runner's boost streaks threw {streaks} particles");
        Assert.Equal(8, pieces.Count);
        Assert.All(pieces, p => Assert.False(p.IsKinematic));
        // Pairs each piece with its earlier position by index, so the order of pieces must not
        // change in between. Taking the minimum makes the piece that moved least decide.
        Assert.True(pieces.Select((p, i) => Vector3.Distance(p.Transform.Position, before[i])).Min() > 0.5f, "every stone should have flown");
        // Two of the eight pieces may still be moving after the 6 seconds; a piece counts as
        // resting when it sleeps or moves slower than 0.05.
        Assert.True(pieces.Count(p => p.IsSleeping || p.Velocity.Length() < 0.05f) >= 6, "the stones should come to rest");
        // Only the pieces fly; the obstacle's root stays where it was placed.
        Assert.Equal(new Vector3(0f, 0f, 160f), stone.Transform.Position);
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData("templates/chunks/gap.json")]
    [InlineData("templates/chunks/ramp.json")]
    public void The_jump_over_a_gap_chunk_passes_through_every_coin_of_its_arc(string chunk)
    {
        _game.World.Instantiate(Load("templates/wallet.json"), Vector3.Zero, Quaternion.Identity);
        _game.World.Instantiate(Load(chunk), new Vector3(0f, 0f, 100f), Quaternion.Identity);
        _game.Step();
        var coins = new List<Coin>();
        _game.World.FindObjectsOfType(coins);
        // Height tells the coins of the arc from those lying on the track, and they are counted
        // before the run can collect any.
        var arcCoins = coins.Count(c => c.Transform.Position.Y > 1.5f);
        while (Player.Transform.Position.Z < 160f)
        {
            _game.Step();
        }

        Assert.Equal(5, arcCoins);
        // The total must equal the arc's five, so a missed arc coin fails the test, and so does an
        // extra coin picked up on the way.
        Assert.Equal(5, PlayerGlobalResourcesManager.Instance!.CurrentResourcesAmount._coins);
    }
}
