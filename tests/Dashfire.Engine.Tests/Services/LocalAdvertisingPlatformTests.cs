/*
 * Drives the local advertising platform inside a test game, frame by frame. Start builds the game
 * and attaches the platform; Load requests an ad, steps past the latency and wires its events to
 * the _events list. Tests then show the ad, step time, click at window positions and compare the
 * events, the time scale and the objects in the world. The queue and fill-rate tests need no game:
 * they advance a manual clock or call RunDue themselves.
 */
using System.Numerics;
using Dashfire.Engine.Services;
using Dashfire.Engine.Services.Advertising;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Services;

public sealed class LocalAdvertisingPlatformTests : IDisposable
{
    // Where the full-screen close button sits in the 540 × 960 window.
    private static readonly Vector2 ClosePoint = new(490f, 50f);

    /// <summary>
    /// Collects event names in order of arrival. The test framework creates a new instance of the
    /// class for each case, so it starts empty each time.
    /// </summary>
    private readonly List<string> _events = [];
    /// <summary>
    /// Stays null in the tests that never call Start, hence the null check in Dispose.
    /// </summary>
    private TestGame? _game;
    private LocalAdvertisingPlatform _platform = null!;

    public void Dispose() => _game?.Dispose();

    private TestGame Game => _game!;

    [Fact]
    public void Due_actions_run_in_time_order_and_one_posted_while_running_waits_for_the_next_run()
    {
        var clock = new ManualClock();
        var queue = new MainThreadQueue(() => clock.RealtimeSeconds);
        var ran = new List<string>();
        // "a" and "c" share a due time and must run in the order posted. At 0.3 s only "b" is due;
        // at 0.5 s both others are.
        queue.Post(0.5, () => ran.Add("a"));
        queue.Post(0.1, () => ran.Add("b"));
        queue.Post(0.5, () =>
        {
            ran.Add("c");
            // Posted with no delay while the queue is running, so it is due at once, yet it must
            // wait for the next run. Otherwise an action that reposts itself could keep one run
            // going without end.
            queue.Post(0, () => ran.Add("d"));
        });

        clock.Advance(0.3);
        queue.RunDue();
        Assert.Equal(["b"], ran);
        clock.Advance(0.2);
        queue.RunDue();
        Assert.Equal(["b", "a", "c"], ran);
        queue.RunDue();
        Assert.Equal(["b", "a", "c", "d"], ran);
    }

    /// <summary>
    /// The last row has a full fill rate but an empty unit, so the invalid request must win over
    /// the fill.
    /// </summary>
    [Theory]
    [InlineData(1.0, "unit/a", null)]
    [InlineData(0.0, "unit/a", AdError.NoFill)]
    [InlineData(1.0, "", AdError.InvalidRequest)]
    public void A_load_completes_after_the_latency_on_a_frame_with_an_ad_or_an_error(double fill, string unit, int? errorCode)
    {
        Start(new LocalAdSettings { FillRate = fill, LatencySeconds = 0.5 });
        IFullScreenAd? loaded = null;
        AdError? failed = null;
        var completions = 0;
        _platform.LoadFullScreenAd(AdFormat.Interstitial, unit, new AdRequest(), (ad, error) =>
        {
            completions++;
            (loaded, failed) = (ad, error);
        });

        // 0.45 s is just short of the 0.5 s latency, and the next step passes it at 0.55 s. The
        // margins leave room for the length of a frame.
        Game.StepSeconds(0.45);
        Assert.Equal(0, completions);
        Game.StepSeconds(0.1);

        Assert.Equal(1, completions);
        Assert.Equal(errorCode, failed?.Code);
        Assert.Equal(errorCode is null, loaded is not null);
        Assert.Contains(_platform.Units, u => u.UnitId == unit && u.State.StartsWith(errorCode is null ? "loaded" : "failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fill_rate_fills_about_that_share_of_loads_and_the_same_seed_fills_the_same_ones()
    {
        static List<bool> Fills(int seed)
        {
            var platform = new LocalAdvertisingPlatform(new LocalAdSettings { FillRate = 0.3, LatencySeconds = 0, Seed = seed });
            var fills = new List<bool>();
            for (var i = 0; i < 400; i++)
            {
                platform.LoadFullScreenAd(AdFormat.Rewarded, "unit", new AdRequest(), (ad, _) => fills.Add(ad is not null));
            }

            // No game is stepping frames here, so the queued completions have to be run by hand.
            platform.RunDue();
            return fills;
        }

        var first = Fills(7);
        // Of 400 loads, 96 to 144 may fill, around an expected 120. The seed is fixed, so the
        // outcome does not vary from run to run.
        Assert.InRange(first.Count(filled => filled) / 400d, 0.24, 0.36);
        Assert.Equal(first, Fills(7));
    }

    /// <summary>
    /// The 0 row is a game that was already paused: closing the ad must not set it running.
    /// Restoring a fixed 1 would pass only the first row.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_full_screen_ad_holds_the_game_and_gives_back_the_time_scale_it_found(float timeScale)
    {
        Start(new LocalAdSettings { CloseDelaySeconds = 5 });
        Game.World.Time.TimeScale = timeScale;
        var ad = Load(AdFormat.Interstitial);
        var before = Game.World.Time.TimeSinceStart;

        ad.Show();
        Game.StepSeconds(3);
        Assert.Equal(0f, Game.World.Time.TimeScale);
        Assert.True(Game.World.Audio.Paused);
        // Frames kept coming for three seconds, yet game time stood still.
        Assert.Equal(before, Game.World.Time.TimeSinceStart, precision: 3);

        // Brings the total to 5.1 s, past the 5 s close delay. The countdown therefore has to run
        // on time that a time scale of 0 does not stop.
        Game.StepSeconds(2.1);
        Click(ClosePoint);

        Assert.Equal(timeScale, Game.World.Time.TimeScale);
        Assert.False(Game.World.Audio.Paused);
    }

    [Fact]
    public void The_close_button_comes_after_the_countdown_and_the_events_arrive_on_later_frames_in_order()
    {
        Start(new LocalAdSettings { CloseDelaySeconds = 5 });
        var ad = Load(AdFormat.Interstitial);

        ad.Show();
        // Show itself raises no event; the handlers run on the following frame.
        Assert.Empty(_events);
        Game.Step();
        Assert.Equal(["opened", "impression", "paid USD 1250"], _events);
        Assert.False(ad.CanShowAd());

        Game.StepSeconds(4.5);
        Click(ClosePoint);
        Assert.NotNull(Game.World.Find("Advertisement (Interstitial)"));
        // Less than half a second is left, and the text rounds up, so it reads "1" and not "0"
        // while the button is still locked.
        Assert.Equal("1", CountdownText());

        // Takes the total past 5 s, so the same click that was ignored above now closes the ad.
        Game.StepSeconds(0.6);
        Click(ClosePoint);
        Assert.Null(Game.World.Find("Advertisement (Interstitial)"));
        Assert.Equal("closed", _events[^1]);

        // An ad can be shown once. A second Show reports failure through the event instead of
        // throwing.
        ad.Show();
        Game.Step();
        Assert.Equal("failed 4: The advertisement has already been shown.", _events[^1]);
    }

    /// <summary>
    /// 5.5 s is past the close delay of 5 but short of the 10 s view, so the ad closes without a
    /// reward; 10.1 s covers the whole view.
    /// </summary>
    [Theory]
    [InlineData(5.5, false)]
    [InlineData(10.1, true)]
    public void A_rewarded_view_pays_only_when_watched_to_its_end(double watched, bool paid)
    {
        Start(new LocalAdSettings { CloseDelaySeconds = 5, RewardedViewSeconds = 10, RewardAmount = 25 });
        var ad = Load(AdFormat.Rewarded);
        var rewards = new List<AdReward>();

        ad.Show(rewards.Add);
        Game.StepSeconds(watched);
        Click(ClosePoint);
        Game.StepSeconds(1);

        Assert.Equal(paid ? [new AdReward("coins", 25)] : [], rewards);
        Assert.Equal("closed", _events[^1]);
    }

    [Fact]
    public void A_show_the_platform_is_set_to_fail_reports_the_failure_and_holds_nothing()
    {
        Start(new LocalAdSettings { Faults = PlatformFaults.AdShow });
        // The fault affects showing only, so the load still has to fill.
        var ad = Load(AdFormat.AppOpen);

        ad.Show();
        Game.Step();

        Assert.Equal(["failed 0: The advertisement could not be shown (the local platform is set to fail every show)."], _events);
        Assert.Null(Game.World.Find("Advertisement (AppOpen)"));
        Assert.Equal(1f, Game.World.Time.TimeScale);
    }

    /// <summary>
    /// Expected top-left corners. Centred x is (540 - 480) / 2 = 30 and right-aligned x is 540 -
    /// 480 = 60; bottom y is 960 - 75 = 885 and centred y is 885 / 2 = 442.5.
    /// </summary>
    public static TheoryData<AdPosition, float, float> BannerCorners => new()
    {
        // The window is 540 × 960, so a 320 × 50 banner is 480 × 75 pixels.
        { AdPosition.Top, 30f, 0f },
        { AdPosition.Bottom, 30f, 885f },
        { AdPosition.TopLeft, 0f, 0f },
        { AdPosition.TopRight, 60f, 0f },
        { AdPosition.BottomLeft, 0f, 885f },
        { AdPosition.BottomRight, 60f, 885f },
        { AdPosition.Center, 30f, 442.5f },
    };

    [Theory]
    [MemberData(nameof(BannerCorners))]
    public void A_loaded_banner_shows_at_its_anchor_until_hidden(AdPosition position, float x, float y)
    {
        Start(new LocalAdSettings { LatencySeconds = 0.2 });
        var banner = _platform.CreateBannerView("unit/banner", AdSize.Banner, position);
        banner.Load(new AdRequest());
        Assert.Null(Game.World.Find("Banner (320 × 50)"));

        Game.StepSeconds(0.3);
        var canvas = Game.World.Find("Banner (320 × 50)");
        Assert.NotNull(canvas);
        // The canvas object is the root; its first child carries the banner's rectangle.
        Assert.True(canvas.Transform.Children[0].GameObject.GetComponent<UiRect>()!.TryGetScreenRect(out var rect));
        Assert.Equal(new ScreenRect(x, y, 480f, 75f), rect);

        banner.Hide();
        Assert.Null(Game.World.Find("Banner (320 × 50)"));
        banner.Show();
        Assert.NotNull(Game.World.Find("Banner (320 × 50)"));
        banner.Destroy();
        Game.Step();
        Assert.Null(Game.World.Find("Banner (320 × 50)"));
    }

    [Fact]
    public void A_banner_click_opens_the_advertiser_page_over_the_held_game_and_its_close_is_reported()
    {
        Start(new LocalAdSettings { LatencySeconds = 0 });
        var banner = _platform.CreateBannerView("unit/banner", AdSize.Banner, AdPosition.Bottom);
        banner.Clicked += () => _events.Add("clicked");
        banner.FullScreenContentOpened += () => _events.Add("opened");
        banner.FullScreenContentClosed += () => _events.Add("closed");
        banner.Load(new AdRequest());
        Game.Step();

        // The bottom banner covers y from 885 to 960, so this point is inside it.
        Click(new Vector2(270f, 920f));
        Assert.Equal(["clicked", "opened"], _events);
        Assert.Equal(0f, Game.World.Time.TimeScale);

        // The page's close button sits in the middle, under its text.
        Click(new Vector2(270f, 580f));
        Assert.Equal(["clicked", "opened", "closed"], _events);
        Assert.Equal(1f, Game.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ad_inspector_lists_the_units_and_reports_how_it_closed(bool failing)
    {
        Start(new LocalAdSettings { LatencySeconds = 0, Faults = failing ? PlatformFaults.AdInspector : PlatformFaults.None });
        Load(AdFormat.Interstitial);
        var closings = new List<AdError?>();

        _platform.OpenAdInspector(closings.Add);
        Game.Step();

        var inspector = Game.World.Find("Ad Inspector");
        if (failing)
        {
            Assert.Null(inspector);
            // A failure to open arrives through the same callback as a normal close, told apart by
            // an error that is not null.
            Assert.Equal(AdError.InternalError, Assert.Single(closings)!.Code);
            return;
        }

        Assert.NotNull(inspector);
        var labels = new List<Label>();
        inspector.GetComponentsInChildren(labels);
        Assert.Contains(labels, label => label.Text == "Interstitial · unit/interstitial · loaded");
        // The callback must wait until the inspector closes.
        Assert.Empty(closings);

        var buttons = new List<Button>();
        inspector.GetComponentsInChildren(buttons);
        buttons[^1].Click(); // the close button is the panel's last
        Game.Step();
        Assert.Null(Assert.Single(closings));
        Assert.Null(Game.World.Find("Ad Inspector"));
    }

    /// <summary>
    /// Attach receives only the world, so the platform is put into the services before it is
    /// called. The frame after Boot lets the scene settle before a test acts.
    /// </summary>
    private void Start(LocalAdSettings settings)
    {
        _game = new TestGame();
        _platform = new LocalAdvertisingPlatform(settings);
        _game.Services.Advertising = _platform;
        LocalPlatforms.Attach(_game.World);
        Game.AddScene("Scene", scene => scene.CreateObject("Something")).Boot();
        Game.Step();
    }

    /// <summary>
    /// Returns a filled ad with its events wired to _events. The extra 0.05 s carries the step past
    /// the latency, and a load that does not fill throws here instead of failing later in a less
    /// obvious place.
    /// </summary>
    private IFullScreenAd Load(AdFormat format)
    {
        IFullScreenAd? loaded = null;
        var unit = format == AdFormat.Interstitial ? "unit/interstitial" : "unit/other";
        _platform.LoadFullScreenAd(format, unit, new AdRequest(), (ad, _) => loaded = ad);
        Game.StepSeconds(_platform.Settings.LatencySeconds + 0.05);
        var ad = loaded ?? throw new InvalidOperationException("The load did not fill.");
        ad.FullScreenContentOpened += () => _events.Add("opened");
        ad.FullScreenContentClosed += () => _events.Add("closed");
        ad.ImpressionRecorded += () => _events.Add("impression");
        ad.Clicked += () => _events.Add("clicked");
        ad.FullScreenContentFailed += error => _events.Add($"failed {error.Code}: {error.Message}");
        ad.Paid += value => _events.Add($"paid {value.CurrencyCode} {value.Value}");
        return ad;
    }

    /// <summary>
    /// Needs an interstitial on screen; with none, Find returns null and the call throws.
    /// </summary>
    private string CountdownText()
    {
        var labels = new List<Label>();
        Game.World.Find("Advertisement (Interstitial)")!.GetComponentsInChildren(labels);
        return labels.First(label => label.GameObject.Name == "Seconds").Text;
    }

    /// <summary>
    /// Press and release fall on separate frames so that the interface sees both. A click therefore
    /// also moves time forward by two frames, which counts towards a running countdown.
    /// </summary>
    private void Click(Vector2 position)
    {
        Game.PointerDown(position);
        Game.Step();
        Game.PointerUp(position);
        Game.Step();
    }
}
