/*
 * Drives the shipped game headless with key taps and pad buttons and checks which object holds the
 * UI focus after each. Open turns a window's name into the boot, Escape tap or direct call that
 * brings it up, with Boot and BootLevel loading the scene beneath it. The tests then read the
 * result through Navigation and FocusedName. xUnit builds a new instance for each case, so each
 * starts from its own TestGame.
 */
using System.Numerics;
using Dashfire.Engine.Input;
using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.UI;

/// <summary>Every window of the shipped game reached with the keyboard and the pad alone.</summary>
public sealed class KeyboardNavigationTests : IDisposable
{
    private readonly TestGame _game = ShippedContent.CreateGame();

    public KeyboardNavigationTests() => _game.Input.ScreenSize = new Vector2(540f, 960f);

    public void Dispose() => _game.Dispose();

    private UiNavigation Navigation => _game.World.Ui.Navigation;

    /// <summary>
    /// Null when nothing has the focus, so a test can compare that state instead of failing on it.
    /// </summary>
    private string? FocusedName => Navigation.Focused?.GameObject.Name;

    /// <summary>
    /// Each array is an expected order, not just a set of names. The window name must match a case
    /// in Open, which throws on others.
    /// </summary>
    public static TheoryData<string, string[]> Windows => new()
    {
        { "main menu", ["Play Button", "Reward Button", "Settings Button", "Quit Button", "Ad Inspector Button"] },
        { "main menu settings", ["Music Down", "Music Up", "Effects Down", "Effects Up", "Display Mode", "VSync", "Camera Shake", "Smooth Edges", "Back Button"] },
        { "start window", ["Veil"] },
        { "pause", ["Resume Button", "Restart Button", "Settings Button", "Menu Button"] },
        { "pause settings", ["Music Down", "Music Up", "Effects Down", "Effects Up", "Display Mode", "VSync", "Camera Shake", "Smooth Edges", "Back Button"] },
        { "win window", ["Next Button"] },
        { "lose window", ["Restart Button"] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Tab_walks_each_windows_buttons_in_reading_order_and_wraps(string window, string[] order)
    {
        Open(window);

        var seen = new List<string?>();
        // Taps once more than there are buttons, so the last entry records the wrap. The pause
        // window's four buttons take five taps, ending on Resume Button again.
        for (var i = 0; i <= order.Length; i++)
        {
            _game.TapKey(Key.Tab);
            seen.Add(FocusedName);
        }

        Assert.Equal([.. order, order[0]], seen);
        Assert.True(Navigation.RingVisible);

        // Shift+Tab walks back.
        _game.KeyDown(Key.LeftShift);
        // The wrap left the focus on the first button, so one step back must wrap to the last.
        _game.TapKey(Key.Tab);
        _game.KeyUp(Key.LeftShift);
        Assert.Equal(order[^1], FocusedName);
    }

    [Fact]
    public void The_arrows_move_only_in_modal_windows_so_they_still_steer_in_play()
    {
        Open("start window");
        _game.TapKey(Key.Down);
        Assert.Null(Navigation.Focused);

        // Level 1 is already active, so BootLevel does nothing here and only the Escape tap acts.
        Open("pause");
        _game.TapKey(Key.Down);
        Assert.Equal("Resume Button", FocusedName);
        _game.Input.SetPadButton(PadButton.Down, true);
        _game.Step();
        // The button is down for one step and up for the next, so the pad press is over before the
        // Up key is tapped.
        _game.Input.SetPadButton(PadButton.Down, false);
        _game.Step();
        Assert.Equal("Restart Button", FocusedName);
        _game.TapKey(Key.Up);
        Assert.Equal("Resume Button", FocusedName);
    }

    [Fact]
    public void A_keyboard_run_from_the_main_menu_to_a_paused_level_and_back()
    {
        _game.World.Boot("MainMenu");
        _game.Step();

        // Enter first focuses, then presses.
        _game.TapKey(Key.Enter);
        Assert.Equal("Play Button", FocusedName);
        _game.TapKey(Key.Enter);
        _game.StepSeconds(1.5);
        Assert.Equal("Level 1", _game.World.Scenes.ActiveScene.Name);

        _game.TapKey(Key.Space);
        Assert.Equal("Veil", FocusedName);
        _game.TapKey(Key.Space);
        _game.StepSeconds(0.5);
        Assert.Null(_game.World.Find("Start Window"));

        _game.TapKey(Key.Escape);
        // With nothing focused the first Down lands on Resume Button; the other three move to
        // Restart, Settings and Menu.
        for (var i = 0; i < 4; i++)
        {
            _game.TapKey(Key.Down);
        }

        Assert.Equal("Menu Button", FocusedName);
        _game.Input.SetPadButton(PadButton.A, true);
        _game.Step();
        _game.Input.SetPadButton(PadButton.A, false);
        _game.StepSeconds(0.5);

        Assert.Equal("MainMenu", _game.World.Scenes.ActiveScene.Name);
        // The pause had stopped game time, and leaving through the menu has to start it again.
        Assert.Equal(1f, _game.World.Time.TimeScale);

        // A mouse click hides the ring again.
        _game.TapKey(Key.Tab);
        // The Tab before this brings the ring up, so its absence afterwards is the click's doing.
        _game.PointerDown(new Vector2(5f, 5f));
        _game.Step();
        _game.PointerUp(new Vector2(5f, 5f));
        _game.Step();
        Assert.False(Navigation.RingVisible);

        _game.TapKey(Key.Escape);
        Assert.True(_game.World.App.QuitRequested);
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    private void Open(string window)
    {
        switch (window)
        {
            case "main menu":
                Boot("MainMenu");
                break;
            case "main menu settings":
                Boot("MainMenu");
                // Includes inactive objects so that a closed panel is found. Opening it by call
                // leaves the focus untouched, where walking to its button would move it.
                _game.World.FindObjectOfType<SettingsPanel>(includeInactive: true)!.Open();
                _game.Step();
                break;
            case "start window":
                BootLevel();
                break;
            case "pause":
                BootLevel();
                _game.TapKey(Key.Escape);
                break;
            case "pause settings":
                BootLevel();
                _game.TapKey(Key.Escape);
                _game.World.FindObjectOfType<PauseMenu>()!.OpenSettings();
                _game.Step();
                break;
            case "win window":
            case "lose window":
                BootLevel();
                // The finish is raised through a static call, so the level that reacts to it must
                // be loaded first.
                FinishAction.RaiseActivateFinishAction(window == "win window" ? FinishAction.FinishType.Win : FinishAction.FinishType.Lose);
                _game.StepSeconds(1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(window), window, "No such window.");
        }
    }

    private void Boot(string scene)
    {
        if (_game.World.Scenes.ActiveScene.Name != scene)
        {
            _game.World.Boot(scene);
            _game.Step();
        }
    }

    private void BootLevel()
    {
        // The scene booted is "Game", which leads on to "Level 1", so the guard checks for the
        // scene it ends in.
        if (_game.World.Scenes.ActiveScene.Name != "Level 1")
        {
            _game.World.Boot("Game");
            _game.Step();
            _game.StepSeconds(0.5);
        }
    }
}
