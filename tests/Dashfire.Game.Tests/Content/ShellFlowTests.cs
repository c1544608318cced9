/*
 * Plays the start of the shipped game, from the splash through the main menu into the first level,
 * with local ad and consent platforms in place of real ones. One test follows the path where ads
 * load and a reward is paid; the other makes every ad request go unfilled and checks that the flow
 * still reaches the level. Platforms are attached before the world boots, and the stepped times
 * add up along the flow, so changing one wait shifts what the later checks see.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Engine.Services.Advertising;
using Dashfire.Engine.Services.Consent;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>The shipped splash and menu over the local platforms, clicked through as a player would in the 540 × 960 window.</summary>
public sealed class ShellFlowTests : IDisposable
{
    private static readonly Vector2 FullScreenClose = new(490f, 50f);
    private static readonly Vector2 ConsentButton = new(270f, 772f);
    private static readonly Vector2 RewardButton = new(270f, 697f);
    private static readonly Vector2 PlayButton = new(270f, 590f);

    private readonly TestGame _game = ShippedContent.CreateGame();

    public ShellFlowTests()
    {
        // Set before a test boots the world, so the splash starts with a connection.
        _game.InternetReachable = true;
    }

    public void Dispose() => _game.Dispose();

    private string ActiveScene => _game.World.Scenes.ActiveScene.Name;

    [Fact]
    public void A_first_start_shows_the_consent_form_and_the_app_open_ad_then_the_menu_pays_a_watched_reward_into_CC()
    {
        LocalPlatforms.Attach(_game.World);
        _game.World.Boot();

        _game.StepSeconds(1.0);
        // After one second the bar should be about half full; the range allows for frame steps and
        // easing.
        Assert.InRange(Find("Canvas/Loading Bar/Fill").GetComponent<Image>()!.FillAmount, 0.4f, 0.6f);

        _game.StepSeconds(1.3);
        Assert.NotNull(_game.World.Find("Advertisement (AppOpen)"));
        Assert.NotNull(_game.World.Find("Consent Form"));
        // The open ad pauses the game through the time scale, yet its countdown still runs: the
        // close button works after the 5 seconds stepped below.
        Assert.Equal(0f, _game.World.Time.TimeScale);

        // The close button comes only after the countdown.
        Click(FullScreenClose);
        Assert.NotNull(_game.World.Find("Advertisement (AppOpen)"));
        _game.StepSeconds(5);
        Click(FullScreenClose);
        Assert.Null(_game.World.Find("Advertisement (AppOpen)"));
        Assert.Equal(1f, _game.World.Time.TimeScale);

        _game.StepSeconds(1.1);
        Assert.Equal("MainMenu", ActiveScene);
        // The consent form outlives the change from splash to menu, so it can still be answered
        // here.
        Assert.NotNull(_game.World.Find("Consent Form"));
        Click(ConsentButton);
        Assert.Null(_game.World.Find("Consent Form"));
        Assert.Equal(ConsentStatus.Obtained, _game.Services.Consent.ConsentStatus);
        // The answer must also reach the preferences, not only the platform's own state.
        Assert.Equal((int)ConsentStatus.Obtained, _game.Services.Preferences.GetInt(LocalConsentPlatform.StatusKey));

        _game.StepSeconds(0.6);
        var banner = _game.World.Find("Banner (320 × 50)")!.Transform.Children[0].GameObject.GetComponent<UiRect>()!;
        Assert.True(banner.TryGetScreenRect(out var bannerRect));
        // The banner's lower edge must meet the bottom of the window, which is 960 high.
        Assert.Equal(960f, bannerRect.Y + bannerRect.Height, precision: 1);

        Click(RewardButton);
        Assert.NotNull(_game.World.Find("Advertisement (Rewarded)"));
        _game.StepSeconds(10.1);
        // The reward is checked only after the ad has run for 10.1 seconds and been closed, with a
        // further 0.1 seconds for the payment to arrive.
        Click(FullScreenClose);
        _game.StepSeconds(0.1);

        Assert.Equal(AdsController.RewardCoins, _game.Services.Preferences.GetInt(AdsController.RewardKey));
        Assert.Equal("150", Find("Canvas/Coins/Amount").GetComponent<Label>()!.Text);
        Assert.True(_game.LogSink.Contains(LogLevel.Info, "Rewarded ad granted a reward: 10"));

        Click(PlayButton);
        Assert.Equal("Level 1", ActiveScene);
        Assert.Null(_game.World.Find("Banner (320 × 50)"));
    }

    [Fact]
    public void With_nothing_filled_the_game_plays_on_and_logs_every_failure()
    {
        // Both platforms are replaced before Attach and Boot, so the first ad request already
        // meets a fill rate of 0. Consent that is not required keeps the form from covering the
        // menu.
        _game.Services.Advertising = new LocalAdvertisingPlatform(new LocalAdSettings { FillRate = 0 });
        _game.Services.Consent = new LocalConsentPlatform(_game.Services.Preferences, new LocalConsentSettings { ForcedStatus = ConsentStatus.NotRequired });
        LocalPlatforms.Attach(_game.World);
        _game.World.Boot();

        _game.StepSeconds(3.1);
        Assert.Equal("MainMenu", ActiveScene);
        _game.StepSeconds(0.6);
        Click(RewardButton);
        Click(PlayButton);

        Assert.Equal("Level 1", ActiveScene);
        Assert.Equal(1f, _game.World.Time.TimeScale);
        foreach (var failure in new[] { "App open ad failed to load with error: No fill", "Rewarded ad failed to load with error: No fill", "Interstitial ad 1 failed to load with error: No fill", "Banner ad failed to load with error: No fill" })
        {
            Assert.True(_game.LogSink.Contains(LogLevel.Info, failure), failure);
        }

        // Pressing the reward button with no ad loaded logs this error and pays nothing, so unlike
        // the shipped-content tests this one expects an error in the log.
        Assert.True(_game.LogSink.Contains(LogLevel.Error, "Rewarded ad is not ready yet."));
        Assert.Equal(0, _game.Services.Preferences.GetInt(AdsController.RewardKey));
    }

    /// <summary>
    /// Finds the first name anywhere in the world and the rest among direct children only:
    /// "Canvas/Loading Bar/Fill" goes from Canvas to its child Loading Bar to that one's child
    /// Fill. A missing child makes First throw, which fails the test; among children of the same
    /// name the first one wins.
    /// </summary>
    private GameObject Find(string path)
    {
        var parts = path.Split('/');
        var node = _game.World.Find(parts[0])!.Transform;
        foreach (var part in parts.Skip(1))
        {
            node = node.Children.First(child => child.GameObject.Name == part);
        }

        return node.GameObject;
    }

    /// <summary>
    /// Steps once after the press and once after the release, so the button sees two separate
    /// frames; checks right after a click rely on those two steps.
    /// </summary>
    private void Click(Vector2 position)
    {
        _game.PointerDown(position);
        _game.Step();
        _game.PointerUp(position);
        _game.Step();
    }
}
