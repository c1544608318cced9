using System.Globalization;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// A developer's panel for moving between levels: a toggle button shows and hides it, and its
/// label shows the active scene's build index minus 1.
/// </summary>
public sealed class DebugMenu : Component
{
    [DesignerField(NotEmpty = true)]
    private Label _levelIdx = null!;

    [DesignerField(NotEmpty = true)]
    private Button _openDebugMenuButton = null!;

    [DesignerField(NotEmpty = true)]
    private Transform _debugMenuRoot = null!;

    /// <summary>Shows the panel if it is hidden, hides it if it is shown.</summary>
    public void CheckForOpen()
    {
        var panel = _debugMenuRoot.GameObject;
        panel.SetActive(!panel.ActiveSelf);
    }

    public void LoadNextLevel() => ScenesManager.LoadNextScene();

    public void LoadPreviousLevel() => ScenesManager.LoadPrevScene();

    public void RestartLevel() => ScenesManager.RestartCurrentScene();

    protected override void Start()
    {
        _openDebugMenuButton?.OnClick.AddListener(CheckForOpen);
        if (_levelIdx is not null)
        {
            _levelIdx.Text = (Scenes.ActiveScene.BuildIndex - 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDestroy() => _openDebugMenuButton?.OnClick.RemoveListener(CheckForOpen);
}
