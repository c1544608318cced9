using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Game;

/// <summary>
/// Leaves the game: bound to a quit button, and Escape (or the pad's B) in the scene that holds it.
/// An open settings panel named here is closed by Escape first.
/// </summary>
public sealed class Quit : Component, IUpdatable
{
    [DesignerField]
    private SettingsPanel? _settingsPanel = null;

    public void Update()
    {
        if (!Input.WasPressedThisFrame(Key.Escape) && !Input.WasPadButtonPressedThisFrame(PadButton.B))
        {
            return;
        }

        if (_settingsPanel is { IsOpen: true })
        {
            _settingsPanel.Close();
        }
        else
        {
            Log.Info("Escape pressed: quitting.");
            QuitGame();
        }
    }

    public void QuitGame() => World.App.Quit();
}
