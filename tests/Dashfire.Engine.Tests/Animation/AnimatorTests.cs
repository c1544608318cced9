/*
 * Checks the Animator by playing states on a small interface scene and reading back the transform,
 * colour and active flag they drive. The constructor builds a window with a title below it, gives
 * the window's animator the states "Close" and "Pulse", boots the game and steps it once. Tests
 * then call Play and move the clock by hand with StepSeconds, so the expected values are plain
 * interpolation between keys.
 */
using System.Numerics;
using Dashfire.Engine.Animation;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// These fields are filled by the scene callback in the constructor, so they are set before a
    /// test body runs. xUnit makes a new instance for each test, so no state carries over.
    /// </summary>
    private Animator _animator = null!;
    private GameObject _window = null!;
    private UiRect _rect = null!;
    private Image _title = null!;

    public AnimatorTests()
    {
        _game.AddScene("Ui", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            _window = scene.CreateObject("Start Window", canvas.Transform);
            _rect = _window.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));
            // The colour track of "Close" finds this object by its name below the window, so the
            // two must stay the same.
            var title = scene.CreateObject("Title", _window.Transform);
            title.AddComponent<UiRect>();
            _title = title.AddComponent<Image>();
            _animator = _window.AddComponent<Animator>();
            // The tracks all end at 0.5 seconds. The window itself is switched off by the last
            // one, though it also carries the animator.
            _animator.AddState(new AnimatorState("Close")
                .With(AnimatedProperty.Position, AnimationEasing.Linear, AnimationKey.At(0f, Vector2.Zero), AnimationKey.At(0.5f, new Vector2(0f, 1000f)))
                .With(AnimatedProperty.Scale, AnimationEasing.Linear, AnimationKey.At(0f, Vector3.One), AnimationKey.At(0.5f, new Vector3(0.5f, 0.5f, 1f)))
                .With(AnimatedProperty.Color, "Title", AnimationEasing.Linear, AnimationKey.At(0f, Color.White), AnimationKey.At(0.5f, Color.Clear))
                .With(AnimatedProperty.Active, AnimationEasing.Linear, AnimationKey.At(0f, true), AnimationKey.At(0.5f, false)));
            _animator.AddState(new AnimatorState("Pulse") { Loop = true }
                .With(AnimatedProperty.Rotation, AnimationEasing.Linear, AnimationKey.At(0f, Vector3.Zero), AnimationKey.At(1f, new Vector3(0f, 0f, 90f))));
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Close_moves_scales_fades_and_finally_hides_the_window()
    {
        _animator.Play("Close");
        // Five steps of 0.05 reach half of the 0.5 seconds: position 500 of 1000, scale halfway
        // from 1 to 0.5, which is 0.75, and alpha 0.5. The active flag does not blend and stays
        // true until its second key.
        _game.StepSeconds(0.25, 0.05f);

        Assert.Equal(500f, _rect.AnchoredPosition.Y, 1);
        Assert.Equal(0.75f, _window.Transform.LocalScale.X, 2);
        Assert.Equal(0.5f, _title.Color.A, 2);
        Assert.True(_window.ActiveSelf);

        // The total of 0.55 seconds goes past the end, so the values must rest on their last keys
        // and not run on. The finished state is still the current one.
        _game.StepSeconds(0.3, 0.05f);
        Assert.Equal(1000f, _rect.AnchoredPosition.Y, 1);
        Assert.Equal(0f, _title.Color.A);
        Assert.False(_window.ActiveSelf);
        Assert.False(_animator.IsPlaying);
        Assert.Equal("Close", _animator.CurrentState);
    }

    [Fact]
    public void A_looping_state_wraps_round()
    {
        _animator.Play("Pulse");
        // 1.25 seconds in a loop of one second is 0.25 into the second round, and a quarter of 90
        // degrees is 22.5.
        _game.StepSeconds(1.25, 0.05f);

        Assert.True(_animator.IsPlaying);
        Assert.Equal(22.5f, _window.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void An_unknown_state_is_reported_with_the_states_there_are()
    {
        // Play does not throw for an unknown name; it logs the known states in the order they were
        // added and leaves the animator without a current state.
        _animator.Play("Open");

        Assert.Null(_animator.CurrentState);
        Assert.Contains(_game.LogSink.Entries, entry =>
            entry.Message.Contains("no state \"Open\"", StringComparison.Ordinal) && entry.Message.Contains("\"Close\", \"Pulse\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_track_aimed_below_at_nothing_is_reported_and_the_rest_still_plays()
    {
        _animator.AddState(new AnimatorState("Broken")
            .With(AnimatedProperty.Scale, "Missing/Child", AnimationEasing.Linear, AnimationKey.At(0f, Vector3.Zero))
            .With(AnimatedProperty.Scale, AnimationEasing.Linear, AnimationKey.At(0f, new Vector3(2f, 2f, 2f))));

        _animator.Play("Broken");

        // No step lies between Play and this check, so Play itself must apply the values at time
        // zero. The track with the missing target comes first, which shows that it does not stop
        // the one after it.
        Assert.Equal(new Vector3(2f, 2f, 2f), _window.Transform.LocalScale);
        Assert.Contains(_game.LogSink.Entries, entry => entry.Message.Contains("no object \"Missing/Child\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_state_name_cannot_be_used_twice()
    {
        // The constructor has already added a "Close" to this animator.
        Assert.Throws<ArgumentException>(() => _animator.AddState(new AnimatorState("Close")));
    }
}
