/*
 * Times the splash scene: the bar fills over the loading time, an app-open ad is shown if one is
 * ready, and the main menu loads one second later. StepUntil returns the game time at which its
 * condition first held, so the tests compare those times with narrow ranges that allow for whole
 * frames. FillAppOpen completes the ad's load by hand, and calling it early or late decides
 * whether the ad can be shown.
 */
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Shell;

public sealed class SplashSceneTests
{
    [Fact]
    public void The_bar_fills_over_the_loading_time_then_the_app_open_ad_shows_and_the_menu_follows_a_second_later()
    {
        using var rig = new SplashRig(loadingTime: 2f);
        rig.Game.Step();
        var appOpen = rig.FillAppOpen();

        rig.Game.StepSeconds(1.0);
        // About one second of a two-second load has passed, so the bar is near 0.5; the range
        // absorbs the extra frame stepped above.
        Assert.InRange(rig.Bar.FillAmount, 0.45f, 0.55f);
        Assert.Equal(0, appOpen.ShowCount);

        var shownAt = rig.StepUntil(() => appOpen.ShowCount == 1);
        Assert.InRange(shownAt, 2.0, 2.05);
        Assert.Equal(1f, rig.Bar.FillAmount);
        Assert.Equal("Splash", rig.ActiveScene);

        var menuAt = rig.StepUntil(() => rig.ActiveScene == "MainMenu");
        Assert.InRange(menuAt - shownAt, 0.98, 1.05);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_loading_time_of_zero_or_less_goes_straight_to_the_app_open_step(float loadingTime)
    {
        using var rig = new SplashRig(loadingTime);

        rig.Game.Step();

        // No fill was written: the start step went straight on to the one-second wait.
        Assert.Equal(0f, rig.Bar.FillAmount);
        // Only the one-second wait is left, so the menu comes at about 1 s instead of loading time
        // plus 1 s.
        var menuAt = rig.StepUntil(() => rig.ActiveScene == "MainMenu");
        Assert.InRange(menuAt, 0.98, 1.07);
    }

    [Fact]
    public void Without_an_ads_controller_the_splash_still_moves_on_to_the_menu()
    {
        using var rig = new SplashRig(loadingTime: 2f, withAdsController: false);
        rig.Game.Step();

        var menuAt = rig.StepUntil(() => rig.ActiveScene == "MainMenu");

        // The timing is the same as with ads: 2 s of loading plus the 1 s wait gives about 3 s.
        Assert.InRange(menuAt, 2.98, 3.07);
        Assert.Equal(0, rig.Game.LogSink.Count(Engine.Services.LogLevel.Error));
    }

    [Fact]
    public void An_app_open_ad_still_loading_when_the_bar_is_full_is_not_shown()
    {
        using var rig = new SplashRig(loadingTime: 2f);
        rig.StepUntil(() => rig.ActiveScene == "MainMenu");

        // The load completes only after the menu is up, and the steps that follow give a late show
        // the chance to appear.
        var late = rig.FillAppOpen();
        rig.Game.StepSeconds(2);

        Assert.Equal(0, late.ShowCount);
    }

    [Fact]
    public void The_app_open_advertisement_holds_the_splash_only_as_long_as_game_time_is_held()
    {
        // The platform pauses the game behind a full-screen ad; the splash waits out its second in game time.
        using var rig = new SplashRig(loadingTime: 2f);
        rig.Game.Step();
        var appOpen = rig.FillAppOpen();
        rig.StepUntil(() => appOpen.ShowCount == 1);
        rig.Game.World.Time.TimeScale = 0f;

        rig.Game.StepSeconds(5);
        Assert.Equal("Splash", rig.ActiveScene);

        rig.Game.World.Time.TimeScale = 1f;
        // The five seconds at time scale 0 counted for nothing, so nearly the whole second is
        // still to run; the 1.1 s limit fails the test if the wait takes longer.
        rig.StepUntil(() => rig.ActiveScene == "MainMenu", seconds: 1.1);
    }
}
