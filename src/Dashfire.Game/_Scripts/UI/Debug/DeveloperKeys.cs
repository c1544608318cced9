using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Game;

/// <summary>
/// Developer shortcuts for moving between levels from the keyboard: N next, P previous, R restart.
/// The desktop host adds it, persistent, when started with its developer flag.
/// </summary>
public sealed class DeveloperKeys : Component, IUpdatable
{
    public void Update()
    {
        if (Input.WasPressedThisFrame(Key.N))
        {
            ScenesManager.LoadNextScene();
        }
        else if (Input.WasPressedThisFrame(Key.P))
        {
            ScenesManager.LoadPrevScene();
        }
        else if (Input.WasPressedThisFrame(Key.R))
        {
            ScenesManager.RestartCurrentScene();
        }
    }
}
