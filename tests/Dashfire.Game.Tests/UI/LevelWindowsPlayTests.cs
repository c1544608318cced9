/*
 * Plays the first shipped level headless and checks its windows, HUD labels and scene changes. The
 * constructor brings each test to Level 1 with the start window up and a DeveloperKeys object in
 * the world. Tests then tap keys or click at screen positions, step time and look objects up by
 * path. Those lookups go through Root, which also finds root objects that are switched off.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Input;
using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.UI;

/// <summary>A shipped level played headless with the developer keys, to a win and to a loss, as the player sees it.</summary>
public sealed class LevelWindowsPlayTests : IDisposable
{
    private static readonly Vector2 Window = new(540f, 960f);

    private readonly TestGame _game = ShippedContent.CreateGame();

    public LevelWindowsPlayTests()
    {
        _game.Input.ScreenSize = Window;
        // Added before the boot and kept across loads, so the developer keys outlive the change
        // from "Game" to "Level 1".
        _game.World.DontDestroyOnLoad(_game.World.Add(TestGame.Build("Developer", typeof(DeveloperKeys))));
        _game.World.Boot("Game");
        _game.Step();
        _game.StepSeconds(0.5);
    }

    public void Dispose() => _game.Dispose();

    private string ActiveScene => _game.World.Scenes.ActiveScene.Name;

    /// <summary>
    /// Falls back to the scene's root list, so Shown can answer false for a hidden window. A name
    /// found by neither search throws, so a misspelt window can't pass as hidden.
    /// </summary>
    private GameObject Root(string name) => _game.World.Find(name) ?? FindInactive(name);

    private GameObject FindInactive(string name) =>
        _game.World.Scenes.ActiveScene.RootObjects.FirstOrDefault(root => root.Name == name)
        ?? throw new InvalidOperationException($"The level has no object '{name}'.");

    private bool Shown(string name) => Root(name).ActiveSelf;

    [Fact]
    public void A_level_opens_on_its_start_window_and_hud_and_a_tap_takes_the_start_window_away()
    {
        Assert.Equal("Level 1", ActiveScene);
        Assert.True(Shown("Start Window"));
        Assert.True(Shown("HUD"));
        Assert.False(Shown("Win Window"));
        Assert.False(Shown("Lose Window"));
        Assert.Equal("LEVEL 1", Label("Start Window/Content/Title"));
        Assert.Equal("LEVEL 1", Label("HUD/Level/Label"));

        Click(new Vector2(270f, 480f));
        _game.StepSeconds(0.5);

        Assert.False(Shown("Start Window"));
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(Key.Left)]
    [InlineData(Key.D)]
    public void The_first_steer_with_the_keys_takes_the_start_window_away_as_a_tap_does(Key key)
    {
        // A second without input shows that the window does not leave by itself, so its going
        // later is due to the key.
        _game.StepSeconds(1);
        Assert.True(Shown("Start Window"));

        _game.KeyDown(key);
        _game.StepSeconds(0.5);
        _game.KeyUp(key);

        Assert.False(Shown("Start Window"));
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_developer_win_stops_the_character_opens_only_the_win_window_and_its_next_button_loads_the_next_level_behind_the_fade()
    {
        var wallet = PlayerGlobalResourcesManager.Instance!;
        // Read before the level runs on, so coins picked up in the next two seconds count towards
        // the card as well.
        var coinsAtStart = wallet.CurrentResourcesAmount._coins;
        _game.StepSeconds(2);
        var character = Player.Instance!.Transform;
        wallet.AddResources(new ResourcesAmount(7, 0));

        _game.TapKey(Key.W);
        // Taken straight after the key tap; a second later the character must still be at exactly
        // this position.
        var stoppedAt = character.Position;
        _game.StepSeconds(1);

        Assert.True(Shown("Win Window"));
        Assert.False(Shown("Lose Window"));
        Assert.Equal(stoppedAt, character.Position);
        // The card counts this level's coins only, not the wallet's whole.
        Assert.Equal($"+{wallet.CurrentResourcesAmount._coins - coinsAtStart}", Label("Win Window/Card/Coins/Amount"));
        Assert.True(Object("Win Window/Card/Coins").ActiveInHierarchy);

        ClickButton("Win Window/Card/Next Button");
        Assert.False(Shown("Win Window"));
        // Level 1 has index 3, as the restart test shows, so 4 is Level 2. It is stored while
        // Level 1 is still the active scene.
        Assert.Equal(4, _game.Services.Preferences.GetInt(ScenesManager.CurrentSceneIndexKey));
        // At 0.3 s the old level is still up behind the fade; another 0.2 s brings the total to
        // 0.5 s, when the next one must be active.
        _game.StepSeconds(0.3);
        Assert.Equal("Level 1", ActiveScene);
        _game.StepSeconds(0.2);
        Assert.Equal("Level 2", ActiveScene);
        Assert.Equal(0, _game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_developer_loss_opens_only_the_lose_window_and_restart_plays_the_same_level_again()
    {
        _game.StepSeconds(1);

        _game.TapKey(Key.L);
        _game.StepSeconds(1);

        Assert.True(Shown("Lose Window"));
        Assert.False(Shown("Win Window"));
        Assert.Equal(0f, Player.Instance!.PlayerUnitMover.TargetSpeed);

        // A restart ends in a scene of the same name, so the old window is kept to prove by its
        // destruction that the level was reloaded.
        var before = Root("Lose Window");
        ClickButton("Lose Window/Card/Restart Button");
        _game.StepSeconds(0.5);

        Assert.Equal("Level 1", ActiveScene);
        Assert.True(before.IsDestroyed, "the level should have been loaded afresh");
        Assert.False(Shown("Lose Window"));
        Assert.Equal(3, _game.Services.Preferences.GetInt(ScenesManager.CurrentSceneIndexKey));
    }

    [Fact]
    public void Damage_shows_in_the_hud_and_over_the_character_and_zero_health_loses_the_level()
    {
        _game.StepSeconds(1);

        _game.TapKey(Key.H);
        _game.StepSeconds(0.6);

        Assert.Equal("75", Label("HUD/Health/Value"));
        Assert.True(Player.Instance!.Transform.Find("Health Bar")!.GameObject.ActiveSelf);

        // One hit left 75 and three more must reach 0, which fits 25 a hit: 75, 50, 25, 0.
        for (var i = 0; i < 3; i++)
        {
            _game.TapKey(Key.H);
        }

        Assert.Equal("0", Label("HUD/Health/Value"));
        Assert.True(Shown("Lose Window"));
    }

    [Fact]
    public void The_debug_menu_shows_with_the_developer_keys_and_its_toggle_opens_the_panel()
    {
        Assert.True(Shown("Debug Menu"));
        var panel = Root("Debug Menu").Transform.Find("Panel")!.GameObject;

        ClickButton("Debug Menu/Toggle");

        Assert.True(panel.ActiveSelf);
        // The debug label shows the build index minus one, so Level 1, with index 3, reads "2"
        // here and "LEVEL 1" in the HUD.
        Assert.Equal("2", Label("Debug Menu/Panel/Level/Value"));
    }

    private string Label(string path) => Object(path).GetComponent<Label>()!.Text;

    /// <summary>
    /// Splits at the first slash: "HUD/Health/Value" looks for "Health/Value" under the root "HUD".
    /// The path needs a slash, since without one the slice throws; Root takes bare names.
    /// </summary>
    private GameObject Object(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = Root(path[..slash]);
        return root.Transform.Find(path[(slash + 1)..])?.GameObject ?? throw new InvalidOperationException($"No object at '{path}'.");
    }

    // Clicks where the button is drawn, as a player would.
    private void ClickButton(string path)
    {
        Assert.True(Object(path).GetComponent<UiRect>()!.TryGetScreenRect(out var rect));
        Click(rect.Center);
    }

    /// <summary>
    /// Press and release each get a step of their own, so the UI sees the pointer down in one frame
    /// and up in a later one.
    /// </summary>
    private void Click(Vector2 position)
    {
        _game.PointerDown(position);
        _game.Step();
        _game.PointerUp(position);
        _game.Step();
    }
}
