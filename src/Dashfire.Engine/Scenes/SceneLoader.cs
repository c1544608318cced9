using Dashfire.Engine.Services;

namespace Dashfire.Engine.Scenes;

/// <summary>
/// Loads scenes of the build list by index or by name. A request is carried out at the end of the
/// frame it was made in, so code after the request still runs in the old scene.
/// </summary>
public sealed class SceneLoader
{
    private readonly Queue<int> _requests = new();
    private readonly Log _log;
    private readonly Func<int, SceneSource, bool> _replaceScene;

    internal SceneLoader(BuildList buildList, Log log, Func<int, SceneSource, bool> replaceScene)
    {
        BuildList = buildList;
        _log = log;
        _replaceScene = replaceScene;
        ActiveScene = new Scene("(none)", -1) { IsLoaded = false };
    }

    public BuildList BuildList { get; }

    /// <summary>The scene the game is in; before the first load an empty placeholder with build index -1.</summary>
    public Scene ActiveScene { get; internal set; }

    public int SceneCount => BuildList.Count;

    public bool HasPendingLoad => _requests.Count > 0;

    /// <summary>Why the most recent load failed, or null when it succeeded.</summary>
    public string? LastLoadError { get; internal set; }

    /// <summary>Raised after a scene was taken in, once every creation step of it has run.</summary>
    public event Action<Scene>? SceneLoaded;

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

    /// <summary>Carries out the queued requests in order; each load replaces the one before.</summary>
    internal void ProcessRequests()
    {
        while (_requests.TryDequeue(out var buildIndex))
        {
            LoadNow(buildIndex);
        }
    }

    internal bool LoadNow(int buildIndex) => _replaceScene(buildIndex, BuildList[buildIndex]);

    internal void RaiseSceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);
}
