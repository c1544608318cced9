/*
 * Drives the advertising controller against a simulated platform and checks its calls, its log
 * lines and its stored ads. Loads, initialisation and the inspector stay pending until a test
 * completes them by hand, so each order of events can be played out. Mark sets a starting point,
 * and NewLog and NewCalls then hold only what came after it. Many expected lines are at error
 * level although nothing has failed: the controller uses that level to trace its requests, and the
 * tests compare level and text exactly.
 */
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services.Advertising;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Shell;

public sealed class AdsControllerTests : IDisposable
{
    private static readonly AdError LoadError = new(AdError.NoFill, "No fill.");
    /// <summary>
    /// The key is put in the preferences before the controller is created; otherwise its deletion
    /// could not be told from a key that was never there.
    /// </summary>
    private readonly AdsRig _rig = new(preset: preferences => preferences.SetInt(AdsController.FirstCallKey, 1));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Creation_deletes_the_first_call_key_and_the_start_initialises_then_loads_app_open_rewarded_and_interstitial()
    {
        Assert.False(_rig.Preferences.HasKey(AdsController.FirstCallKey));
        Assert.Equal(Scene.PersistentBuildIndex, _rig.Controller.GameObject.Scene!.BuildIndex);
        // The order matters as well as the content: events are moved to the main thread before
        // initialisation, and the three loads follow without waiting for it to complete.
        Assert.Equal(
            ["events on main thread True", "initialize", $"load AppOpen {AdsRig.AppOpen}", $"load Rewarded {AdsRig.Rewarded}", $"load Interstitial {AdsRig.Interstitial}"],
            _rig.Platform.Calls);
        Assert.Equal(
            ["info: Requesting App Open ad.", "error: Request_rewardedAd", "info: Requesting Rewarded ad.", "error: Request_Interstitials1", "info: Requesting Interstitial ad."],
            _rig.NewLog.Where(line => !line.StartsWith("info: Loaded scene", StringComparison.Ordinal)));

        _rig.Mark();
        // Completes the initialisation by hand. Only one line follows, so its completion does not
        // start the loads a second time.
        _rig.Platform.PendingInitialisations[0](new AdInitStatus(true));
        Assert.Equal(["info: Initialization complete."], _rig.NewLog);
    }

    [Fact]
    public void The_controller_survives_a_scene_load()
    {
        _rig.Game.World.Scenes.LoadScene("Other");
        // The requested load is carried out as the game steps, so the check has to come after this
        // frame.
        _rig.Game.Step();

        Assert.Same(_rig.Controller, AdsController.instance);
        Assert.False(_rig.Controller.IsDestroyed);
    }

    /// <summary>
    /// The texts are used by position: 0 loaded, 1 load error, 2 load ended with no ad, 3 opened, 4
    /// closed, 5 impression, 6 click, 7 show error, 8 paid. A new entry must keep this order.
    /// </summary>
    public static TheoryData<AdFormat, string[]> FullScreenFormats => new()
    {
        { AdFormat.Interstitial, ["Interstitial ad 1 loaded.", "Interstitial ad 1 failed to load with error: ", "Interstitial ad 1 failed to load.", "Interstitial ad 1 opening.", "Interstitial ad 1 closed.", "Interstitial ad 1 recorded an impression.", "Interstitial ad 1 recorded a click.", "Interstitial ad 1 failed to show with error: ", "Interstitial ad 1 received a paid event."] },
        { AdFormat.Rewarded, ["Rewarded ad loaded.", "Rewarded ad failed to load with error: ", "Rewarded ad failed to load.", "Rewarded ad opening.", "Rewarded ad closed.", "Rewarded ad recorded an impression.", "Rewarded ad recorded a click.", "Rewarded ad failed to show with error: ", "Rewarded ad received a paid event."] },
        { AdFormat.RewardedInterstitial, ["Rewarded interstitial ad loaded.", "Rewarded interstitial ad failed to load with error: ", "Rewarded interstitial ad failed to load.", "Rewarded interstitial ad opening.", "Rewarded interstitial ad closed.", "Rewarded interstitial ad recorded an impression.", "Rewarded interstitial ad recorded a click.", "Rewarded interstitial ad failed to show with error: ", "Rewarded interstitial ad received a paid event."] },
        { AdFormat.AppOpen, ["App Open ad loaded. Please background the app and return.", "App open ad failed to load with error: ", "App open ad failed to load.", "App open ad opened.", "App open ad closed.", "App open ad recorded an impression.", "App open ad recorded a click.", "App open ad failed to show with error: ", "App open ad received a paid event."] },
    };

    [Theory]
    [MemberData(nameof(FullScreenFormats))]
    public void Every_event_of_a_full_screen_format_writes_its_status_line_and_raises_its_hooks(AdFormat format, string[] texts)
    {
        var opened = 0;
        var closed = 0;
        _rig.Controller.OnAdOpeningEvent += () => opened++;
        _rig.Controller.OnAdClosedEvent += () => closed++;
        // The rewarded interstitial is not loaded at the start, so without a request here it would
        // have no load to fail.
        RequestAgain(format);
        // Marked after the request so that the request's own lines stay out of the comparison; the
        // same pair of calls comes before each outcome below.
        _rig.Mark();

        _rig.Platform.Fail(format, LoadError);
        Assert.Equal([$"info: {texts[1]}No fill."], _rig.NewLog);
        RequestAgain(format);
        _rig.Mark();
        // Ends the load with neither an ad nor an error, a separate case with its own text.
        _rig.Platform.Pending(format)[0].Empty();
        Assert.Equal([$"info: {texts[2]}"], _rig.NewLog);

        RequestAgain(format);
        _rig.Mark();
        var ad = _rig.Platform.Fill(format);
        ad.RaiseOpened();
        ad.RaiseImpression();
        ad.RaiseClicked();
        ad.RaiseFailedToShow(new AdError(AdError.InternalError, "Broken."));
        ad.RaisePaid(new AdValue("EUR", 4200));
        Assert.Equal(
            [$"info: {texts[0]}", $"info: {texts[3]}", $"info: {texts[5]}", $"info: {texts[6]}", $"info: {texts[7]}Broken.", $"info: {texts[8]} (currency: EUR, value: 4200"],
            _rig.NewLog);
        // One opening has been counted and no close: a failed show logs its line but does not
        // count as closing.
        Assert.Equal((1, 0), (opened, closed));

        _rig.Mark();
        ad.RaiseClosed();
        Assert.Equal(1, closed);
        // Only the first new line is compared, because closing some formats goes on to request a
        // replacement and logs that too.
        Assert.Equal($"info: {texts[4]}", _rig.NewLog[0]);
    }

    public static TheoryData<AdFormat, string[]> CloseFollowUps => new()
    {
        // Closing reloads the interstitial and the rewarded advertisement; the other formats wait to be asked.
        { AdFormat.Interstitial, ["error: Request_Interstitials1", "info: Requesting Interstitial ad."] },
        { AdFormat.Rewarded, ["error: Request_rewardedAd", "info: Requesting Rewarded ad."] },
        { AdFormat.RewardedInterstitial, [] },
        { AdFormat.AppOpen, [] },
    };

    [Theory]
    [MemberData(nameof(CloseFollowUps))]
    public void A_close_reloads_only_what_the_reload_policy_names(AdFormat format, string[] followUp)
    {
        RequestAgain(format);
        var ad = _rig.Platform.Fill(format);
        ad.CanShow = false;
        _rig.Mark();

        ad.RaiseClosed();

        // Skips the status line of the close itself, leaving only what the close set off.
        Assert.Equal(followUp, _rig.NewLog.Skip(1));
    }

    [Fact]
    public void Showing_an_interstitial_with_none_loaded_starts_a_load_and_the_next_show_after_it_shows()
    {
        // Ends the load begun at the start, so nothing is stored and nothing is on its way.
        _rig.Platform.Fail(AdFormat.Interstitial, LoadError);
        _rig.Mark();

        _rig.Controller.ShowInterstitialAd();

        Assert.Equal(["error: loadinter", "error: Request_Interstitials1", "info: Requesting Interstitial ad."], _rig.NewLog);
        var ad = _rig.Platform.Fill(AdFormat.Interstitial);
        // The earlier show request is not remembered: when the load completes the ad is only
        // stored, and it takes another call to show it.
        Assert.Equal(0, ad.ShowCount);

        _rig.Controller.ShowInterstitialAd();
        Assert.Equal(1, ad.ShowCount);
    }

    [Fact]
    public void Two_shows_before_a_load_completes_start_two_loads_and_the_later_completion_is_the_one_shown()
    {
        _rig.Controller.ShowInterstitialAd();
        _rig.Controller.ShowInterstitialAd();
        var loads = _rig.Platform.Pending(AdFormat.Interstitial);
        // One load from the start and one from each show. A show does not check whether a load is
        // already under way.
        Assert.Equal(3, loads.Count);

        var earlier = loads[1].Fill();
        var later = loads[2].Fill();
        _rig.Controller.ShowInterstitialAd();

        // Each completed load takes the place of the stored ad, so the one filled last is shown
        // and the earlier one never is.
        Assert.Equal((0, 1), (earlier.ShowCount, later.ShowCount));
    }

    [Fact]
    public void A_new_interstitial_request_destroys_the_stored_one()
    {
        var stored = _rig.Platform.Fill(AdFormat.Interstitial);

        _rig.Controller.RequestAndLoadInterstitialAd();

        // The stored ad goes as soon as the new request is made, not when its replacement arrives,
        // so the show that follows finds nothing to display.
        Assert.True(stored.Destroyed);
        _rig.Controller.ShowInterstitialAd();
        Assert.Equal(0, stored.ShowCount);
    }

    [Theory]
    [InlineData(3.99, true)]
    [InlineData(4.01, false)]
    public void The_app_open_advertisement_is_shown_only_while_younger_than_four_hours(double hoursLater, bool shown)
    {
        var ad = _rig.Platform.Fill(AdFormat.AppOpen);
        // Moves the simulated clock by hand; the two cases fall 0.01 hours on either side of the
        // limit.
        _rig.Game.Clock.UtcNow += TimeSpan.FromHours(hoursLater);

        Assert.Equal(shown, _rig.Controller.IsAppOpenAdAvailable);
        _rig.Controller.ShowAppOpenAd();
        Assert.Equal(shown ? 1 : 0, ad.ShowCount);
    }

    [Fact]
    public void An_app_open_advertisement_still_loading_when_asked_for_is_never_shown_on_its_own()
    {
        _rig.Controller.ShowAppOpenAd();
        var ad = _rig.Platform.Fill(AdFormat.AppOpen);
        // Thirty frames give a delayed show the chance to happen if the earlier request had been
        // kept.
        _rig.Game.Step(30);

        Assert.Equal(0, ad.ShowCount);
        Assert.True(_rig.Controller.IsAppOpenAdAvailable);
    }

    [Fact]
    public void A_shown_app_open_advertisement_is_not_shown_again()
    {
        var ad = _rig.Platform.Fill(AdFormat.AppOpen);
        _rig.Controller.ShowAppOpenAd();
        _rig.Controller.ShowAppOpenAd();

        Assert.Equal(1, ad.ShowCount);
        // Once shown, the ad no longer counts as available, even though it is still well within
        // its four hours.
        Assert.False(_rig.Controller.IsAppOpenAdAvailable);
    }

    /// <summary>
    /// Each row gives the way of showing, the amount paid into the preferences for one reward, and
    /// the lines logged for one reward. The callback form of the rewarded show does neither and
    /// leaves the reward to its caller.
    /// </summary>
    public static TheoryData<string, int, string[]> Rewards => new()
    {
        { "rewarded", 150, ["info: Rewarded ad granted a reward: 2.5"] },
        { "rewarded with callback", 0, [] },
        { "rewarded interstitial", 0, ["info: Rewarded interstitial granded a reward: 2.5"] },
        { "rewarded interstitial with callback", 0, ["info: Rewarded interstitial granted a reward: 2.5"] },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Only_the_plain_rewarded_show_pays_150_into_CC(string show, int paid, string[] logged)
    {
        // A balance other than zero shows that the payment is added to what is there and does not
        // replace it.
        _rig.Preferences.SetInt(AdsController.RewardKey, 40);
        // This format has no load from the start, so it has to be requested before it can be
        // filled.
        _rig.Controller.RequestAndLoadRewardedInterstitialAd();
        var rewarded = _rig.Platform.Fill(AdFormat.Rewarded);
        var rewardedInterstitial = _rig.Platform.Fill(AdFormat.RewardedInterstitial);
        var callbacks = 0;
        AdReward? passed = null;
        switch (show)
        {
            case "rewarded":
                _rig.Controller.ShowRewardedAd();
                break;
            case "rewarded with callback":
                _rig.Controller.ShowRewardedAd(() => callbacks++);
                break;
            case "rewarded interstitial":
                _rig.Controller.ShowRewardedInterstitialAd();
                break;
            default:
                _rig.Controller.ShowRewardedInterstitialAd(reward => passed = reward);
                break;
        }

        _rig.Mark();
        var shownAd = show.StartsWith("rewarded interstitial", StringComparison.Ordinal) ? rewardedInterstitial : rewarded;
        // Two rewards from one ad show that each event is handled by itself: the plain rewarded
        // show goes from 40 to 340, while the other three leave 40.
        shownAd.EarnReward(2.5);
        shownAd.EarnReward(2.5);

        Assert.Equal(40 + (2 * paid), _rig.Preferences.GetInt(AdsController.RewardKey));
        // The expected lines appear twice over, once for each reward; Mark was called after the
        // show, so lines from showing are not among them.
        Assert.Equal([.. logged, .. logged], _rig.NewLog);
        Assert.Equal(show == "rewarded with callback" ? 2 : 0, callbacks);
        Assert.Equal(show == "rewarded interstitial with callback" ? new AdReward("coins", 2.5) : null, passed);
    }

    [Fact]
    public void The_rewarded_show_does_not_ask_whether_it_can_show_and_logs_the_error_the_platform_reports()
    {
        var ad = _rig.Platform.Fill(AdFormat.Rewarded);
        // The ad says it cannot be shown, yet ShowCount below is 1: the controller passes the show
        // on and relies on the platform to report the failure.
        ad.CanShow = false;
        _rig.Mark();

        _rig.Controller.ShowRewardedAd();
        ad.RaiseFailedToShow(new AdError(AdError.AlreadyShown, "The advertisement has already been shown."));

        Assert.Equal(1, ad.ShowCount);
        Assert.Equal(["info: Rewarded ad failed to show with error: The advertisement has already been shown."], _rig.NewLog);
    }

    [Fact]
    public void A_rewarded_show_with_none_stored_logs_not_ready_and_starts_a_load()
    {
        _rig.Platform.Fail(AdFormat.Rewarded, LoadError);
        _rig.Mark();

        // The empty callback picks the overload that logs when nothing is stored.
        _rig.Controller.ShowRewardedAd(() => { });

        Assert.Equal(["error: Rewarded ad is not ready yet.", "error: Request_rewardedAd", "info: Requesting Rewarded ad."], _rig.NewLog);
        Assert.Single(_rig.Platform.Pending(AdFormat.Rewarded));
    }

    [Fact]
    public void The_rewarded_interstitial_loads_only_when_asked_and_again_right_after_a_show_with_a_reward_action()
    {
        Assert.Empty(_rig.Platform.Pending(AdFormat.RewardedInterstitial));
        _rig.Mark();
        // Without an ad this call only logs; it does not request a load, unlike the interstitial
        // and the rewarded show.
        _rig.Controller.ShowRewardedInterstitialAd();
        Assert.Equal(["info: Rewarded interstitial ad is not ready yet."], _rig.NewLog);

        _rig.Controller.RequestAndLoadRewardedInterstitialAd();
        var ad = _rig.Platform.Fill(AdFormat.RewardedInterstitial);
        _rig.Mark();
        // The null argument picks the overload that takes a reward action, and the ad is still
        // shown. This overload asks for the next ad straight after showing, without waiting for
        // the close.
        _rig.Controller.ShowRewardedInterstitialAd(null);

        Assert.Equal(1, ad.ShowCount);
        Assert.Equal(["info: Requesting Rewarded Interstitial ad."], _rig.NewLog);
        Assert.Single(_rig.Platform.Pending(AdFormat.RewardedInterstitial));
    }

    [Fact]
    public void The_banner_is_requested_on_its_first_show_and_logs_every_event()
    {
        var loaded = 0;
        var failed = 0;
        _rig.Controller.OnAdLoadedEvent += () => loaded++;
        _rig.Controller.OnAdFailedToLoadEvent += () => failed++;
        _rig.Mark();

        _rig.Controller.ShowBannerAd();

        Assert.Equal(["error: loadbanner", "error: Request_Banner1", "info: Requesting Banner ad."], _rig.NewLog);
        Assert.Equal([$"create banner {AdsRig.Banner} 320x50 Bottom"], _rig.NewCalls);
        var banner = Assert.Single(_rig.Platform.Banners);
        // The first show only creates the view and loads it; "show" is not called until the second
        // request further down.
        Assert.Equal(["load"], banner.Calls);

        _rig.Mark();
        banner.RaiseLoadFailed(LoadError);
        banner.RaiseLoaded();
        banner.RaiseImpression();
        banner.RaiseClicked();
        banner.RaiseOpened();
        banner.RaisePaid(new AdValue("USD", 7));
        Assert.Equal(
            ["info: Banner ad failed to load with error: No fill.", "info: Banner ad loaded.", "info: Banner ad recorded an impression.", "info: Banner ad recorded a click.", "info: Banner ad opening.", "info: Banner ad received a paid event. (currency: USD, value: 7"],
            _rig.NewLog);
        // Only the loaded and the failed event raise these two hooks, once each; the other banner
        // events just write their lines.
        Assert.Equal((1, 1), (loaded, failed));

        _rig.Mark();
        _rig.Controller.ShowBannerAd();
        // With a view in place the same call takes the other path: it shows that view and creates
        // no second one.
        Assert.Equal(["error: bannerView"], _rig.NewLog);
        Assert.Equal("show", banner.Calls[^1]);
    }

    [Fact]
    public void After_the_banner_closes_its_full_screen_content_no_new_banner_is_requested()
    {
        _rig.Controller.ShowBannerAd();
        var banner = _rig.Platform.Banners[0];
        _rig.Mark();

        banner.RaiseClosed();

        Assert.Equal(["info: Banner ad closed."], _rig.NewLog);
        // Unlike the interstitial and the rewarded ad, a closed banner is not replaced, so the
        // view from the first show stays the only one.
        Assert.Single(_rig.Platform.Banners);
    }

    [Fact]
    public void A_banner_request_replaces_the_old_view_and_destroy_forgets_it()
    {
        _rig.Controller.RequestBannerAd();
        _rig.Controller.RequestBannerAd();
        // The old view is destroyed when the second request is made, so two banners are never on
        // screen together.
        Assert.Equal("destroy", _rig.Platform.Banners[0].Calls[^1]);

        _rig.Controller.DestroyBannerAd();
        Assert.Equal("destroy", _rig.Platform.Banners[1].Calls[^1]);
        // Hiding after the destroy must reach no view: the last call on the old banner is still
        // "destroy", not "hide".
        _rig.Controller.HideBanner();
        Assert.Equal("destroy", _rig.Platform.Banners[1].Calls[^1]);
        _rig.Controller.Request_Banners();
        // Two views from the direct requests and a third from this call, which works again after
        // the destroy.
        Assert.Equal(3, _rig.Platform.Banners.Count);
    }

    [Fact]
    public void The_rectangle_banner_sits_bottom_left_and_hides_as_soon_as_it_loads()
    {
        _rig.Mark();
        _rig.Controller.RequestRect_BannerAd();
        var rectangle = Assert.Single(_rig.Platform.Banners);
        Assert.Equal([$"create banner {AdsRig.Rectangle} 300x250 BottomLeft"], _rig.NewCalls);
        Assert.Equal(["info: Requesting Banner ad."], _rig.NewLog);

        rectangle.RaiseLoaded();
        // The platform displays nothing until Show_Rect_BannerAd is called, because the loaded
        // event answers with a hide.
        Assert.Equal(["load", "hide"], rectangle.Calls);
        _rig.Controller.Show_Rect_BannerAd();
        Assert.Equal("show", rectangle.Calls[^1]);

        // Its close is the banner's text, and requests nothing.
        _rig.Mark();
        rectangle.RaiseClosed();
        Assert.Equal(["info: Banner ad closed."], _rig.NewLog);
        Assert.Single(_rig.Platform.Banners);
    }

    [Theory]
    [InlineData(false, "info: Ad inspector opened successfully.")]
    [InlineData(true, "info: Ad inspector failed to open with error: Code 0: It broke.")]
    public void The_ad_inspector_reports_how_it_closed(bool failed, string logged)
    {
        _rig.Mark();
        _rig.Controller.OpenAdInspector();
        Assert.Equal(["info: Opening Ad inspector."], _rig.NewLog);

        // The inspector reports its end through a callback: null stands for success, an error for
        // failure.
        _rig.Platform.PendingInspectors[0](failed ? new AdError(AdError.InternalError, "It broke.") : null);

        Assert.Equal(logged, _rig.NewLog[^1]);
    }

    [Fact]
    public void Without_the_network_the_gated_operations_do_nothing_and_write_nothing()
    {
        // A rig of its own, since the connection state is fixed when the rig is made and the
        // shared one is online.
        using var offline = new AdsRig(online: false);
        // The interstitial load belongs to the gated operations, so it is missing even from the
        // start-up calls.
        Assert.DoesNotContain(offline.Platform.Calls, call => call.StartsWith("load Interstitial", StringComparison.Ordinal));
        offline.Mark();

        offline.Controller.Request_Banners();
        offline.Controller.ShowBannerAd();
        offline.Controller.Request_Interstitials();
        offline.Controller.ShowInterstitialAd();
        offline.Controller.ShowRewardedAd();

        Assert.Empty(offline.NewLog);
        Assert.Empty(offline.NewCalls);

        // The ungated ones still work.
        offline.Controller.ShowRewardedAd(() => { });
        Assert.Contains("error: Rewarded ad is not ready yet.", offline.NewLog);
    }

    [Fact]
    public void A_second_controller_takes_over_re_initialises_and_loads_again()
    {
        var first = _rig.Controller;
        // The holder is configured before it joins the world, so the ad unit ids are in place when
        // the controller starts and makes its first loads.
        var holder = new Engine.Core.GameObject("Second Ads Controller");
        AdsRig.Configure(holder.AddComponent<AdsController>());
        _rig.Mark();

        _rig.Game.World.Add(holder);
        _rig.Game.Step();

        var second = AdsController.instance;
        Assert.NotSame(first, second);
        // The newer controller wins and the older one is destroyed, the reverse of a singleton
        // that keeps its first instance. Code holding a reference to the old one must read the
        // static instance again.
        Assert.True(first.IsDestroyed);
        Assert.Equal(
            ["events on main thread True", "initialize", $"load AppOpen {AdsRig.AppOpen}", $"load Rewarded {AdsRig.Rewarded}", $"load Interstitial {AdsRig.Interstitial}"],
            _rig.NewCalls);
    }

    /// <summary>
    /// Starts a load for the given format by calling the matching request method. The default
    /// branch stands for the app open format, so a format added later would end up there unless it
    /// gets its own case.
    /// </summary>
    private void RequestAgain(AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                _rig.Controller.RequestAndLoadInterstitialAd();
                break;
            case AdFormat.Rewarded:
                _rig.Controller.RequestAndLoadRewardedAd();
                break;
            case AdFormat.RewardedInterstitial:
                _rig.Controller.RequestAndLoadRewardedInterstitialAd();
                break;
            default:
                _rig.Controller.RequestAndLoadAppOpenAd();
                break;
        }
    }
}
