using Dashfire.Engine.Core;

namespace Dashfire.Engine.Content;

/// <summary>
/// Reloads the active scene when content changes: on the main thread, once a frame, after the files
/// have been quiet for <see cref="QuietSeconds"/> of real time (an editor's save is often several
/// writes). <see cref="RequestReload"/> reloads on the next frame (the F5 key). A scene whose new
/// content is faulty does not replace the running one; the world logs why.
/// </summary>
public sealed class ContentReloader : ILateFrameSystem
{
    public const double QuietSeconds = 0.25;

    private readonly World _world;
    private readonly ContentWatcher? _watcher;
    private bool _changePending;
    private double _lastChangeAt;
    private bool _reloadRequested;

    public ContentReloader(World world, ContentWatcher? watcher)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _watcher = watcher;
    }

    public void RequestReload() => _reloadRequested = true;

    public void LateFrame(float deltaTime)
    {
        var now = _world.Time.RealTimeSinceStart;
        if (_watcher is not null)
        {
            if (_watcher.TakeFailure() is { } failure)
            {
                _world.Log.Warning($"The content watcher may have missed changes: {failure.Message}");
            }

            if (_watcher.TakeChange())
            {
                _changePending = true;
                _lastChangeAt = now;
            }
        }

        if (_reloadRequested)
        {
            _reloadRequested = false;
            _changePending = false;
            Reload("Reload requested");
        }
        else if (_changePending && now - _lastChangeAt >= QuietSeconds)
        {
            _changePending = false;
            Reload("Content changed");
        }
    }

    private void Reload(string reason)
    {
        var scene = _world.Scenes.ActiveScene;
        if (scene.BuildIndex < 0)
        {
            _world.Log.Info($"{reason}; no scene of the build is loaded, so nothing to reload");
            return;
        }

        _world.Log.Info($"{reason}; reloading scene {scene.BuildIndex} \"{scene.Name}\"");
        _world.Scenes.LoadScene(scene.BuildIndex);
    }
}
