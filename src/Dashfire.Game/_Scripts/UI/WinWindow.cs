using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The window a win opens. It is shown by activating its own object (so whatever it holds plays
/// its entrance when it appears) and hidden by deactivating it; it starts hidden.
/// </summary>
public sealed class WinWindow : Component, IFinishable
{
    public void StartActionOnWin() => Open();

    public void StartActionOnLose()
    {
    }

    /// <summary>The next button: the next level is requested first, then the window goes at once.</summary>
    public void NextSceneButtonHandler()
    {
        ScenesManager.LoadNextScene();
        Close();
    }

    private void Open() => GameObject.SetActive(true);

    private void Close() => GameObject.SetActive(false);
}
