/*
 * Checks how a StartWindow closes on a tap, with an Animator and without one. Window builds and
 * boots a scene holding the window and subscribes to its Clicked event, which raises _clicks. With
 * an animator the window has to stay until its animation switches it off; without one it has to
 * close within the call.
 */
using System.Numerics;
using Dashfire.Engine.Animation;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.UI;

public sealed class StartWindowTests : IDisposable
{
    private readonly TestGame _game = new();
    private int _clicks;

    public void Dispose() => _game.Dispose();

    private StartWindow Window(bool withAnimator)
    {
        _game.AddScene("Start", scene =>
        {
            var window = scene.CreateObject("Start Window");
            if (withAnimator)
            {
                // Like the shipped window: the close animation shrinks it and then switches it off.
                var close = new AnimatorState(StartWindow.CloseState);
                // Scale and Active both end at 0.3 s, so the 0.5 s that the test steps cover the
                // whole animation.
                close.Tracks.Add(new AnimationTrack { Property = AnimatedProperty.Scale, Keys = [AnimationKey.At(0f, Vector3.One), AnimationKey.At(0.3f, Vector3.Zero)] });
                close.Tracks.Add(new AnimationTrack { Property = AnimatedProperty.Active, Keys = [AnimationKey.At(0f, true), AnimationKey.At(0.3f, false)] });
                window.AddComponent<Animator>().AddState(close);
            }

            window.AddComponent<StartWindow>();
        });
        _game.Boot();
        var start = _game.World.FindObjectOfType<StartWindow>()!;
        // The subscription is made after the boot, so only clicks raised from here on are counted.
        start.Clicked += () => _clicks++;
        return start;
    }

    [Fact]
    public void A_tap_plays_the_close_animation_and_tells_its_listeners_once()
    {
        var window = Window(withAnimator: true);

        window.CloseOnClick();
        // State and visibility are read before time moves on, because 0.5 s later the animation
        // has already switched the window off.
        var state = window.GetComponent<Animator>()!.CurrentState;
        var stillShown = window.GameObject.ActiveSelf;
        _game.StepSeconds(0.5);

        Assert.Equal(StartWindow.CloseState, state);
        Assert.True(stillShown, "the window goes with its animation, not at once");
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_window_without_an_animator_is_reported_and_still_closes_on_a_tap()
    {
        var window = Window(withAnimator: false);

        // No step follows: without an animation to wait for, the window must be inactive as soon
        // as the call returns.
        window.CloseOnClick();

        Assert.True(_game.LogSink.Contains(LogLevel.Error, "Animator"));
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Equal(1, _clicks);
    }
}
