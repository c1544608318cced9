using Dashfire.Engine.Core;
using Dashfire.Engine.Services;

namespace Dashfire.Engine.Scenes;

/// <summary>
/// Loads scenes of the build list by index or by name and owns the active scene. A request is
/// carried out at the end of the frame it was made in, so code after the request still runs in
/// the old scene. A load builds the new scene first; only a scene that built replaces the old one.
/// </summary>
public sealed class SceneLoader
{
    private readonly Queue<int> _requests = new();
    private readonly Log _log;
    private readonly WorldObjects _objects;
    private readonly ComponentErrors _errors;

    internal SceneLoader(BuildList buildList, Log log, WorldObjects objects, ComponentErrors errors)
    {
        BuildList = buildList;
        _log = log;
        _objects = objects;
        _errors = errors;
    }

    public BuildList BuildList { get; }

    /// <summary>The scene the game is in; before the first load an empty placeholder with build index -1.</summary>
    public Scene ActiveScene { get; private set; } = new("(none)", -1) { IsLoaded = false };

    public int SceneCount => BuildList.Count;

    public bool HasPendingLoad => _requests.Count > 0;

    /// <summary>Why the most recent load failed, or null when it succeeded.</summary>
    public string? LastLoadError { get; private set; }

    /// <summary>Raised after a scene was taken in, once every creation step of it has run.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised with a built scene's templates after the old scene went and before the new one is taken in.</summary>
    internal event Action<IReadOnlyList<GameObject>>? TemplatesLoading;

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            _log.Error($"Cannot load scene with build index {buildIndex}: the build has {BuildList.Count} scenes.");
            return;
        }

        _requests.Enqueue(buildIndex);
    }

    public void LoadScene(string name)
    {
        var buildIndex = BuildList.IndexOf(name);
        if (buildIndex < 0)
        {
            _log.Error($"Cannot load scene \"{name}\": no scene of that name is in the build.");
            return;
        }

        _requests.Enqueue(buildIndex);
    }

    /// <summary>Loads the first scene (by name, or build index 0) at once, before any frame.</summary>
    /// <exception cref="ArgumentException">The build is empty, or has no scene of that name.</exception>
    internal void LoadFirst(string? sceneName)
    {
        var buildIndex = sceneName is null ? 0 : BuildList.IndexOf(sceneName);
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            throw new ArgumentException(sceneName is null
                ? "The build list is empty."
                : $"No scene named \"{sceneName}\" is in the build.", nameof(sceneName));
        }

        LoadNow(buildIndex);
    }

    /// <summary>Carries out the queued requests in order; each load replaces the one before.</summary>
    internal void ProcessRequests()
    {
        while (_requests.TryDequeue(out var buildIndex))
        {
            LoadNow(buildIndex);
        }
    }

    /// <summary>Builds the scene and, when it built, replaces the active scene with it; false when it did not build.</summary>
    internal bool LoadNow(int buildIndex)
    {
        var source = BuildList[buildIndex];
        var result = Build(source);
        if (!result.IsSuccess)
        {
            LastLoadError = $"Scene {buildIndex} \"{source.Name}\" was not loaded: {result.Error}";
            _log.Error(LastLoadError);
            return false;
        }

        LastLoadError = null;
        _objects.Unload(ActiveScene);
        TemplatesLoading?.Invoke(result.Templates);
        var scene = new Scene(source.Name, buildIndex);
        ActiveScene = scene;
        _log.Info($"Loaded scene {buildIndex} \"{source.Name}\"");
        _objects.TakeInScene(scene, result.Roots!);
        SceneLoaded?.Invoke(scene);
        return true;
    }

    private SceneBuildResult Build(SceneSource source)
    {
        try
        {
            return source.Build();
        }
        catch (Exception exception) when (_errors.Policy == ComponentErrorPolicy.LogAndContinue)
        {
            return SceneBuildResult.Failure(exception.Message);
        }
    }
}
