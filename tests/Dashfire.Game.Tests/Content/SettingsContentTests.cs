/*
 * Clicks through the settings menu at fixed window positions and checks the effect on the sound
 * and on the loaded scene. Both theories run over the same scene names: boot, wait a second, open
 * the menu with the gear, wait half a second for it to unfold, then press a button of the column.
 * The positions follow the shipped layout, so moving a button there means changing them here.
 */
using System.Numerics;
using Dashfire.Engine.Audio;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>The shipped settings menu and sound, played headless in the main menu and a level.</summary>
public sealed class SettingsContentTests : IDisposable
{
    // The gear sits in the top-right corner of the 540 × 960 window; the column falls below it.
    private static readonly Vector2 Gear = new(485f, 55f);
    private static readonly Vector2 SoundButton = new(485f, 140f);
    private static readonly Vector2 RestartButton = new(485f, 480f);

    private readonly TestGame _game = ShippedContent.CreateGame();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> Scenes => ["MainMenu", "Level 1", "Level 3"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_gear_folds_the_menu_out_and_the_sound_button_mutes_with_music_playing(string scene)
    {
        _game.Boot(scene);
        _game.StepSeconds(1);
        var menu = _game.World.FindObjectOfType<SettingsMenu>()!;
        var music = _game.World.FindObjectOfType<BackgroundSound>()!;

        Click(Gear);
        _game.StepSeconds(0.5);
        Assert.True(menu.IsOpen);
        Click(SoundButton);

        Assert.False(menu.IsSoundEnabled);
        // Muting sets the listener's volume to zero and leaves the music source playing, so both
        // are asserted.
        Assert.Equal(0f, _game.World.Audio.ListenerVolume);
        Assert.True(music.IsPlaying);
        var source = music.GetComponent<AudioSource>()!;
        Assert.Equal(AudioGroup.Music, source.Group);
        Assert.NotNull(source.Clip);

        // Every press clicked on the effects group.
        Assert.Contains(_game.World.Audio.OneShots, shot => shot.Clip.Name == GameSounds.Click && shot.Group == AudioGroup.Effects);
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_restart_button_starts_the_scene_again(string scene)
    {
        if (scene.StartsWith("Level ", StringComparison.Ordinal))
        {
            // A level is reached through the entry scene, which sets the level index.
            var level = int.Parse(scene["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // The stored index is the level number plus 2: "Level 1" gives 3 and "Level 3" gives
            // 5. It must be set before Boot, as the entry scene picks the level from it.
            _game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, level + 2);
            _game.Boot("Game");
        }
        else
        {
            _game.Boot(scene);
        }

        _game.StepSeconds(1);
        Assert.Equal(scene, _game.World.Scenes.ActiveScene.Name);
        var menu = _game.World.FindObjectOfType<SettingsMenu>()!;

        Click(Gear);
        _game.StepSeconds(0.5);
        Click(RestartButton);
        _game.StepSeconds(1);

        Assert.Equal(scene, _game.World.Scenes.ActiveScene.Name);
        // The scene name is the same before and after a restart, so the destroyed old menu is the
        // proof of a reload. The new menu has to be looked up again.
        Assert.True(menu.IsDestroyed, "the scene was loaded again");
        Assert.False(_game.World.FindObjectOfType<SettingsMenu>()!.IsOpen);
    }

    /// <summary>
    /// Press and release are followed by a step each, so the UI sees them in separate frames; one
    /// click therefore moves the game on by two frames.
    /// </summary>
    private void Click(Vector2 position)
    {
        _game.PointerDown(position);
        _game.Step();
        _game.PointerUp(position);
        _game.Step();
    }
}
