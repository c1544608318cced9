using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Starts play: the first time its technical scene loads, it stays for the rest of the run and
/// loads the stored level. Copies brought by later loads of that scene remove themselves.
/// </summary>
public sealed class GameEntryPoint : Component
{
    private static GameEntryPoint? _instance;

    protected override void Awake()
    {
        if (_instance is not null && !_instance.IsDestroyed)
        {
            World.DestroyImmediate(GameObject);
            return;
        }

        _instance = this;
        World.DontDestroyOnLoad(Transform.Root.GameObject);
        ScenesManager.LoadLastScene();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
