/*
 * Checks the home screen's scene buttons and the trigger that asks for an interstitial about half
 * a second after it is enabled. The routing test boots three scenes and looks at the active build
 * index, while the trigger tests mostly run on an ads rig and count asks by their log lines. The
 * rig's Mark limits that count to lines logged after it, so it has to be called before the asks
 * fall due.
 */
using Dashfire.Engine.Core;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Shell;

public sealed class HomeRoutingTests
{
    [Theory]
    [InlineData(nameof(LoadHomeScreen.LoadHome), 1)]
    [InlineData(nameof(LoadHomeScreen.LoadGamePlay), 2)]
    public void The_home_buttons_load_their_fixed_build_index(string button, int buildIndex)
    {
        using var game = new TestGame();
        LoadHomeScreen? routing = null;
        // Scenes take their build index from the order they are added, so One is 1 and Two is 2;
        // Zero is the scene that boots and holds the component.
        game.AddScene("Zero", scene => routing = scene.CreateObject("Routing").AddComponent<LoadHomeScreen>())
            .AddScene("One", scene => scene.CreateObject("A"))
            .AddScene("Two", scene => scene.CreateObject("B"))
            .Boot();

        typeof(LoadHomeScreen).GetMethod(button)!.Invoke(routing, null);
        game.Step();

        Assert.Equal(buildIndex, game.World.Scenes.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enabling_an_interstitial_trigger_twice_within_half_a_second_asks_for_two_interstitials(bool throughItsObject)
    {
        using var rig = new AdsRig();
        var trigger = new GameObject("Trigger").AddComponent<InitController>();
        rig.Mark();

        // The trigger was built outside the world, so its first delay begins only here.
        rig.Game.World.Add(trigger.GameObject);
        rig.Game.StepSeconds(0.2);
        if (throughItsObject)
        {
            trigger.GameObject.SetActive(false);
            trigger.GameObject.SetActive(true);
        }
        else
        {
            trigger.Enabled = false;
            trigger.Enabled = true;
        }

        // The first ask is due at 0.5 s and the second, from the re-enable at 0.2 s, at 0.7 s. The
        // checks fall at 0.48 s (none), 0.52 s (one) and 0.72 s (two), so switching off does not
        // cancel a pending ask.
        rig.Game.StepSeconds(0.28);
        Assert.Empty(Asks(rig));

        rig.Game.StepSeconds(0.04);
        Assert.Single(Asks(rig));
        rig.Game.StepSeconds(0.2);
        Assert.Equal(2, Asks(rig).Count);
    }

    [Fact]
    public void An_ask_still_pending_when_its_scene_goes_is_dropped()
    {
        using var rig = new AdsRig();
        var trigger = new GameObject("Trigger").AddComponent<InitController>();
        rig.Game.World.Add(trigger.GameObject);
        rig.Mark();

        rig.Game.StepSeconds(0.2);
        // The scene goes at 0.2 s, and the game then runs to 0.7 s, well past the moment the ask
        // was due.
        rig.Game.World.Scenes.LoadScene("Other");
        rig.Game.StepSeconds(0.5);

        Assert.True(trigger.IsDestroyed);
        Assert.Empty(Asks(rig));
    }

    [Fact]
    public void The_interstitial_trigger_does_nothing_without_an_ads_controller()
    {
        using var game = new TestGame();
        game.AddScene("Scene", scene => scene.CreateObject("Trigger").AddComponent<InitController>()).Boot();

        game.StepSeconds(1);

        Assert.Null(AdsController.instance);
        Assert.DoesNotContain(game.LogSink.Entries, e => e.Level != Engine.Services.LogLevel.Info);
    }

    // Each ask finds no interstitial (the start's load is still pending) and says so.
    private static List<string> Asks(AdsRig rig) => [.. rig.NewLog.Where(line => line == "error: loadinter")];
}
