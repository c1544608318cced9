/*
 * Runs the player template from the content folder over a long floor and checks how it looks in
 * motion: the order of the animator's poses, the swing of the legs and the speed lines. The
 * constructor builds a small level in code, boots it and places the player; each test then places
 * shipped interactables along Z with Place and advances with RunTo, which samples every frame.
 * Template errors fail the test at loading.
 */
using System.Numerics;
using Dashfire.Engine.Animation;
using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>The character of the content folder over the shipped track things: it moves its limbs, tucks, flies and streaks.</summary>
public sealed class CharacterFeelContentTests : IDisposable
{
    private readonly ContentLibrary _library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank());
    private readonly TestGame _game = new();

    public CharacterFeelContentTests()
    {
        _game.AddScene("Feel run", scene =>
        {
            var level = scene.CreateObject("SceneController");
            var controller = level.AddComponent<SceneController>();
            // The fields are given by name as strings, so renaming them in SceneController means
            // changing them here too.
            Designer.Set(controller, "_sceneStatsModule", level.AddComponent<SceneStatsModule>());
            Designer.Set(controller, "_onSceneLoadedHandler", level.AddComponent<OnSceneLoadedHandler>());
            // Reaches far past the 260 units of the longest run, so a floor lies under each
            // landing.
            RunnerGame.AddFloor(scene, "Track", top: 0f, fromZ: -10f, toZ: 2000f);
        });
        _game.Boot();
        _game.World.Instantiate(Load("templates/player.json"), Vector3.Zero, Quaternion.Identity);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use; it holds only once the constructor has placed the player.
    /// </summary>
    private Player Player => Player.Instance!;

    private Animator Animator => Player.Transform.Find("Model")!.GameObject.GetComponent<Animator>()!;

    private GameObject Load(string file)
    {
        var (template, errors) = _library.LoadTemplate(file);
        // Checked before the template is handed out, so a broken file reports its own errors and
        // not a null reference later on.
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
        return template!;
    }

    private void Place(string file, float z) => _game.World.Instantiate(Load(file), new Vector3(0f, 0f, z), Quaternion.Identity);

    /// <summary>Runs until the character passes <paramref name="z"/>, noting each pose the animator played.</summary>
    private List<string> RunTo(float z, Action? eachFrame = null)
    {
        var poses = new List<string>();
        // Nothing but the character's progress ends this loop, so whatever a test places on the
        // track has to let it run on to z.
        while (Player.Transform.Position.Z < z)
        {
            _game.Step();
            eachFrame?.Invoke();
            // Notes a pose only when it differs from the last one noted. Run, Run, Tuck, Run
            // becomes Run, Tuck, Run: repeats collapse, but a pose that returns is listed again.
            // Frames without a state are skipped.
            if (Animator.CurrentState is { } state && (poses.Count == 0 || poses[^1] != state))
            {
                poses.Add(state);
            }
        }

        return poses;
    }

    [Fact]
    public void The_runner_swings_its_legs_tucks_over_a_trampoline_and_rides_the_plane_through_a_flight()
    {
        // The order along Z sets the expected poses: the jump at 30 gives Tuck, the flight from
        // 120 gives Fly, and the gate at 200 brings back Run before the end at 260.
        Place("templates/interactables/jump-trampoline.json", 30f);
        Place("templates/interactables/flight-trampoline.json", 120f);
        Place("templates/interactables/flight-end-gate.json", 200f);
        var leftHip = Player.Transform.Find("Model/Rig/Left Hip")!;
        var lowest = float.MaxValue;
        var highest = float.MinValue;

        var poses = RunTo(260f, () =>
        {
            if (Animator.CurrentState == "Run")
            {
                // A signed angle keeps the extremes honest: a leg at 350 degrees counts as -10,
                // where the raw value would make the swing look almost a full turn wide.
                var swing = Angles.DeltaAngle(0f, leftHip.LocalEulerAngles.X);
                lowest = Math.Min(lowest, swing);
                highest = Math.Max(highest, swing);
            }
        });

        // It starts from a standstill, so it stands for a moment first.
        Assert.Equal(["Stand", "Run", "Tuck", "Run", "Fly", "Run"], poses);
        Assert.True(highest - lowest > 50f, $"the legs swing only {highest - lowest:0} degrees in the stride");
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_speed_zone_sets_the_speed_lines_streaming_until_the_boost_wears_off()
    {
        Place("templates/interactables/speed-zone.json", 40f);
        var lines = new List<TrailRenderer>();
        Player.Transform.Find("Speed Lines")!.GameObject.GetComponentsInChildren(lines);
        var longest = 0;

        // The longest line is sampled in every frame up to 60, past the zone at 40, because the
        // streaks are gone again by the time of the asserts.
        RunTo(60f, () => longest = Math.Max(longest, lines.Max(line => line.PointCount)));
        // Leaves another 140 units for the boost to wear off before the lines are checked to have
        // stopped emitting.
        RunTo(200f);

        Assert.True(longest > 3, $"the speed lines drew at most {longest} points");
        Assert.All(lines, line => Assert.False(line.Emitting));
    }
}
