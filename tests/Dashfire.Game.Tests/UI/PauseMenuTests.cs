/*
 * Pauses a shipped level by key, pad and loss of focus, and checks game time, music, the character
 * and the panels. The constructor plays a second of Level 1 before each test. Press feeds an input
 * by name and ClickButton clicks a child of the pause menu where it is drawn; both run the frames
 * their input needs. The state is then read back through the properties, which look the menu up
 * again on each use.
 */
using System.Numerics;
using Dashfire.Engine.Audio;
using Dashfire.Engine.Core;
using Dashfire.Engine.Input;
using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.UI;

/// <summary>The pause of a shipped level, played headless as the player meets it.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly TestGame _game = ShippedContent.CreateGame();

    public PauseMenuTests()
    {
        _game.Input.ScreenSize = new Vector2(540f, 960f);
        _game.World.Boot("Game");
        _game.Step();
        _game.StepSeconds(1);
        // Checked here so that a level that fails to load is reported as such, and not as a pause
        // that does not work.
        Assert.Equal("Level 1", ActiveScene);
    }

    public void Dispose() => _game.Dispose();

    private string ActiveScene => _game.World.Scenes.ActiveScene.Name;

    /// <summary>
    /// The search skips inactive objects, which works as the menu's own object stays on and only
    /// its Panel and Settings children are switched. A fresh lookup also finds the new menu after a
    /// restart.
    /// </summary>
    private PauseMenu Pause => _game.World.FindObjectOfType<PauseMenu>()!;

    private bool PanelShown => Pause.Transform.Find("Panel")!.GameObject.ActiveSelf;

    private bool SettingsShown => Pause.Transform.Find("Settings")!.GameObject.ActiveSelf;

    /// <summary>
    /// The gain for a sound of volume 1, so it shows the music group's own level: 1 when playing at
    /// full volume, 0 while paused.
    /// </summary>
    private float MusicGain => _game.World.Audio.OutputGain(1f, AudioGroup.Music);

    /// <summary>
    /// "Start" and "focus loss" have their own cases in Press; the others must be names in the Key
    /// enum.
    /// </summary>
    public static TheoryData<string> PauseInputs => ["Escape", "P", "Start", "focus loss"];

    [Theory]
    [MemberData(nameof(PauseInputs))]
    public void Each_pause_input_stops_game_time_and_the_music_and_holds_the_character(string input)
    {
        var character = Player.Instance!.Transform;
        Press(input);
        // Position and time are read after the press, so movement in the frames of the press
        // itself does not count.
        var heldAt = character.Position;
        var gameTime = _game.World.Time.TimeSinceStart;
        _game.StepSeconds(1);

        Assert.True(Pause.IsPaused);
        Assert.True(PanelShown);
        Assert.Equal(0f, _game.World.Time.TimeScale);
        Assert.Equal(0f, MusicGain);
        Assert.Equal(heldAt, character.Position);
        Assert.Equal(gameTime, _game.World.Time.TimeSinceStart);
    }

    [Fact]
    public void A_hold_that_lets_go_behind_the_pause_panel_neither_runs_the_game_nor_leaves_it_frozen_after_resume()
    {
        // An advertisement holds the game, the window loses focus behind it, then the advertisement closes.
        _game.World.Time.TimeScale = 0f;
        Press("focus loss");
        _game.World.Time.TimeScale = 1f;
        // The frame the hold lets go in may still run; the pause takes it back from the next.
        _game.Step();
        // Read after the one frame that may still run, so from here on the character must not
        // move.
        var character = Player.Instance!.Transform.Position;
        _game.StepSeconds(1);

        Assert.True(PanelShown);
        Assert.Equal(0f, _game.World.Time.TimeScale);
        Assert.Equal(character, Player.Instance!.Transform.Position);

        Pause.Resume();
        _game.StepSeconds(0.5);
        // The scale was 0 when the pause began, so a resume that put back the value it had found
        // would leave the game frozen. It has to be 1.
        Assert.Equal(1f, _game.World.Time.TimeScale);
        Assert.NotEqual(character, Player.Instance!.Transform.Position);
    }

    public static TheoryData<string, string> WaysOut => new()
    {
        // way out, the scene after it
        { "Escape", "Level 1" },
        { "P", "Level 1" },
        { "Start", "Level 1" },
        { "Resume Button", "Level 1" },
        { "Restart Button", "Level 1" },
        { "Menu Button", "MainMenu" },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_of_the_pause_runs_game_time_and_the_music_again(string wayOut, string sceneAfter)
    {
        Press("Escape");
        // Held on to because a later lookup would miss this menu once its scene is gone. Restart
        // and Menu destroy it, while the other ways out keep the same level and menu.
        var panel = Pause.GameObject;

        // Names ending in "Button" are clicked on the panel's card; the rest are inputs for Press.
        if (wayOut.EndsWith("Button", StringComparison.Ordinal))
        {
            ClickButton($"Panel/Card/{wayOut}");
        }
        else
        {
            Press(wayOut);
        }

        _game.StepSeconds(1);

        Assert.Equal(sceneAfter, ActiveScene);
        Assert.Equal(wayOut is "Restart Button" or "Menu Button", panel.IsDestroyed);
        Assert.Equal(1f, _game.World.Time.TimeScale);
        Assert.Equal(1f, MusicGain);
        // The menu is looked up only when a level is active, since the lookup's result is used
        // without a null check.
        if (sceneAfter == "Level 1")
        {
            Assert.False(Pause.IsPaused);
            Assert.False(PanelShown);
        }

        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void Focus_coming_back_does_not_resume_and_escape_in_the_settings_goes_back_to_the_pause_panel()
    {
        Press("focus loss");
        _game.Input.HasFocus = true;
        _game.StepSeconds(0.5);
        Assert.True(Pause.IsPaused);

        ClickButton("Panel/Card/Settings Button");
        Assert.True(SettingsShown);

        // Escape goes back one layer at a time: the first closes the settings, the second ends the
        // pause.
        Press("Escape");
        Assert.False(SettingsShown);
        Assert.True(Pause.IsPaused);
        Assert.True(PanelShown);

        Press("Escape");
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void A_window_that_starts_without_focus_plays_on_until_it_has_had_focus_and_lost_it()
    {
        _game.Input.HasFocus = false;
        // Loads the level with focus already gone, so its new pause menu has had no focus to lose.
        _game.World.Scenes.LoadScene("Level 1");
        _game.StepSeconds(1.5);
        Assert.False(Pause.IsPaused);

        _game.Input.HasFocus = true;
        // This step gives the menu a frame with focus, without which the loss that follows would
        // not be a change it could notice.
        _game.Step();
        _game.Input.HasFocus = false;
        _game.Step();
        Assert.True(Pause.IsPaused);
    }

    [Fact]
    public void The_settings_panel_changes_the_players_settings_and_shows_them()
    {
        Press("Escape");
        ClickButton("Panel/Card/Settings Button");
        var settings = _game.Services.Settings;

        for (var i = 0; i < 3; i++)
        {
            ClickButton("Settings/Card/Music Down");
        }

        ClickButton("Settings/Card/Effects Down");
        ClickButton("Settings/Card/Display Mode");
        ClickButton("Settings/Card/Camera Shake");
        ClickButton("Settings/Card/VSync");
        ClickButton("Settings/Card/Smooth Edges");

        // Each click moves a volume by 0.1, so three take the music from 1 to 0.7 and one takes
        // the effects to 0.9. Four decimals are compared because float steps need not land
        // exactly.
        Assert.Equal(0.7f, settings.MusicVolume, 4);
        Assert.Equal(0.9f, settings.EffectsVolume, 4);
        Assert.Equal(DisplayMode.BorderlessFullscreen, settings.DisplayMode);
        Assert.True(settings.ReduceCameraShake);
        Assert.False(settings.VSync);
        Assert.True(settings.Msaa);
        Assert.Equal(0.7f, Object("Settings/Card/Music Slider").GetComponent<Slider>()!.Value, 4);
        Assert.Equal("FULLSCREEN", Object("Settings/Card/Display Mode/Label").GetComponent<Label>()!.Text);
        Assert.Equal("SHAKE: LOW", Object("Settings/Card/Camera Shake/Label").GetComponent<Label>()!.Text);
        Assert.Equal("VSYNC: OFF", Object("Settings/Card/VSync/Label").GetComponent<Label>()!.Text);
        Assert.Equal("EDGES: SMOOTH", Object("Settings/Card/Smooth Edges/Label").GetComponent<Label>()!.Text);

        // The music stays silent while paused, and comes back at the new volume.
        Assert.Equal(0f, MusicGain);
        ClickButton("Settings/Card/Back Button");
        ClickButton("Panel/Card/Resume Button");
        Assert.Equal(0.7f, MusicGain, 4);
        // The setting has to reach the cameras, not just the stored settings and the label.
        Assert.Equal(PlayerSettings.ReducedShakeScale, _game.World.Cameras.ShakeScale);
    }

    private void Press(string input)
    {
        switch (input)
        {
            case "focus loss":
                _game.Input.HasFocus = false;
                _game.Step();
                break;
            case "Start":
                // The button is up again before the step runs, so this also relies on the press
                // being remembered until the next frame.
                _game.Input.SetPadButton(PadButton.Start, true);
                _game.Input.SetPadButton(PadButton.Start, false);
                _game.Step();
                break;
            default:
                // Enum.Parse throws on a name that is not a key, so a misspelt input fails the
                // test at once.
                _game.TapKey(Enum.Parse<Key>(input));
                break;
        }
    }

    /// <summary>
    /// Paths start below the pause menu, as in "Panel/Card/Resume Button", and not at a root object
    /// of the scene.
    /// </summary>
    private GameObject Object(string path) =>
        Pause.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"No object at '{path}'.");

    private void ClickButton(string path)
    {
        Assert.True(Object(path).GetComponent<UiRect>()!.TryGetScreenRect(out var rect));
        _game.PointerDown(rect.Center);
        _game.Step();
        _game.PointerUp(rect.Center);
        _game.Step();
    }
}
