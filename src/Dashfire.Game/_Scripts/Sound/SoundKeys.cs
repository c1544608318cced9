using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Game;

/// <summary>
/// The sound switches from the keyboard: M flips the settings menu's master sound switch (so its
/// icon and the stored choice follow), B the music group and E the effects group of the scene's
/// <see cref="SoundManager"/>.
/// </summary>
public sealed class SoundKeys : Component, IUpdatable
{
    [DesignerField(NotEmpty = true)]
    private SettingsMenu _settingsMenu = null!;

    public void Update()
    {
        if (Input.WasPressedThisFrame(Key.M))
        {
            _settingsMenu?.SwitchSound();
        }

        if (SoundManager.Instance is not { } sound)
        {
            return;
        }

        if (Input.WasPressedThisFrame(Key.B))
        {
            sound.SetMusicActiveState(!sound.IsMusicActive);
        }

        if (Input.WasPressedThisFrame(Key.E))
        {
            sound.SetEffectsSoundActiveState(!sound.IsEffectsSoundActive);
        }
    }
}
