using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>The window a loss opens; shown and hidden like <see cref="WinWindow"/>.</summary>
public sealed class LoseWindow : Component, IFinishable
{
    public void StartActionOnWin()
    {
    }

    public void StartActionOnLose() => Open();

    /// <summary>The restart button: the level is requested again first, then the window goes at once.</summary>
    public void Restart()
    {
        ScenesManager.RestartCurrentScene();
        Close();
    }

    private void Open() => GameObject.SetActive(true);

    private void Close() => GameObject.SetActive(false);
}
