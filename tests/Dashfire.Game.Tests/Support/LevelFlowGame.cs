using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Scenes;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Support;

/// <summary>
/// A headless game with a build shaped like the real one: 0 the splash, 1 "MainMenu", 2 the entry
/// scene with the persistent entry point and the analytics hook, 3 and up the levels, each with its
/// level marker, scene controller, fan-out, statistics module and fader. It records every load.
/// </summary>
internal sealed class LevelFlowGame : IDisposable
{
    public const string IndexKey = "CurrentSceneIndex";
    public const string EntrySceneName = "Entry";
    public const int FirstLevel = 3;

    private readonly List<SceneLoad> _loads = [];
    private readonly Action<LevelContent>? _decorateLevel;
    private readonly bool _withFaderEffects;

    public LevelFlowGame(int sceneCount = 10, Action<LevelContent>? decorateLevel = null, bool withFaderEffects = false)
    {
        _decorateLevel = decorateLevel;
        _withFaderEffects = withFaderEffects;
        Game = new TestGame();
        ScenesManager.Bind(Game.World);
        Game.World.Scenes.SceneLoaded += scene => _loads.Add(new SceneLoad(scene.BuildIndex, Game.World.Time.TimeSinceStart));

        Game.AddScene("Splash", scene => scene.CreateObject("Logo"))
            .AddScene("MainMenu", scene => scene.CreateObject("Menu"))
            .AddScene(EntrySceneName, scene =>
            {
                scene.CreateObject("EntryPoint").AddComponent<GameEntryPoint>();
                scene.CreateObject("Analytics").AddComponent<GAInstance>();
            });
        for (var buildIndex = FirstLevel; buildIndex < sceneCount; buildIndex++)
        {
            var index = buildIndex;
            Game.AddScene($"Level {buildIndex - FirstLevel + 1}", scene => BuildLevel(scene, index));
        }
    }

    public TestGame Game { get; }

    public World World => Game.World;

    public int ActiveBuildIndex => World.Scenes.ActiveScene.BuildIndex;

    /// <summary>Build indexes loaded so far, the entry scene's boot included.</summary>
    public IReadOnlyList<int> LoadedBuildIndexes => [.. _loads.Select(load => load.BuildIndex)];

    public IReadOnlyList<SceneLoad> Loads => _loads;

    /// <summary>The counting effect of the current level's covering effect set (with fader effects on).</summary>
    public CountingEffect? FullFadeEffect { get; private set; }

    public CountingEffect? FromClosedEffect { get; private set; }

    public int? StoredIndex => Game.Services.Preferences.HasKey(IndexKey) ? Game.Services.Preferences.GetInt(IndexKey) : null;

    public LevelFlowGame Store(int sceneIndex)
    {
        Game.Services.Preferences.SetInt(IndexKey, sceneIndex);
        return this;
    }

    /// <summary>Boots on the entry scene and runs the frame at whose end the stored level loads.</summary>
    public LevelFlowGame Start()
    {
        Game.Boot(EntrySceneName);
        Game.Step();
        return this;
    }

    /// <summary>Runs frames until the fader of a freshly loaded level has uncovered the screen.</summary>
    public void SettleIntoLevel() => Game.StepSeconds(0.5);

    public void ForgetLoads() => _loads.Clear();

    public void Dispose() => Game.Dispose();

    private void BuildLevel(SceneBuilder scene, int buildIndex)
    {
        scene.CreateObject("Level").AddComponent<Level>();

        var stats = scene.CreateObject("Stats").AddComponent<SceneStatsModule>();
        var listed = new List<Transform> { stats.Transform };
        _decorateLevel?.Invoke(new LevelContent(buildIndex, scene, listed));

        var controllerObject = scene.CreateObject("SceneController");
        var handler = Designer.Set(controllerObject.AddComponent<OnSceneLoadedHandler>(), "_onSceneLoadedObjects", listed);
        var controller = controllerObject.AddComponent<SceneController>();
        Designer.Set(controller, "_sceneStatsModule", stats);
        Designer.Set(controller, "_onSceneLoadedHandler", handler);

        var fader = scene.CreateObject("Fader").AddComponent<Fader>();
        if (_withFaderEffects)
        {
            FullFadeEffect = AddEffectSet(scene, fader, "_faderFully");
            FromClosedEffect = AddEffectSet(scene, fader, "_faderFromClosed");
        }
    }

    private static CountingEffect AddEffectSet(SceneBuilder scene, Fader fader, string field)
    {
        var effects = scene.CreateObject(field.TrimStart('_'), fader.Transform);
        Designer.Set(fader, field, effects.AddComponent<FeedbackPlayer>());
        return effects.AddComponent<CountingEffect>();
    }
}

/// <summary>What a test may add to a level scene: objects, and entries of the scene-loaded list.</summary>
internal sealed record LevelContent(int BuildIndex, SceneBuilder Scene, List<Transform> Listed);

internal readonly record struct SceneLoad(int BuildIndex, double Time);
