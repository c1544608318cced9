using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The level scene's controller. Its creation step tells the listed objects that the scene has
/// loaded, so they can prepare before any start step of the scene runs. It also offers the
/// immediate reload used when the character falls.
/// </summary>
public sealed class SceneController : SceneSingleton<SceneController>
{
    [DesignerField]
    private SceneStatsModule _sceneStatsModule = null!;

    [DesignerField]
    private OnSceneLoadedHandler _onSceneLoadedHandler = null!;

    public SceneStatsModule SceneStatsModule => _sceneStatsModule;

    public OnSceneLoadedHandler OnSceneLoadedHandler => _onSceneLoadedHandler;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this)
        {
            // A second controller in the scene is ignored, so the scene is announced only once.
            return;
        }

        if (_onSceneLoadedHandler is null)
        {
            throw new InvalidOperationException($"{nameof(SceneController)} on '{Transform.PathFromRoot}' has no {nameof(OnSceneLoadedHandler)} set; nothing is told that the scene has loaded.");
        }

        _onSceneLoadedHandler.OnLoaded();
    }

    /// <summary>
    /// Loads the active scene again at the end of this frame: no fade, no load notice, and the
    /// stored level index stays as it is.
    /// </summary>
    public void Reload() => Scenes.LoadScene(Scenes.ActiveScene.BuildIndex);
}
