using Dashfire.Engine.Input;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Autoplay;

/// <summary>The bot as a player meets it: it steers through the touch pad, moves on from the win window, and gives the game back.</summary>
public sealed class AutoplayBotTests : IClassFixture<AutoplayBotTests.Tracks>, IDisposable
{
    private readonly TestGame _game;

    public AutoplayBotTests(Tracks tracks) => _game = tracks.Levels.CreateGame();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_bot_steers_by_dragging_on_the_touch_pad_and_with_the_pad_switched_off_it_cannot_steer_at_all()
    {
        AutoplayBot.StartIn(_game.World, handBackOnInput: false);
        _game.Boot("Middle Stone");
        var drags = 0;
        TouchPad.Instance!.OnPointDrag += _ => drags++;
        var widest = 0f;
        for (var frame = 0; frame < 360; frame++)
        {
            _game.Step();
            widest = Math.Max(widest, MathF.Abs(Player.Instance!.Transform.Position.X));
        }

        _game.World.Scenes.LoadScene("Middle Stone");
        _game.Step();
        TouchPad.Instance!.Enabled = false;
        var widestWithoutPad = 0f;
        for (var frame = 0; frame < 480; frame++)
        {
            _game.Step();
            widestWithoutPad = Math.Max(widestWithoutPad, MathF.Abs(Player.Instance!.Transform.Position.X));
        }

        Assert.True(drags > 0, "the bot never dragged on the pad");
        Assert.True(widest > 1.5f, $"the bot steered at most {widest} off the middle, into the stone");
        Assert.Equal(0f, widestWithoutPad);
        Assert.True(Player.Instance!.PlayerStatsModule.CurrentHealth < 100f, "without the pad the character should have run into the stone");
    }

    [Fact]
    public void After_a_win_the_bot_presses_next_a_moment_after_the_window_opens_and_the_next_level_loads()
    {
        var bot = AutoplayBot.StartIn(_game.World, handBackOnInput: false);
        // Through the game's entry, as a player comes to a level, so the level flow knows which one it is.
        _game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, ScenesManager.LevelIndexOf(1));
        _game.Boot("Game");
        _game.Step();
        var openedAt = double.NaN;
        for (var frame = 0; frame < 60 * 40 && _game.World.Scenes.ActiveScene.Name == "Middle Stone"; frame++)
        {
            _game.Step();
            if (double.IsNaN(openedAt) && _game.World.FindObjectOfType<WinWindow>() is not null)
            {
                openedAt = _game.World.Time.RealTimeSinceStart;
            }
        }

        var movedOnAfter = _game.World.Time.RealTimeSinceStart - openedAt;
        Assert.Equal("Gap Jump", _game.World.Scenes.ActiveScene.Name);
        // The bot waits a moment with the window open, taps, and the fader covers the screen before the load.
        Assert.InRange(movedOnAfter, bot.ButtonDelaySeconds, bot.ButtonDelaySeconds + 1f);
        Assert.Single(_game.LogSink.Entries, e => e.Message == "Autoplay: taps 'Win Window/Card/Next Button'.");
    }

    public static TheoryData<string, Action<TestGame>> PlayerInputs => new()
    {
        { "a key", static game => game.TapKey(Key.Space) },
        { "a click", static game => { game.PointerDown(new(100f, 100f)); game.Step(); game.PointerUp(new(100f, 100f)); } },
    };

    [Theory]
    [MemberData(nameof(PlayerInputs))]
    public void Started_to_hand_back_the_bot_stops_at_the_first_input_and_leaves_the_finger_up(string input, Action<TestGame> touch)
    {
        AutoplayBot.StartIn(_game.World, handBackOnInput: true);
        _game.Boot("Middle Stone");
        // Past the start window, which the bot taps away before it steers.
        _game.StepSeconds(4);
        Assert.True(_game.Input.GetPointer(SteeringFinger.PointerIndex).IsDown, "the bot should be steering");

        touch(_game);
        _game.Step(2);

        Assert.True(_game.World.FindObjectOfType<AutoplayBot>() is null, $"{input} did not stop the bot");
        Assert.False(_game.Input.GetPointer(SteeringFinger.PointerIndex).IsDown);
        Assert.Contains(_game.LogSink.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("a player took the controls", StringComparison.Ordinal));
    }

    [Fact]
    public void Started_to_play_on_the_bot_ignores_input()
    {
        AutoplayBot.StartIn(_game.World, handBackOnInput: false);
        _game.Boot("Middle Stone");
        _game.StepSeconds(1);

        _game.TapKey(Key.Space);
        _game.Step(2);

        Assert.NotNull(_game.World.FindObjectOfType<AutoplayBot>());
    }

    /// <summary>Two fixture tracks in one build: the first won leads on to the second.</summary>
    public sealed class Tracks : IDisposable
    {
        public FixtureLevels Levels { get; } = new("Middle Stone", "Gap Jump");

        public void Dispose() => Levels.Dispose();
    }
}
