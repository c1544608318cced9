using System.Numerics;
using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>
/// The character as the content folder makes it runs into one thing of the track on a plain deck:
/// every frame of the run, the event and its effects allocates nothing, even though it is the first
/// such event of the level (the level's lists, buffers and tweens are made with it, not mid-run).
/// </summary>
public sealed class TrackEventFrameTests
{
    private const string PlayerTemplate = "templates/player.json";
    private const float EventZ = 30f;

    // Past the start steps of the copies; from here on the run is steady play.
    private const int SettlingFrames = 10;

    private static readonly ContentLibrary Library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank());

    /// <summary>What the character runs into (template, and the object in it; empty for its root) and the proof it happened.</summary>
    public static TheoryData<string, (string Template, string Part, float Z)[], Func<Watch, string?>> Events => new()
    {
        {
            "a jump", [("templates/interactables/jump-trampoline.json", "", EventZ)],
            watch => watch.Jumped && !watch.Player.PlayerUnitMover.IsJumping ? null : "the character never jumped and landed"
        },
        {
            "a take-off and a landing", [("templates/interactables/flight-trampoline.json", "", EventZ), ("templates/interactables/flight-end-gate.json", "", EventZ + 60f)],
            watch => watch.Flew && !watch.Player.PlayerFlightModule.IsInFlightMode && watch.Player.Transform.Position.Y < 0.01f ? null : "the character never flew and came down"
        },
        {
            "a stone's hit", [("templates/interactables/stone-obstacle.json", "", EventZ)],
            watch => watch.Player.PlayerStatsModule.CurrentHealth < watch.Player.PlayerStatsModule.MaxHealth ? null : "the stone never hit the character"
        },
        {
            "a speed zone", [("templates/interactables/speed-zone.json", "", EventZ)],
            watch => watch.FastestSpeed > watch.Player.PlayerUnitMover.Speed * 1.05f ? null : "the zone never sped the character up"
        },
        {
            "the end portal", [("templates/chunks/finish.json", "Portal", EventZ)],
            watch => !watch.Player.PlayerUnitMover.CanMoveZAxis && Math.Abs(watch.Player.Transform.Position.Z - EventZ) < 2f ? null : "the character never hopped into the portal"
        },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Every_frame_of_the_event_allocates_nothing_the_first_time_in_a_level(string name, (string Template, string Part, float Z)[] things, Func<Watch, string?> happened)
    {
        // A run in another world first: the runtime's own first calls of each path are not the game's.
        Run(things, measure: false);

        var (watch, frames) = Run(things, measure: true);

        Assert.True(happened(watch) is null, $"{name}: {happened(watch)}");
        Assert.True(frames.Count == 0, $"{name}: {string.Join("; ", frames)}");
        Assert.Equal(0, watch.Errors);
    }

    private static (Watch Watch, List<string> Allocating) Run((string Template, string Part, float Z)[] things, bool measure)
    {
        using var game = new TestGame();
        game.AddScene("Track event", scene =>
        {
            RunnerGame.AddPlainTrack(scene);
        });
        game.Boot();
        game.World.Instantiate(Load(PlayerTemplate, ""), Vector3.Zero, Quaternion.Identity);
        foreach (var (template, part, z) in things)
        {
            game.World.Instantiate(Load(template, part), new Vector3(0f, 0f, z), Quaternion.Identity);
        }

        game.Step(SettlingFrames);
        var watch = new Watch(Player.Instance!);
        var allocating = new List<string>();
        // Far enough for the last thing and its effects: a landing's descent, a hop into the portal.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Look();
            if (measure && allocated != 0)
            {
                allocating.Add($"frame {frame} (z = {watch.Player.Transform.Position.Z:0.0}) allocated {allocated} B");
            }
        }

        watch.Errors = game.LogSink.Count(LogLevel.Error);
        return (watch, allocating);
    }

    private static GameObject Load(string file, string part)
    {
        var (template, errors) = Library.LoadTemplate(file);
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
        return part.Length == 0 ? template! : template!.Transform.Find(part)!.GameObject;
    }

    /// <summary>What the character did over the run.</summary>
    public sealed class Watch(Player player)
    {
        public Player Player { get; } = player;

        public bool Jumped { get; private set; }

        public bool Flew { get; private set; }

        public float FastestSpeed { get; private set; }

        public int Errors { get; set; }

        public void Look()
        {
            Jumped |= Player.PlayerUnitMover.IsJumping;
            Flew |= Player.PlayerFlightModule.IsInFlightMode;
            FastestSpeed = Math.Max(FastestSpeed, Player.PlayerUnitMover.CurrentSpeed);
        }
    }
}
