/*
 * Checks the win, lose and debug windows in small built levels instead of the shipped ones.
 * LevelFlowGame calls DecorateLevel to fill a level with the windows, and Level starts the game at
 * a chosen build index and clears the record of loads. The tests then raise a finish or call a
 * button's handler directly, and compare the windows, the stored index and the loads recorded
 * after the fade.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;
using static Dashfire.Game.FinishAction;

namespace Dashfire.Game.Tests.UI;

/// <summary>
/// The level's windows in a build shaped like the real one. Each level holds a finish action listing a
/// stand-in hub, the win window and the lose window; a debug menu with its toggle, label and panel;
/// and a score counter.
/// </summary>
public sealed class LevelWindowsTests : IDisposable
{
    /// <summary>
    /// Seconds expected between a button's handler and the scene load it causes.
    /// </summary>
    private const double FullFade = 0.4;
    /// <summary>
    /// Two frames of tolerance, because a load can only happen on a frame and not at the exact end
    /// of the fade.
    /// </summary>
    private const double Slack = 2.0 * TestGame.FrameTime;

    /// <summary>
    /// DecorateLevel has to be static, as a field initializer cannot refer to instance members.
    /// </summary>
    private readonly LevelFlowGame _flow = new(decorateLevel: DecorateLevel);

    public void Dispose() => _flow.Dispose();

    private WinWindow Win => Find<WinWindow>();

    private LoseWindow Lose => Find<LoseWindow>();

    private DebugMenu Debug => Find<DebugMenu>();

    /// <summary>
    /// Includes inactive objects because both windows start switched off. A missing component comes
    /// back as null and fails at its first use.
    /// </summary>
    private T Find<T>()
        where T : class => _flow.World.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>
    /// The index is stored before the start so that the game opens on that level. ForgetLoads comes
    /// last, or the opening load would be counted with those a test causes.
    /// </summary>
    private LevelWindowsTests Level(int buildIndex)
    {
        _flow.Store(buildIndex).Start();
        _flow.SettleIntoLevel();
        _flow.ForgetLoads();
        return this;
    }

    private static void DecorateLevel(LevelContent level)
    {
        var scene = level.Scene;
        var hub = scene.CreateObject("Hub");
        hub.AddComponent<StoppingHub>();
        var win = scene.CreateObject("Win Window");
        win.AddComponent<WinWindow>();
        win.SetActive(false);
        var lose = scene.CreateObject("Lose Window");
        lose.AddComponent<LoseWindow>();
        lose.SetActive(false);
        var listed = new List<Transform> { hub.Transform, win.Transform, lose.Transform };
        // Designer.Set finds the field by its name in a string, so renaming the field in the
        // component breaks this only at run time.
        Designer.Set(scene.CreateObject("Finish").AddComponent<FinishAction>(), "_finishableObjects", listed);

        var menu = scene.CreateObject("Debug Menu");
        var toggle = scene.CreateObject("Toggle", menu.Transform);
        toggle.AddComponent<UiRect>();
        var label = scene.CreateObject("Level Index", menu.Transform).AddComponent<Label>();
        var panel = scene.CreateObject("Panel", menu.Transform);
        panel.SetActive(false);
        var debug = menu.AddComponent<DebugMenu>();
        Designer.Set(debug, "_levelIdx", label);
        Designer.Set(debug, "_openDebugMenuButton", toggle.AddComponent<Button>());
        Designer.Set(debug, "_debugMenuRoot", panel.Transform);
    }

    public static TheoryData<FinishType, bool, bool> Finishes => new()
    {
        // finish, win window shown, lose window shown
        { FinishType.Win, true, false },
        { FinishType.Lose, false, true },
        { FinishType.None, false, false },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void A_finish_stops_the_hub_and_opens_only_its_own_window(FinishType finish, bool winShown, bool loseShown)
    {
        Level(4);

        // No step follows before the checks, so the windows and the hub must react within this
        // call.
        RaiseActivateFinishAction(finish);

        Assert.Equal(winShown, Win.GameObject.ActiveSelf);
        Assert.Equal(loseShown, Lose.GameObject.ActiveSelf);
        Assert.Equal(finish != FinishType.None, Find<StoppingHub>().Stopped);
    }

    [Fact]
    public void A_loss_after_a_win_opens_the_lose_window_over_the_win_window()
    {
        Level(4);

        RaiseActivateFinishAction(FinishType.Win);
        // A second finish is not ignored, and opening one window does not close the other.
        RaiseActivateFinishAction(FinishType.Lose);

        Assert.True(Win.GameObject.ActiveSelf);
        Assert.True(Lose.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_next_button_hides_the_window_at_once_and_the_next_level_loads_behind_the_fade_with_the_index_already_stored()
    {
        Level(4);
        RaiseActivateFinishAction(FinishType.Win);
        var pressedAt = _flow.World.Time.TimeSinceStart;

        Win.NextSceneButtonHandler();

        Assert.False(Win.GameObject.ActiveSelf);
        // The index is stored by the press itself and does not wait for the fade or the load.
        Assert.Equal(5, _flow.StoredIndex);
        // Stops two frames short of 0.4 s, when nothing may have loaded. The next wait of four
        // frames ends two frames past it, so the load must fall in between.
        _flow.Game.StepSeconds(FullFade - Slack);
        Assert.Empty(_flow.Loads);
        _flow.Game.StepSeconds(2 * Slack);
        var load = Assert.Single(_flow.Loads);
        Assert.Equal(5, load.BuildIndex);
        Assert.InRange(load.Time - pressedAt, FullFade, FullFade + Slack);
    }

    [Fact]
    public void Restart_hides_the_lose_window_at_once_and_loads_the_same_level_again_behind_the_fade()
    {
        Level(6);
        RaiseActivateFinishAction(FinishType.Lose);

        Lose.Restart();

        Assert.False(Lose.GameObject.ActiveSelf);
        _flow.Game.StepSeconds(FullFade + Slack);
        Assert.Equal([6], _flow.LoadedBuildIndexes);
        Assert.Equal(6, _flow.StoredIndex);
        // Find searches again, so this reads the window of the reloaded level, which must start
        // hidden too.
        Assert.False(Lose.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3, "2")]
    [InlineData(7, "6")]
    public void The_debug_label_shows_the_build_index_minus_one(int buildIndex, string shown)
    {
        Level(buildIndex);

        Assert.Equal(shown, Debug.Transform.Find("Level Index")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_debug_toggle_shows_the_panel_and_hides_it_again()
    {
        Level(5);
        var toggle = Debug.Transform.Find("Toggle")!.GameObject.GetComponent<Button>()!;
        var panel = Debug.Transform.Find("Panel")!.GameObject;

        toggle.Click();
        // Kept in a local because the second click changes the state before the asserts run.
        var shown = panel.ActiveSelf;
        toggle.Click();

        Assert.True(shown);
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData("next", 6)]
    [InlineData("previous", 4)]
    [InlineData("restart", 5)]
    public void The_debug_panel_buttons_move_between_levels(string button, int loaded)
    {
        Level(5);

        // Any name other than "next" and "previous" means restart, so a misspelt row would test
        // the restart. From level 5 the three load 6, 4 and 5.
        Action press = button switch
        {
            "next" => Debug.LoadNextLevel,
            "previous" => Debug.LoadPreviousLevel,
            _ => Debug.RestartLevel,
        };
        press();
        _flow.Game.StepSeconds(FullFade + Slack);

        Assert.Equal([loaded], _flow.LoadedBuildIndexes);
    }

    /// <summary>Stands for the player hub: a finish stops it.</summary>
    private sealed class StoppingHub : Component, IFinishable
    {
        /// <summary>
        /// Set by a win and a loss alike, and left false by a finish of None, which calls neither
        /// method.
        /// </summary>
        public bool Stopped { get; private set; }

        public void StartActionOnWin() => Stopped = true;

        public void StartActionOnLose() => Stopped = true;
    }
}
