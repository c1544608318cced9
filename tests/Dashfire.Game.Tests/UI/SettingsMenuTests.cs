/*
 * Drives a settings menu, built by SettingsMenuRig, through its public switches and checks what
 * the player would notice: button positions, icons, sound volume, vibration and stored choices.
 * Time moves only when a test steps the game, so a fold can be stopped halfway and looked at. Most
 * tests go through Boot, which builds the rig in the shared in-memory game and steps once before
 * the first press. The restart test makes its own games over a folder, because there the choices
 * have to outlive a game.
 */
using System.Numerics;
using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.UI;

public sealed class SettingsMenuTests : IDisposable
{
    private readonly RecordingUrlLauncher _launcher = new();
    private readonly MemoryLogSink _log = new();
    private readonly TestGame _game;

    /// <summary>
    /// The services are put together by hand so that the test keeps hold of the log sink and the
    /// launcher, which the assertions read. The sink joins the log before the game is made, so
    /// entries written during its construction are caught too.
    /// </summary>
    public SettingsMenuTests()
    {
        var log = new Log();
        log.AddSink(_log);
        _game = new TestGame(services: EngineServices.InMemory(log, new ManualClock(), new RandomGenerator(1), _launcher));
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_buttons_fold_out_to_their_points_and_back_into_the_anchor()
    {
        var rig = Boot();

        rig.Menu.SwitchSettingsMenu();
        Assert.True(rig.Menu.IsOpen);
        // The extra 0.1 s carries the clock past the end of the move, so the check doesn't hang on
        // which frame finishes it.
        _game.StepSeconds(SettingsMenuRig.OpenTime + 0.1);
        for (var i = 0; i < 5; i++)
        {
            AssertNear(rig.Points[i].Position, rig.Buttons[i].Transform.Position);
        }

        rig.Menu.SwitchSettingsMenu();
        _game.StepSeconds(SettingsMenuRig.OpenTime + 0.1);
        Assert.False(rig.Menu.IsOpen);
        // Folded means that the buttons share the position of the menu object itself, not some
        // point of their own.
        Assert.All(rig.Buttons, button => AssertNear(rig.Menu.Transform.Position, button.Transform.Position));
    }

    // Folded, the buttons lie under the settings button: switched off, they cost no drawing.
    [Fact]
    public void Folded_buttons_are_switched_off_and_a_press_while_folding_brings_them_back()
    {
        var rig = Boot();
        Assert.All(rig.Buttons, button => Assert.False(button.GameObject.ActiveSelf));

        rig.Menu.SwitchSettingsMenu();
        Assert.All(rig.Buttons, button => Assert.True(button.GameObject.ActiveSelf));
        _game.StepSeconds(SettingsMenuRig.OpenTime + 0.1);

        rig.Menu.SwitchSettingsMenu();
        // Half the opening time leaves the fold unfinished, so the buttons must still be active
        // when the next press turns them around.
        _game.StepSeconds(SettingsMenuRig.OpenTime / 2);
        Assert.All(rig.Buttons, button => Assert.True(button.GameObject.ActiveSelf));
        rig.Menu.SwitchSettingsMenu();
        _game.StepSeconds(SettingsMenuRig.OpenTime + 0.1);
        // This wait is longer than the rest of the interrupted fold. A switch-off left over from
        // that fold would have struck by now and would show up here as an inactive button.
        Assert.All(rig.Buttons, button => Assert.True(button.GameObject.ActiveSelf));
        for (var i = 0; i < 5; i++)
        {
            AssertNear(rig.Points[i].Position, rig.Buttons[i].Transform.Position);
        }

        rig.Menu.SwitchSettingsMenu();
        _game.StepSeconds(SettingsMenuRig.OpenTime + 0.1);
        Assert.All(rig.Buttons, button => Assert.False(button.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The first half stops an opening at its midpoint and expects the closing to decide where the
    /// buttons end. The second half moves a point by 40 units between two openings, so a menu that
    /// remembered its targets from the start would miss it.
    /// </summary>
    [Fact]
    public void A_second_press_while_moving_wins_and_targets_are_read_at_the_press()
    {
        var rig = Boot();

        rig.Menu.SwitchSettingsMenu();
        _game.StepSeconds(SettingsMenuRig.OpenTime / 2);
        rig.Menu.SwitchSettingsMenu();
        _game.StepSeconds(SettingsMenuRig.OpenTime + 0.1);
        Assert.All(rig.Buttons, button => AssertNear(rig.Menu.Transform.Position, button.Transform.Position));

        // A point moved while the menu was closed is where the button goes next time.
        rig.Points[2].Position += new Vector3(40f, 0f, 0f);
        rig.Menu.SwitchSettingsMenu();
        _game.StepSeconds(SettingsMenuRig.OpenTime + 0.1);
        AssertNear(rig.Points[2].Position, rig.Buttons[2].Transform.Position);
    }

    [Fact]
    public void Fewer_than_five_points_is_a_set_up_error_and_the_buttons_without_one_stay_folded()
    {
        // Boot isn't used here because it builds the rig with its default points; the step that
        // lets the menu report the error is therefore made by hand.
        var rig = SettingsMenuRig.Build(_game.World, points: 3);
        _game.Step();

        var error = Assert.Single(_log.Entries, entry => entry.Level == LogLevel.Error);
        Assert.Contains("_pointsForButtons needs 5 open points", error.Message, StringComparison.Ordinal);
        Assert.Contains("it has 3", error.Message, StringComparison.Ordinal);

        rig.Menu.SwitchSettingsMenu();
        _game.StepSeconds(SettingsMenuRig.OpenTime + 0.1);
        // Index 2 is the last button with a point and unfolds as usual. Index 4 has none, so it
        // stays at the menu's position although the menu was opened.
        AssertNear(rig.Points[2].Position, rig.Buttons[2].Transform.Position);
        AssertNear(rig.Menu.Transform.Position, rig.Buttons[4].Transform.Position);
    }

    [Fact]
    public void Sound_and_vibration_switch_their_platform_and_icon_and_are_stored()
    {
        var rig = Boot();
        var world = _game.World;

        rig.Menu.SwitchSound();
        rig.Menu.SwitchVibro();
        Assert.Equal((0f, false), (world.Audio.ListenerVolume, world.Haptics.Enabled));
        Assert.Equal((Sprites.SoundOff, Sprites.VibrationOff), (rig.SoundIcon.Sprite, rig.VibrationIcon.Sprite));
        // The fallback is 1, so reading 0 proves that the switch wrote the choice; a missing entry
        // would read as 1.
        Assert.Equal((0, 0), (world.Preferences.GetInt(SettingsMenu.SoundPreferenceKey, 1), world.Preferences.GetInt(SettingsMenu.VibrationPreferenceKey, 1)));

        rig.Menu.SwitchSound();
        rig.Menu.SwitchVibro();
        Assert.Equal((1f, true), (world.Audio.ListenerVolume, world.Haptics.Enabled));
        Assert.Equal((Sprites.SoundOn, Sprites.VibrationOn), (rig.SoundIcon.Sprite, rig.VibrationIcon.Sprite));
    }

    public static TheoryData<string> Switches => ["sound", "vibration"];

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_menu_in_the_next_scene_starts_from_the_stored_choice(string which)
    {
        var first = Boot();
        Flip(first, which);
        // The first menu has to be gone before the second is built, and the step gives the world a
        // frame to finish the removal. World and preferences stay the same, as they would between
        // scenes.
        _game.World.Destroy(first.Menu.GameObject);
        _game.Step();

        // The platform was left off by the first menu; the next one shows off and its press turns it on.
        var next = SettingsMenuRig.Build(_game.World);
        _game.Step();
        Assert.Equal((false, OffSprite(which)), (IsOn(which), Icon(next, which).Sprite));
        // If the new menu had started from "on" in spite of the stored choice, this press would
        // switch off again instead of on.
        Flip(next, which);
        Assert.Equal((true, OnSprite(which)), (IsOn(which), Icon(next, which).Sprite));
    }

    [Fact]
    public void The_choices_survive_a_restart_of_the_game()
    {
        using var folder = new TempFolder();
        // The inner block ends the first game before the second opens the same folder, so the
        // second can only know the choice from what was stored there. The folder is declared first
        // and therefore disposed last, after the second game.
        using (var before = GameOver(folder))
        {
            var rig = SettingsMenuRig.Build(before.World);
            rig.Menu.SwitchSound();
        }

        using var after = GameOver(folder);
        var menu = SettingsMenuRig.Build(after.World);
        after.Step();

        // Only sound was switched, so vibration must still be on: one stored choice may not drag
        // the other along.
        Assert.Equal((false, true), (menu.Menu.IsSoundEnabled, menu.Menu.IsVibrationEnabled));
        Assert.Equal(0f, after.World.Audio.ListenerVolume);
        Assert.Equal(Sprites.SoundOff, menu.SoundIcon.Sprite);
        Assert.Equal(Sprites.VibrationOn, menu.VibrationIcon.Sprite);
    }

    [Fact]
    public void The_privacy_button_opens_the_policy_page_and_says_so()
    {
        var rig = Boot();

        rig.Menu.ShowPolicy();

        Assert.Equal([SettingsMenuRig.PolicyAddress], _launcher.Launched);
        Assert.Contains(_log.Entries, entry => entry.Message.Contains(SettingsMenuRig.PolicyAddress, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both games get their own services and log; the folder is the only thing they have in common.
    /// </summary>
    private static TestGame GameOver(TempFolder folder)
    {
        var log = new Log();
        var services = EngineServices.ForDataFolder(folder.FullPath, log, new ManualClock(), new RandomGenerator(1), new RecordingUrlLauncher());
        return new TestGame(services: services);
    }

    /// <summary>
    /// The step comes before the rig is handed out, so that a test's first press meets a menu that
    /// has already run a frame.
    /// </summary>
    private SettingsMenuRig Boot()
    {
        var rig = SettingsMenuRig.Build(_game.World);
        _game.Step();
        return rig;
    }

    /// <summary>
    /// Any name other than "sound" counts as vibration, here and in the helpers below. A third
    /// entry in Switches would silently test vibration again unless each of them gets a case for
    /// it.
    /// </summary>
    private bool IsOn(string which) => which == "sound" ? _game.World.Audio.ListenerVolume > 0f : _game.World.Haptics.Enabled;

    private static void Flip(SettingsMenuRig rig, string which)
    {
        if (which == "sound")
        {
            rig.Menu.SwitchSound();
        }
        else
        {
            rig.Menu.SwitchVibro();
        }
    }

    private static Image Icon(SettingsMenuRig rig, string which) => which == "sound" ? rig.SoundIcon : rig.VibrationIcon;

    private static string OnSprite(string which) => which == "sound" ? Sprites.SoundOn : Sprites.VibrationOn;

    private static string OffSprite(string which) => which == "sound" ? Sprites.SoundOff : Sprites.VibrationOff;

    /// <summary>
    /// Positions at the end of a move are results of float arithmetic, so a distance below 0.01
    /// counts as equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
