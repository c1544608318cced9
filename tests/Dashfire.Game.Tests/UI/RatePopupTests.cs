/*
 * Tests the rating prompt and the hook that opens it after a win. Boot must come first: it builds
 * a game around the app services a test passes in and adds a popup with its notice, and Game
 * throws until then. The popup tests call its methods directly and check the time scale, the
 * launched address and the notice. The hook tests wire a RatePromptHook to the popup and step past
 * its delay.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.UI;

public sealed class RatePopupTests : IDisposable
{
    private readonly RecordingUrlLauncher _launcher = new();
    /// <summary>
    /// Null until Boot, because each test chooses its own app services. Dispose reads the field and
    /// not the property, so a test that fails before Boot does not throw a second time.
    /// </summary>
    private TestGame? _game;

    private TestGame Game => _game ?? throw new InvalidOperationException("Boot the popup first.");

    public void Dispose() => _game?.Dispose();

    [Fact]
    public void Open_freezes_the_game_Rate_resumes_it_and_opens_the_store_page_Later_hides_the_prompt()
    {
        var popup = Boot(new AppServices(new Log(), _launcher, "dashfire.game"));

        popup.Open();
        Assert.Equal(0f, Game.World.Time.TimeScale);
        Assert.True(popup.GameObject.ActiveSelf);

        popup.Rate();
        Assert.Equal(1f, Game.World.Time.TimeScale);
        // Rate leaves the prompt on screen and only restarts time; Later is the call that hides
        // it.
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(["https://play.google.com/store/apps/details?id=dashfire.game"], _launcher.Launched);

        popup.Open();
        popup.Later();
        Assert.Equal(1f, Game.World.Time.TimeScale);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    public static TheoryData<string> Resumers => ["Rate", "Later"];

    [Theory]
    [MemberData(nameof(Resumers))]
    public void Rate_or_Later_without_Open_still_sets_the_time_scale_to_1(string method)
    {
        var popup = Boot(new AppServices(new Log(), _launcher, "dashfire"));
        // A value that is neither 0 nor 1, so the 1 checked below can come only from the call.
        Game.World.Time.TimeScale = 0.25f;

        if (method == "Rate")
        {
            popup.Rate();
        }
        else
        {
            popup.Later();
        }

        Assert.Equal(1f, Game.World.Time.TimeScale);
    }

    [Fact]
    public void The_store_address_carries_the_application_id_escaped()
    {
        Assert.Equal("market://details?id=com.example.dash", RatePopup.StoreAddress("com.example.dash"));
        // Escaping "&" as %26 and "=" as %3D keeps the whole id in one query value; left as they
        // are, they would start another parameter.
        Assert.Equal("market://details?id=a%26b%3Dc", RatePopup.StoreAddress("a&b=c"));
    }

    [Fact]
    public void A_store_page_that_cannot_open_shows_the_notice_for_a_moment()
    {
        var popup = Boot(new RefusingApp());
        // The notice is the popup's first child. Boot does not switch it off, so the popup must
        // have done so by the end of the first step.
        var notice = popup.Transform.GetChild(0).GameObject;
        Assert.False(notice.ActiveSelf);

        popup.Open();
        popup.Rate();
        Assert.True(notice.ActiveSelf);
        Game.StepSeconds(3);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void The_hook_opens_the_prompt_after_the_first_win_only()
    {
        var popup = Boot(new AppServices(new Log(), _launcher, "dashfire"));
        // Boot leaves the popup active, so it is hidden here to let the checks below see the hook
        // open it.
        popup.GameObject.SetActive(false);
        var hookObject = Game.World.Add(TestGame.Build("Rate Hook"));
        var hook = Designer.Set(hookObject.AddComponent<RatePromptHook>(), "_ratePopup", popup);

        hook.StartActionOnLose();
        // Longer than the 1.5 s in which a win brings the prompt up, so a loss is shown to open
        // nothing and not merely to be late.
        Game.StepSeconds(2);
        Assert.False(popup.GameObject.ActiveSelf);

        hook.StartActionOnWin();
        Assert.False(popup.GameObject.ActiveSelf);
        Game.StepSeconds(1.5);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(0f, Game.World.Time.TimeScale);
        // Hides the prompt and restarts time, so that the second win is tested from a closed popup
        // with the game running.
        popup.Later();

        hook.StartActionOnWin();
        Game.StepSeconds(2);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(1, Game.World.Preferences.GetInt(RatePromptHook.AskedPreferenceKey));
    }

    [Fact]
    public void Leaving_before_the_prompt_shows_keeps_the_ask_for_the_next_win()
    {
        var popup = Boot(new AppServices(new Log(), _launcher, "dashfire"));
        popup.GameObject.SetActive(false);
        var hookObject = Game.World.Add(TestGame.Build("Rate Hook"));
        var hook = Designer.Set(hookObject.AddComponent<RatePromptHook>(), "_ratePopup", popup);

        hook.StartActionOnWin();
        // A second win during the wait must neither open the prompt early nor use up the ask.
        hook.StartActionOnWin();
        Game.StepSeconds(0.5);
        // Destroys the hook 0.5 s into its wait, as leaving the level would; the two seconds after
        // it show that the pending prompt died with it.
        Game.World.Destroy(hookObject);
        Game.StepSeconds(2);

        Assert.False(popup.GameObject.ActiveSelf);
        // Still 0, so a win alone does not mark the player as asked; the mark is there once the
        // prompt has been shown.
        Assert.Equal(0, Game.World.Preferences.GetInt(RatePromptHook.AskedPreferenceKey));

        // A new hook on another object shares only the preferences and the popup with the first,
        // so whether to ask again rests on the stored value.
        var nextHook = Designer.Set(Game.World.Add(TestGame.Build("Next Rate Hook")).AddComponent<RatePromptHook>(), "_ratePopup", popup);
        nextHook.StartActionOnWin();
        Game.StepSeconds(1.5);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(nextHook.WasAsked);
    }

    /// <summary>
    /// The stores are in memory, the clock is manual and the random seed is fixed, so runs repeat
    /// and leave nothing on disk. The notice is wired before the root joins the world, so the popup
    /// has it by its first frame.
    /// </summary>
    private RatePopup Boot(IAppServices app)
    {
        var log = new Log();
        var services = new EngineServices(log, new ManualClock(), PreferencesStore.InMemory(log), SaveStore.InMemory(log), new RandomGenerator(1), app);
        _game = new TestGame(services: services);
        var root = TestGame.Build("Rate Popup");
        var popup = root.AddComponent<RatePopup>();
        var notice = new GameObject("Notice");
        notice.Transform.SetParent(root.Transform);
        Designer.Set(popup, "_storeUnavailableNotice", notice);
        Game.World.Add(root);
        Game.Step();
        return popup;
    }

    // A desktop with no handler for store addresses.
    private sealed class RefusingApp : IAppServices
    {
        public bool QuitRequested => false;

        public string ApplicationId => "dashfire";

        public bool IsInternetReachable => false;

        public void Quit()
        {
        }

        /// <summary>
        /// Reporting failure is what makes Rate show the notice.
        /// </summary>
        public bool OpenUrl(string address) => false;
    }
}
