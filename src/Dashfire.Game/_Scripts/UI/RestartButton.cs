using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The settings menu's restart: in a level it restarts the level behind the fader; anywhere else
/// (the main menu) it reloads the scene it is in.
/// </summary>
public sealed class RestartButton : Component
{
    public void Restart()
    {
        if (SceneController.Instance is { IsDestroyed: false })
        {
            ScenesManager.RestartCurrentScene();
            return;
        }

        var scene = GameObject.Scene;
        if (scene is { BuildIndex: >= 0 })
        {
            Scenes.LoadScene(scene.BuildIndex);
        }
    }
}
