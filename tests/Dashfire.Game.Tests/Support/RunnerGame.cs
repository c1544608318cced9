using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Input;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Support;

/// <summary>The mover's designer values for a fixture; the defaults make a plain, easy-to-follow runner.</summary>
internal sealed record MoverSettings
{
    public float Speed { get; init; } = 10f;

    public float RotateSpeed { get; init; } = 10f;

    public float InitialSpeed { get; init; }

    public float XSpeed { get; init; } = 5f;

    public float Acceleration { get; init; } = 2f;

    public float Deceleration { get; init; } = 2f;

    public float MaxSpeedForMover { get; init; } = 60f;

    public Vector3 StartPosition { get; init; }

    public float FlightSpeed { get; init; } = 20f;
}

/// <summary>
/// A headless level with the player's character built the way the level scenes compose it: the
/// root tagged "Player" with the hub, the mover and every module, each feedback set holding a
/// counting effect, and a scene controller for reloads. It counts the loads of its scene.
/// </summary>
internal sealed class RunnerGame : IDisposable
{
    public const string SceneName = "Run";

    /// <param name="mover">The mover's designer values.</param>
    /// <param name="decorate">Adds objects after the character.</param>
    /// <param name="decorateFirst">Adds objects before the character, so they are created before it.</param>
    /// <param name="screenSize">The window size the input reports.</param>
    /// <param name="withTrack">Lays a long floor under the run, top at height 0, so jumps land.</param>
    public RunnerGame(MoverSettings? mover = null, Action<SceneBuilder>? decorate = null, Action<SceneBuilder>? decorateFirst = null, Vector2? screenSize = null, bool withTrack = true)
    {
        var settings = mover ?? new MoverSettings();
        Game = new TestGame();
        if (screenSize is { } size)
        {
            Game.Input.ScreenSize = size;
        }

        Game.World.Scenes.SceneLoaded += _ => Loads++;
        Game.AddScene(SceneName, scene =>
        {
            BuildLevel(scene);
            if (withTrack)
            {
                AddFloor(scene, "Track", top: 0f, fromZ: -10f, toZ: 4000f);
            }

            decorateFirst?.Invoke(scene);
            BuildPlayer(scene, settings);
            decorate?.Invoke(scene);
        });
        Game.Boot(SceneName);
    }

    public TestGame Game { get; }

    public World World => Game.World;

    public InputState Input => Game.Input;

    /// <summary>Loads of the scene so far, the boot included.</summary>
    public int Loads { get; private set; }

    public Player Player => Player.Instance!;

    public PlayerUnitMover Mover => Player.PlayerUnitMover;

    public Transform Character => Player.Transform;

    public PlayerFeedbacksModule Feedbacks => Player.PlayerFeedbacksModule;

    /// <summary>How often each feedback set of the current character has played, by property name.</summary>
    public int Plays(Func<PlayerFeedbacksModule, FeedbackPlayer?> set) =>
        set(Feedbacks)?.GetComponent<CountingEffect>()?.Plays ?? 0;

    /// <summary>Runs frames of exactly <paramref name="frameTime"/> seconds of game time.</summary>
    public void Step(int frames = 1, float frameTime = TestGame.FrameTime) => Game.Step(frames, frameTime);

    public void Dispose() => Game.Dispose();

    /// <summary>
    /// A plain track for a template of the content to run on: the scene controller a fall reloads
    /// the scene through, and a deck from z -10 to 2000 with its top at 0.
    /// </summary>
    public static void AddPlainTrack(SceneBuilder scene)
    {
        var level = scene.CreateObject("SceneController");
        var handler = level.AddComponent<OnSceneLoadedHandler>();
        var controller = level.AddComponent<SceneController>();
        Designer.Set(controller, "_sceneStatsModule", level.AddComponent<SceneStatsModule>());
        Designer.Set(controller, "_onSceneLoadedHandler", handler);
        AddFloor(scene, "Track", top: 0f, fromZ: -10f, toZ: 2000f);
    }

    /// <summary>A walkable box on the floor layer, 40 units wide, with its top at <paramref name="top"/>.</summary>
    public static GameObject AddFloor(SceneBuilder scene, string name, float top, float fromZ, float toZ, int layer = Layers.Floor)
    {
        var floor = scene.CreateObject(name);
        floor.Layer = layer;
        floor.Transform.Position = new Vector3(0f, top - 0.5f, (fromZ + toZ) * 0.5f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, toZ - fromZ);
        return floor;
    }

    /// <summary>
    /// Gives <paramref name="unit"/> a health module of type <typeparamref name="T"/> and its bar: a
    /// child "Health Bar" with a slider and a world bar, as unit templates carry them.
    /// </summary>
    public static T AddHealth<T>(SceneBuilder scene, GameObject unit, float maxHealth, float hideDelay = 1f)
        where T : UnitStatsModule, new()
    {
        var barObject = scene.CreateObject("Health Bar", unit.Transform);
        var slider = barObject.AddComponent<Slider>();
        barObject.AddComponent<WorldBar>();
        var bar = barObject.AddComponent<HealthBarBase>();
        Designer.Set(bar, "_slider", slider);
        Designer.Set(bar, "_hideDelay", hideDelay);
        var stats = unit.AddComponent<T>();
        Designer.Set(stats, "_maxHealth", maxHealth);
        Designer.Set(stats, "_healthBar", bar);
        return stats;
    }

    private static void BuildLevel(SceneBuilder scene)
    {
        var level = scene.CreateObject("SceneController");
        var stats = level.AddComponent<SceneStatsModule>();
        var handler = Designer.Set(level.AddComponent<OnSceneLoadedHandler>(), "_onSceneLoadedObjects", new List<Transform> { stats.Transform });
        var controller = level.AddComponent<SceneController>();
        Designer.Set(controller, "_sceneStatsModule", stats);
        Designer.Set(controller, "_onSceneLoadedHandler", handler);
    }

    private static void BuildPlayer(SceneBuilder scene, MoverSettings settings)
    {
        var root = scene.CreateObject("Player");
        root.Tag = "Player";
        root.Transform.Position = settings.StartPosition;

        var mover = root.AddComponent<PlayerUnitMover>();
        Designer.Set(mover, "_speed", settings.Speed);
        Designer.Set(mover, "_rotateSpeed", settings.RotateSpeed);
        Designer.Set(mover, "_currentSpeed", settings.InitialSpeed);
        Designer.Set(mover, "_xSpeed", settings.XSpeed);
        Designer.Set(mover, "_acceleration", settings.Acceleration);
        Designer.Set(mover, "_deceleration", settings.Deceleration);
        Designer.Set(mover, "_maxSpeedForMover", settings.MaxSpeedForMover);

        var feedbacks = root.AddComponent<PlayerFeedbacksModule>();
        foreach (var field in FeedbackFields)
        {
            var set = scene.CreateObject(field.TrimStart('_'), root.Transform);
            set.AddComponent<CountingEffect>();
            Designer.Set(feedbacks, field, set.AddComponent<FeedbackPlayer>());
        }

        var player = root.AddComponent<Player>();
        // The end of the level reaches the character the way a level's finish action lists it.
        Designer.Set(scene.CreateObject("Finish").AddComponent<FinishAction>(), "_finishableObjects", new List<Transform> { root.Transform });
        Designer.Set(player, "_playerStatsModule", AddHealth<PlayerStatsModule>(scene, root, maxHealth: 100f));
        Designer.Set(player, "_playerFeedbacksModule", feedbacks);
        Designer.Set(player, "_playerUnitMover", mover);
        Designer.Set(player, "_playerFlightModule", BuildFlightModule(scene, root, mover, settings.FlightSpeed));
        // The gun's object is its firing range: a trigger box ahead of the character.
        var gun = scene.CreateObject("Gun", root.Transform);
        var range = gun.AddComponent<BoxCollider>();
        range.IsTrigger = true;
        range.Center = new Vector3(0f, 1f, 15f);
        range.Size = new Vector3(12f, 4f, 30f);
        FightKit.AddBulletContainer(scene);
        Designer.Set(player, "_playerShootingModule", FightKit.Arm(scene, gun.AddComponent<PlayerShootingModule>(), FightKit.Missile(speed: 30f), fireRate: 0.5f));
        Designer.Set(player, "_playerSpellsModule", root.AddComponent<PlayerSpellsModule>());
    }

    /// <summary>The flight module with a plane parent (hidden, at full scale 1) and one trail, switched off.</summary>
    private static PlayerFlightModule BuildFlightModule(SceneBuilder scene, GameObject root, PlayerUnitMover mover, float flightSpeed)
    {
        var plane = scene.CreateObject("Plane Parent", root.Transform);
        plane.SetActive(false);
        var trail = scene.CreateObject("Trail", root.Transform).AddComponent<TrailRenderer>();
        trail.Enabled = false;
        var flight = root.AddComponent<PlayerFlightModule>();
        Designer.Set(flight, "_flightSpeed", flightSpeed);
        Designer.Set(flight, "_unitMover", mover);
        Designer.Set(flight, "_planeParentTransform", plane.Transform);
        Designer.Set(flight, "_flightLines", new[] { trail });
        return flight;
    }

    private static readonly string[] FeedbackFields =
    [
        "_onObstacleCollisionFeedbacks",
        "_onLandedFeedbacks",
        "_onFlightStartedFeedbacks",
        "_onSpeedBoostedFeedbacks",
        "_onJumpStartFeedbacks",
        "_onJumpFinishedFeedbacks",
    ];
}
