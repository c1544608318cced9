/*
 * Plays the shipped levels and compares what the HUD shows with the state of the game. Play goes
 * through the "Game" entry scene with a stored index, while some tests boot a level directly. Hud
 * finds an object by its path under the "HUD" root, so the tests depend on the object names in the
 * shipped scenes.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.UI;

/// <summary>The shipped levels' HUD (the level number, the run's progress, the player's health) and their debug menu.</summary>
public sealed class HudTests : IDisposable
{
    private readonly TestGame _game = ShippedContent.CreateGame();

    public void Dispose() => _game.Dispose();

    /// <summary>Stores the level index and starts at the entry scene, as a player's next start does.</summary>
    private void Play(int storedIndex)
    {
        // Has to be written before Boot, since the entry picks its level from the stored index.
        _game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, storedIndex);
        _game.World.Boot("Game");
        _game.Step(2);
    }

    private GameObject Hud(string path) => _game.World.Find("HUD")!.Transform.Find(path)!.GameObject;

    /// <summary>
    /// The label is the stored index minus 2, while the scene starts over after the last level:
    /// index 15 shows LEVEL 13 but plays Level 1.
    /// </summary>
    [Theory]
    [InlineData(3, "LEVEL 1", "Level 1")]
    [InlineData(6, "LEVEL 4", "Level 4")]
    [InlineData(9, "LEVEL 7", "Level 7")]
    [InlineData(15, "LEVEL 13", "Level 1")]
    public void The_level_number_counts_from_one_and_keeps_growing_past_the_last_level(int storedIndex, string shown, string scene)
    {
        Play(storedIndex);

        Assert.Equal(scene, _game.World.Scenes.ActiveScene.Name);
        Assert.Equal(shown, Hud("Level/Label").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_level_started_on_its_own_numbers_itself_by_its_place_in_the_build()
    {
        // The entry scene is skipped and this test stores no index, so the number has to come from
        // the scene itself.
        _game.World.Boot("Level 3");
        _game.Step();

        Assert.Equal("LEVEL 3", Hud("Level/Label").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_progress_bar_fills_with_the_distance_run_against_the_length_of_the_chunk_queue()
    {
        Play(3);
        var bar = Hud("Progress").GetComponent<RunProgressBar>()!;
        var slider = Hud("Progress").GetComponent<Slider>()!;
        var character = Player.Instance!.Transform;
        var atStart = slider.Value;

        _game.StepSeconds(10);

        // Eleven 60-unit chunks (the fight gate and its arena among them), the run ending half-way into the last.
        Assert.Equal(630f, bar.Length, 1e-3f);
        // 11 * 60 less half a chunk, 30, makes 630. The slider must read the character's Z over
        // that length, so the 0.1 asked for below is 63 units.
        Assert.InRange(atStart, 0f, 0.01f);
        Assert.Equal(character.Position.Z / 630f, slider.Value, 1e-3f);
        Assert.True(slider.Value > 0.1f, "ten seconds of running should show on the bar");
    }

    [Fact]
    public void A_level_of_random_chunks_has_no_progress_bar()
    {
        // Declared before the game so that it is disposed after it, and the folder outlasts the
        // game that was created with it.
        using var folder = new TempFolder();
        using var game = ShippedContent.CreateRandomLevelGame(folder);
        game.World.Boot("Level 1");
        game.Step(2);
        var hud = game.World.Find("HUD")!.Transform;

        Assert.False(hud.Find("Progress")!.GameObject.ActiveSelf);
        // The level label must stay on, which shows that only the bar is hidden and not the whole
        // HUD.
        Assert.True(hud.Find("Level")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_health_readout_follows_every_change_of_the_players_health()
    {
        Play(4);
        var player = Player.Instance!;
        var shown = new List<string>();
        var label = Hud("Health/Value").GetComponent<Label>()!;
        var bar = Hud("Health/Bar").GetComponent<Slider>()!;
        shown.Add(label.Text);

        // 100 - 12.5 leaves 87.5: the label shows a whole 88 while the bar keeps the exact 0.875.
        // The later 200 is more than what is left, and both must stop at 0.
        player.TakeDamage(12.5f);
        shown.Add(label.Text);
        var fill = bar.NormalizedValue;
        player.TakeDamage(200f);
        shown.Add(label.Text);

        Assert.Equal(["100", "88", "0"], shown);
        Assert.Equal(0.875f, fill, 1e-4f);
        Assert.Equal(0f, bar.NormalizedValue);
    }

    [Fact]
    public void Players_never_meet_the_debug_menu_it_needs_the_developer_keys()
    {
        Play(3);

        // Searched among the scene's root objects, because that list also holds inactive ones such
        // as this menu.
        var menu = _game.World.Scenes.ActiveScene.RootObjects.Single(root => root.Name == "Debug Menu");

        Assert.False(menu.ActiveSelf);
        // The menu's canvas must also be missing from the UI's list, not just have its object
        // switched off.
        Assert.DoesNotContain(_game.World.Ui.Canvases, canvas => canvas.GameObject == menu);
    }
}
