/*
 * Builds every canvas in code with OverlayUi, and turns presses and elapsed time into calls on the
 * advertisement or banner concerned. Update drives it: it first runs the platform's queue, whose
 * completions may call back in here, then advances the open full-screen view. The full-screen view
 * and the landing page each take one hold on the shared AppPause when they open and give it back
 * when they close; banners and the inspector take none. Closing follows one order: clear the
 * field, destroy the canvas, release any hold, then notify. The Notify methods post their events
 * to the platform's queue, so listeners run from a queue run and not inside the press.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.UI;

namespace Dashfire.Engine.Services.Advertising;

/// <summary>
/// Draws the local platform's advertisements in the game window and runs the platform's completions
/// once per frame. A full-screen advertisement covers everything, holds the game (<see cref="AppPause"/>)
/// and offers its close button after a countdown in real time; a rewarded view pays only when watched
/// to its end. Banners sit at their anchors above the game's interface; the ad inspector lists the units.
/// </summary>
internal sealed class LocalAdScreen : Component, IUpdatable, IAdScreen
{
    /// <summary>
    /// The three orders must keep rising from banner to full-screen to inspector, so that an
    /// advertisement covers the banners and the inspector covers both. The landing page shares the
    /// full-screen order.
    /// </summary>
    public const int BannerSortOrder = 900;
    public const int FullScreenSortOrder = 1000;
    public const int InspectorSortOrder = 1100;

    // A phone screen is about 360 points wide; the canvas is 1080 units wide.
    private const float UnitsPerPoint = 3f;

    private static readonly Color Backdrop = Color.FromHex("#0E1726");
    private static readonly Color Badge = Color.FromHex("#FFC928");

    private readonly LocalAdvertisingPlatform _platform;
    private readonly AppPause _pause;
    /// <summary>
    /// A banner gets its entry when it first becomes visible and keeps it while hidden, until
    /// RemoveBanner, so showing it again reuses the same canvas.
    /// </summary>
    private readonly Dictionary<LocalBannerView, GameObject> _banners = [];
    /// <summary>
    /// Set while a full-screen advertisement is up, and paired with one hold on the pause: code
    /// that sets or clears it must also hold or release.
    /// </summary>
    private FullScreenView? _view;
    /// <summary>
    /// Paired with one hold of its own, separate from that of a full-screen view; AppPause counts
    /// holds, so the two may overlap.
    /// </summary>
    private GameObject? _landing;
    private GameObject? _inspector;

    internal LocalAdScreen(LocalAdvertisingPlatform platform, AppPause pause)
    {
        _platform = platform;
        _pause = pause;
    }

    public void Update()
    {
        // Completions run before the view is read, because one of them may show, replace or close
        // a full-screen advertisement. The next line then sees the view that is current after
        // them.
        _platform.RunDue();
        // view.Update stands before the CloseByItself test on purpose: the countdown and the
        // reward must advance each frame even when the advertisement waits for a press.
        if (_view is { } view && view.Update(_platform.Queue.Now) && _platform.Settings.CloseByItself)
        {
            CloseFullScreen();
        }
    }

    public void ShowFullScreen(LocalFullScreenAd ad)
    {
        if (_view is not null)
        {
            // One full-screen advertisement at a time; the newer one replaces the older one.
            CloseFullScreen();
        }

        // The older view has already given back its hold at this point, so a replacement ends with
        // one hold for one view and not two.
        _pause.Hold();
        // The opening time comes from the same queue clock that Update passes in. Game time would
        // not do, since the hold has just set its scale to 0 and the countdown would stand still.
        _view = new FullScreenView(this, ad, _platform.Settings, _platform.Queue.Now);
        ad.NotifyOpened();
    }

    /// <summary>
    /// Creates the banner's canvas on the first call that asks for it to be visible, and after that
    /// only switches it on or off. Hiding a banner that was never visible builds nothing.
    /// </summary>
    public void SetBannerVisible(LocalBannerView banner, bool visible)
    {
        if (!_banners.TryGetValue(banner, out var node))
        {
            if (!visible)
            {
                return;
            }

            node = OverlayUi.Open(World, BuildBanner(banner));
            _banners.Add(banner, node);
        }

        node.SetActive(visible);
    }

    public void RemoveBanner(LocalBannerView banner)
    {
        // Takes the entry out and destroys its canvas in one step. A banner that was never visible
        // has no entry, and the call does nothing.
        if (_banners.Remove(banner, out var node))
        {
            World.Destroy(node);
        }
    }

    public void ShowLanding(LocalBannerView banner)
    {
        // Further clicks while a page is open are ignored, which keeps it at one page, one hold
        // and one opened notice.
        if (_landing is not null)
        {
            return;
        }

        var root = OverlayUi.Canvas("Advertiser Page", FullScreenSortOrder);
        OverlayUi.Backdrop(root.Transform, Color.FromHex("#F4F7FB"));
        var (_, titleRect, _) = OverlayUi.Text(root.Transform, "Title", "Sample advertiser page", 72f, OverlayUi.Ink);
        titleRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(1000f, 100f));
        var (_, noteRect, _) = OverlayUi.Text(root.Transform, "Note", "It stands in for the page a banner opens.", 44f, OverlayUi.Ink, bold: false);
        noteRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(1000f, 80f));
        // The handler captures the banner that opened the page, so the closed notice goes to the
        // same banner as the opened one.
        var (_, closeRect, _, _) = OverlayUi.TextButton(root.Transform, "Close", "CLOSE", OverlayUi.Ink, Color.White, 56f, () => CloseLanding(banner));
        closeRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(420f, 140f));
        _landing = OverlayUi.Open(World, root);
        _pause.Hold();
        banner.NotifyLandingOpened();
    }

    /// <summary>
    /// Lists the units as they stand at this moment. The texts are not refreshed while the
    /// inspector is open, so a unit that reads "loading" keeps reading so until the inspector is
    /// opened again. The game is not held.
    /// </summary>
    public void ShowInspector(LocalAdvertisingPlatform platform, Action onClosed)
    {
        if (_inspector is not null)
        {
            World.Destroy(_inspector);
        }

        var root = OverlayUi.Canvas("Ad Inspector", InspectorSortOrder);
        OverlayUi.Backdrop(root.Transform, Backdrop.WithAlpha(0.7f));
        var (panel, panelRect, _) = OverlayUi.Panel(root.Transform, "Panel", Color.White, 48f);
        panelRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 1400f));
        var (_, titleRect, _) = OverlayUi.Text(panel.Transform, "Title", "Ad inspector", 76f, OverlayUi.Ink);
        titleRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(900f, 100f));
        var settings = platform.Settings;
        // The fill rate is a share, so 0.25 reads as 25 %; the format rounds to whole percents.
        var summary = $"Local platform · fill {settings.FillRate * 100d:0} % · latency {settings.LatencySeconds:0.##} s · {(platform.IsInitialized ? "initialised" : "starting")}";
        var (_, summaryRect, _) = OverlayUi.Text(panel.Transform, "Summary", summary, 36f, OverlayUi.Ink, bold: false);
        summaryRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(900f, 60f));
        var units = platform.Units;
        // The panel has a fixed height, so the list stops after twelve units, in the order they
        // were first tracked. Rows step by 72 units: the first lies at 260 and the twelfth at 260
        // + 11 × 72 = 1052, in a panel 1400 high. More rows would need a taller panel or a smaller
        // step.
        for (var i = 0; i < units.Count && i < 12; i++)
        {
            var unit = units[i];
            var line = $"{unit.Format} · {(unit.UnitId.Length == 0 ? "(no unit)" : unit.UnitId)} · {unit.State}";
            var (_, lineRect, label) = OverlayUi.Text(panel.Transform, $"Unit {i + 1}", line, 34f, OverlayUi.Ink, bold: false);
            label.HorizontalAlignment = HorizontalAlignment.Left;
            lineRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f + (i * 72f)), new Vector2(880f, 64f));
        }

        if (units.Count == 0)
        {
            var (_, emptyRect, _) = OverlayUi.Text(panel.Transform, "No Units", "No advertisement was requested yet.", 36f, OverlayUi.Ink, bold: false);
            emptyRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(880f, 64f));
        }

        // The handler goes through the field because the opened object is known only after the
        // whole tree, this button included, has been built.
        var (_, closeRect, _, _) = OverlayUi.TextButton(panel.Transform, "Close", "CLOSE", OverlayUi.Ink, Color.White, 56f, () =>
        {
            // The null check lets onClosed run once for this inspector, even if the button is
            // pressed again. The field is cleared before the callback, so the callback finds no
            // inspector open.
            if (_inspector is not null)
            {
                World.Destroy(_inspector);
                _inspector = null;
                onClosed();
            }
        });
        closeRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(420f, 140f));
        _inspector = OverlayUi.Open(World, root);
    }

    protected override void OnDestroy()
    {
        // Gives back the hold an open full-screen view took; otherwise the game would stay stopped
        // after this component is gone. The advertisement is not told that it closed.
        if (_view is not null)
        {
            _pause.Release();
        }
    }

    /// <summary>
    /// Does nothing when no page is open, so a repeated press cannot release a hold that belongs to
    /// something else.
    /// </summary>
    private void CloseLanding(LocalBannerView banner)
    {
        if (_landing is null)
        {
            return;
        }

        World.Destroy(_landing);
        _landing = null;
        _pause.Release();
        banner.NotifyLandingClosed();
    }

    /// <summary>
    /// Shared by the close button, the self-closing path in Update and the replacement in
    /// ShowFullScreen. Without a view it returns early, which keeps releases equal to holds.
    /// </summary>
    private void CloseFullScreen()
    {
        if (_view is not { } view)
        {
            return;
        }

        // Cleared before the rest so that a second call made meanwhile finds nothing to close.
        _view = null;
        World.Destroy(view.Root);
        _pause.Release();
        view.Ad.NotifyClosed();
    }

    private GameObject BuildBanner(LocalBannerView banner)
    {
        var root = OverlayUi.Canvas($"Banner ({banner.Size.Width} × {banner.Size.Height})", BannerSortOrder);
        // Banner sizes are in points and the canvas is in units: a 320 × 50 banner becomes 960 ×
        // 150 on the 1080-unit canvas.
        var size = new Vector2(banner.Size.Width, banner.Size.Height) * UnitsPerPoint;
        var (node, rect, image) = OverlayUi.Panel(root.Transform, "Banner", Color.FromHex("#FFF4D6"), 18f);
        rect.Place(OverlayUi.AnchorOf(banner.Position), Vector2.Zero, size);
        image.EdgeDepth = 0f;
        // A click goes to the banner first, which posts its Clicked event and then calls
        // ShowLanding back on this screen.
        node.AddComponent<Button>().OnClick.AddListener(banner.NotifyClicked);
        // Measured in points, not canvas units: a height of 50 takes the compact layout, 100 and
        // above the larger title and wider spacing.
        var tall = banner.Size.Height >= 100;
        var (_, badgeRect, _) = OverlayUi.Panel(node.Transform, "Ad Badge", Badge, 12f);
        badgeRect.Place(Vector2.Zero, new Vector2(12f, 12f), new Vector2(90f, 54f));
        var (_, badgeTextRect, _) = OverlayUi.Text(badgeRect.Transform, "Text", "Ad", 36f, OverlayUi.Ink);
        badgeTextRect.Stretch();
        var title = tall ? "Sample advertisement" : "Sample banner";
        var (_, titleRect, _) = OverlayUi.Text(node.Transform, "Title", title, tall ? 64f : 52f, OverlayUi.Ink);
        // The width leaves 110 units free on either side of the centred title, enough to clear the
        // badge, which ends 12 + 90 = 102 units from the left edge. A 960-unit banner gives the
        // title 740.
        titleRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, tall ? -60f : -14f), new Vector2(size.X - 220f, tall ? 90f : 70f));
        var (_, sizeRect, _) = OverlayUi.Text(node.Transform, "Size", $"{banner.Size.Width} × {banner.Size.Height} · Dashfire test ad", 32f, OverlayUi.Ink.WithAlpha(0.7f), bold: false);
        sizeRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, tall ? 40f : 40f), new Vector2(size.X - 220f, 50f));
        return root;
    }

    /// <summary>One full-screen advertisement on the screen: its canvas, countdown and reward progress.</summary>
    private sealed class FullScreenView
    {
        private readonly LocalAdSettings _settings;
        private readonly double _openedAt;
        /// <summary>
        /// Countdown and close button occupy the same corner with the same size; Update switches
        /// from one to the other, so they are not active together.
        /// </summary>
        private readonly GameObject _countdown;
        private readonly Label _countdownText;
        private readonly GameObject _close;
        /// <summary>
        /// Null unless the advertisement is rewarded. Update takes this as its test for whether
        /// there is a reward to follow.
        /// </summary>
        private readonly Image? _rewardFill;
        private readonly Label? _rewardText;
        /// <summary>
        /// The last number written to the label. Real values are 1 or more, so -1 makes the first
        /// update write its text.
        /// </summary>
        private int _shownSeconds = -1;
        private int _shownRewardSeconds = -1;

        /// <summary>
        /// Builds the canvas and starts the countdown at the given time. The fields and Ad must be
        /// set before the closing call to Update, which reads them.
        /// </summary>
        public FullScreenView(LocalAdScreen screen, LocalFullScreenAd ad, LocalAdSettings settings, double now)
        {
            _settings = settings;
            _openedAt = now;
            Ad = ad;
            var root = OverlayUi.Canvas($"Advertisement ({ad.Format})", FullScreenSortOrder);
            OverlayUi.Backdrop(root.Transform, Backdrop);

            var (_, badgeRect, _) = OverlayUi.Panel(root.Transform, "Ad Badge", Badge, 16f);
            badgeRect.Place(Vector2.Zero, new Vector2(40f, 60f), new Vector2(200f, 80f));
            var (_, badgeTextRect, _) = OverlayUi.Text(badgeRect.Transform, "Text", "TEST AD", 40f, OverlayUi.Ink);
            badgeTextRect.Stretch();

            var (countdown, countdownRect, _) = OverlayUi.Panel(root.Transform, "Countdown", Color.White.WithAlpha(0.18f), 60f);
            countdownRect.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(120f, 120f));
            var (_, countdownTextRect, countdownText) = OverlayUi.Text(countdown.Transform, "Seconds", "", 56f, Color.White);
            countdownTextRect.Stretch();
            _countdown = countdown;
            _countdownText = countdownText;

            var (close, closeRect, _, _) = OverlayUi.TextButton(root.Transform, "Close", "X", Color.White, OverlayUi.Ink, 64f, screen.CloseFullScreen);
            closeRect.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(120f, 120f));
            // Starts inactive, so the advertisement cannot be closed by hand until Update ends the
            // countdown.
            close.SetActive(false);
            _close = close;

            var (card, cardRect, _) = OverlayUi.Panel(root.Transform, "Card", ColourOf(ad.Format), 64f);
            cardRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 1180f));
            var (_, iconRect, icon) = OverlayUi.Panel(card.Transform, "Icon", Color.White, 0f);
            icon.Sprite = ad.IsRewarded ? Sprites.Star : Sprites.Play;
            icon.RaycastTarget = false;
            iconRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(260f, 260f));
            var (_, kickerRect, _) = OverlayUi.Text(card.Transform, "Kicker", "SAMPLE ADVERTISEMENT", 44f, Color.White.WithAlpha(0.85f));
            kickerRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 430f), new Vector2(820f, 70f));
            var (_, titleRect, _) = OverlayUi.Text(card.Transform, "Title", TitleOf(ad.Format), 96f, Color.White);
            titleRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 520f), new Vector2(840f, 130f));
            var (_, lineRect, _) = OverlayUi.Text(card.Transform, "Line 1", "An advertisement of Dashfire's own making.", 40f, Color.White, bold: false);
            lineRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 690f), new Vector2(840f, 60f));
            var (_, line2Rect, _) = OverlayUi.Text(card.Transform, "Line 2", "Nothing is sold, bought or tracked.", 40f, Color.White, bold: false);
            line2Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 750f), new Vector2(840f, 60f));
            var (_, learnRect, _, _) = OverlayUi.TextButton(card.Transform, "Learn More", "LEARN MORE", Color.White, OverlayUi.Ink, 56f, ad.NotifyClicked);
            learnRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(560f, 150f));

            if (ad.IsRewarded)
            {
                var (bar, barRect, _) = OverlayUi.Panel(root.Transform, "Reward Bar", Color.White.WithAlpha(0.2f), 24f);
                barRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(900f, 48f));
                var (_, fillRect, fill) = OverlayUi.Panel(bar.Transform, "Fill", Badge, 24f);
                fillRect.Stretch();
                fill.Fill = ImageFill.Horizontal;
                fill.FillAmount = 0f;
                var (_, textRect, text) = OverlayUi.Text(root.Transform, "Reward Text", "", 44f, Color.White);
                textRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 70f));
                _rewardFill = fill;
                _rewardText = text;
            }

            Root = OverlayUi.Open(screen.World, root);
            // Fills in the texts before the first frame, and offers the close button at once when
            // the delay is 0. The result is dropped because the screen does not hold this view
            // yet; self-closing is decided in the screen's next Update.
            _ = Update(now);
        }

        public LocalFullScreenAd Ad { get; }

        public GameObject Root { get; }

        /// <summary>Moves the countdown and the reward on; true once the advertisement is done (closable, and watched if rewarded).</summary>
        public bool Update(double now)
        {
            // A clock reading earlier than the opening counts as no time elapsed.
            var elapsed = Math.Max(0d, now - _openedAt);
            var closeIn = _settings.CloseDelaySeconds - elapsed;
            if (closeIn > 0d)
            {
                // Rounding up keeps the label from showing 0 while closing is still barred: with a
                // delay of 5 s, 4.8 s left reads 5 and 0.7 s left reads 1.
                var seconds = (int)Math.Ceiling(closeIn);
                if (seconds != _shownSeconds)
                {
                    _shownSeconds = seconds;
                    _countdownText.Text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            else if (!_close.ActiveSelf)
            {
                // Runs once, on the first update after the delay; from then on the active close
                // button keeps this branch from being taken.
                _countdown.SetActive(false);
                _close.SetActive(true);
            }

            var closable = closeIn <= 0d;
            if (_rewardFill is null || _rewardText is null)
            {
                return closable;
            }

            var duration = _settings.RewardedViewSeconds;
            // A duration of 0 counts as fully watched, which also avoids dividing by zero. With 10
            // s, an elapsed time of 4 s gives 0.4.
            var watched = duration <= 0d ? 1d : Math.Min(1d, elapsed / duration);
            _rewardFill.FillAmount = (float)watched;
            if (watched >= 1d)
            {
                if (!Ad.RewardPaid)
                {
                    // The advertisement only posts the reward callback here, so game code runs
                    // from a later queue run and not in the middle of this update.
                    Ad.NotifyRewardEarned();
                    _rewardText.Text = "Reward earned";
                }
            }
            else
            {
                // In this branch the view is unfinished, so the remainder is above 0 and rounds up
                // to at least 1.
                var left = (int)Math.Ceiling(duration - elapsed);
                if (left != _shownRewardSeconds)
                {
                    _shownRewardSeconds = left;
                    _rewardText.Text = $"Watch to the end for the reward: {left} s";
                }
            }

            // Both times must have passed. With the default 5 s close delay and 10 s view, the
            // button appears at 5 s, so a viewer may leave unpaid, while a self-closing view stays
            // until 10 s.
            return closable && watched >= 1d;
        }

        private static Color ColourOf(AdFormat format) => format switch
        {
            AdFormat.Interstitial => Color.FromHex("#FF8A1F"),
            AdFormat.Rewarded => Color.FromHex("#2ECC71"),
            AdFormat.RewardedInterstitial => Color.FromHex("#22C7E8"),
            AdFormat.AppOpen => Color.FromHex("#8E5CF7"),
            _ => Color.FromHex("#5A6B80"),
        };

        private static string TitleOf(AdFormat format) => format switch
        {
            AdFormat.Interstitial => "Interstitial",
            AdFormat.Rewarded => "Rewarded",
            AdFormat.RewardedInterstitial => "Rewarded break",
            AdFormat.AppOpen => "App open",
            _ => "Advertisement",
        };
    }
}
