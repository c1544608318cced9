using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Chooses and loads the level to play and keeps the player's level index across runs. The index is
/// unfolded: it keeps growing past the last level, and the wrap-around mapping folds it back onto the
/// level scenes, so play never ends. Build indexes 0 to 2 are the technical scenes of the app shell.
/// </summary>
public static class ScenesManager
{
    /// <summary>The preferences key of the stored level index.</summary>
    public const string CurrentSceneIndexKey = "CurrentSceneIndex";
    private const int DefaultSceneIndex = 3;
    private const int TechnicalScenesCount = 3;
    private const int TutorialScenesCount = 0;

    private static World? _world;
    private static int _currentSceneIndex = 1;

    /// <summary>Raised when a level load is performed or requested; before the load itself.</summary>
    public static event Action? OnSceneLoad;

    /// <summary>The stored level index, unfolded (it may be past the last build index).</summary>
    public static int CurrentSceneIndex => _currentSceneIndex;

    /// <summary>The build index of the first level; the scenes before it never enter the level cycle.</summary>
    public static int FirstLevelBuildIndex => NotSycledScenesCount;

    private static int NotSycledScenesCount => TechnicalScenesCount + TutorialScenesCount;

    /// <summary>The level index to store to play level <paramref name="level"/>, counting the first level as 1.</summary>
    public static int LevelIndexOf(int level) => FirstLevelBuildIndex + level - 1;

    /// <summary>
    /// Points the level flow at the running world. The button handlers that call this class take no
    /// arguments, so this is how it reaches the world's scene loader and preferences. The game's
    /// bootstrap (<see cref="DashfireGame.CreateWorld"/>) calls it once; tests call it per game.
    /// A new world starts a new run, so the index returns to its value at process start.
    /// </summary>
    public static void Bind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _currentSceneIndex = 1;
    }

    /// <summary>Reads the stored level index and loads its level without a fade.</summary>
    public static void LoadLastScene()
    {
        var world = BoundWorld;
        var preferences = world.Preferences;
        _currentSceneIndex = preferences.GetInt(CurrentSceneIndexKey, DefaultSceneIndex);
        if (!preferences.HasKey(CurrentSceneIndexKey))
        {
            _currentSceneIndex = DefaultSceneIndex;
            preferences.SetInt(CurrentSceneIndexKey, DefaultSceneIndex);
        }
        else if (_currentSceneIndex < 0)
        {
            // No scene has a negative index; a damaged value must not strand the player on the entry scene.
            world.Log.Warning($"The stored \"{CurrentSceneIndexKey}\" is {_currentSceneIndex}, which names no scene; starting again from level {DefaultSceneIndex}.");
            _currentSceneIndex = DefaultSceneIndex;
            preferences.SetInt(CurrentSceneIndexKey, DefaultSceneIndex);
        }

        if (TryMapToBuildIndex(world, _currentSceneIndex, out var buildIndex))
        {
            world.Scenes.LoadScene(buildIndex);
        }

        OnSceneLoad?.Invoke();
    }

    /// <summary>Moves to the next level behind the fader; the new index is stored at once.</summary>
    public static void LoadNextScene() => LoadSceneAtOffset(1);

    /// <summary>Moves to the previous level behind the fader; the new index is stored at once.</summary>
    public static void LoadPrevScene() => LoadSceneAtOffset(-1);

    /// <summary>Plays the current level again behind the fader; the stored index stays as it is.</summary>
    public static void RestartCurrentScene()
    {
        var world = BoundWorld;
        ReportLevelStarted(world);
        OnSceneLoad?.Invoke();

        // The index is read when the screen is covered, so requests made meanwhile count.
        LoadBehindFader(world, () =>
        {
            if (TryMapToBuildIndex(world, _currentSceneIndex, out var buildIndex))
            {
                world.Scenes.LoadScene(buildIndex);
            }
        });
    }

    private static World BoundWorld => _world
        ?? throw new InvalidOperationException($"{nameof(ScenesManager)} is not bound to a world; create the world with {nameof(DashfireGame)}.{nameof(DashfireGame.CreateWorld)} or call {nameof(Bind)} first.");

    private static void LoadSceneAtOffset(int offset)
    {
        var world = BoundWorld;
        var next = (long)_currentSceneIndex + offset;
        if (next is < 0 or > int.MaxValue)
        {
            // Below 0 names no scene; storing it would break every later start.
            world.Log.Warning($"Level index {_currentSceneIndex} cannot move by {offset}: no scene has index {next}. The request is ignored.");
            return;
        }

        _currentSceneIndex = (int)next;
        ReportLevelStarted(world);
        OnSceneLoad?.Invoke();

        // The target is fixed now; later requests in this scene do not move it.
        var hasTarget = TryMapToBuildIndex(world, _currentSceneIndex, out var target);
        world.Preferences.SetInt(CurrentSceneIndexKey, _currentSceneIndex);
        if (hasTarget)
        {
            LoadBehindFader(world, () => world.Scenes.LoadScene(target));
        }
    }

    private static void LoadBehindFader(World world, Action load)
    {
        var fader = Fader.Instance;
        if (fader is null || fader.IsDestroyed)
        {
            // Without a fader nothing would ever run the load; go at once instead of stalling.
            world.Log.Warning($"No {nameof(Fader)} in {world.Scenes.ActiveScene}; loading without a fade.");
            load();
            return;
        }

        fader.PlayFaderFully();
        fader.OnFaderPlayed += load;
    }

    private static void ReportLevelStarted(World world)
    {
        var analytics = GAInstance.Instance;
        if (analytics is null)
        {
            world.Log.Warning($"No {nameof(GAInstance)} is live; the start of level {_currentSceneIndex} is not reported.");
            return;
        }

        analytics.LevelStartedEvent(_currentSceneIndex);
    }

    /// <summary>
    /// The wrap-around mapping. Indexes inside the build play as they are. Past the end, the remainder
    /// of the index itself (not of the index minus the technical scenes) by the number of level scenes
    /// is taken, and remainders up to the first level all play the first level.
    /// </summary>
    private static bool TryMapToBuildIndex(World world, int sceneIndex, out int buildIndex)
    {
        var sceneCount = world.Scenes.SceneCount;
        if (sceneIndex <= sceneCount - 1)
        {
            buildIndex = sceneIndex;
            return true;
        }

        var levelCount = sceneCount - NotSycledScenesCount;
        if (levelCount <= 0)
        {
            world.Log.Error($"Level index {sceneIndex} cannot be played: the build has {sceneCount} scenes and none of them is a level (levels start at build index {NotSycledScenesCount}).");
            buildIndex = -1;
            return false;
        }

        var remainder = sceneIndex % levelCount;
        buildIndex = remainder > NotSycledScenesCount ? remainder : NotSycledScenesCount;
        return true;
    }
}
