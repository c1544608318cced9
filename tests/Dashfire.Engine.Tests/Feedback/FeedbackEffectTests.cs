/*
 * Plays each kind of feedback effect in a booted game and checks what it does to the camera, a
 * coin's scale, the screen overlay, haptics or sound. A test adds an effect beside the shared
 * FeedbackPlayer, sets it up, calls Play and steps time. The effects that change a borrowed value,
 * such as camera noise, field of view or scale, must hand back the value from before the first
 * play, whether they finish, are played again midway or are stopped.
 */
using System.Numerics;
using Dashfire.Engine.Audio;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Feedback;

public sealed class FeedbackEffectTests : IDisposable
{
    private readonly TestGame _game = new();
    private CameraNoise _noise = null!;
    private GameObject _effects = null!;
    private FeedbackPlayer _player = null!;
    private Transform _coin = null!;

    public FeedbackEffectTests()
    {
        _game.AddScene("Level", scene =>
        {
            scene.CreateObject("Main Camera").AddComponent<MainCamera>();
            var camera = scene.CreateObject("Runner Camera");
            // Noise and virtual camera share one object, so the shake finds its noise through the
            // live camera.
            _noise = camera.AddComponent<CameraNoise>();
            _noise.AmplitudeGain = 0.2f;
            camera.AddComponent<VirtualCamera>();
            _coin = scene.CreateObject("Coin").Transform;
            _coin.LocalScale = new Vector3(2f, 2f, 2f);
            _effects = scene.CreateObject("Pickup Feedbacks");
            _player = _effects.AddComponent<FeedbackPlayer>();
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Steps one frame after adding, so the effect has been through a frame before a test
    /// configures and plays it.
    /// </summary>
    private T Add<T>()
        where T : FeedbackEffect, new()
    {
        var effect = _effects.AddComponent<T>();
        _game.Step();
        return effect;
    }

    [Fact]
    public void A_shake_raises_the_live_camera_noise_then_returns_it_to_where_it_was()
    {
        var shake = Add<CameraShakeFeedback>();
        shake.SetDuration(0.4f);
        shake.AmplitudeGain = 2f;

        _player.Play();
        // The shake adds to the resting gain, 0.2 + 2 = 2.2, and does so inside Play, before any
        // frame is stepped. The frequency rises from 1 to 2.5 by the effect's own default.
        Assert.Equal(2.2f, _noise.AmplitudeGain, 3);
        Assert.Equal(2.5f, _noise.FrequencyGain, 3);
        _game.StepSeconds(0.2);
        Assert.InRange(_noise.AmplitudeGain, 0.3f, 1.5f);
        // Brings the total to 0.45 s, just past the 0.4 s duration.
        _game.StepSeconds(0.25);

        Assert.Equal(0.2f, _noise.AmplitudeGain, 4);
        Assert.Equal(1f, _noise.FrequencyGain, 4);
        Assert.False(shake.IsRunning);
    }

    [Fact]
    public void A_shake_played_again_while_running_still_returns_to_the_first_gains()
    {
        var shake = Add<CameraShakeFeedback>();
        _player.Play();
        _game.StepSeconds(0.1);
        // The noise is still raised here. Taking the current gain as the resting one would leave
        // it above 0.2 for good.
        _player.Play();
        _game.StepSeconds(1);

        Assert.Equal(0.2f, _noise.AmplitudeGain, 4);
    }

    [Fact]
    public void A_kick_widens_the_live_camera_at_once_and_eases_back_exactly_to_its_view()
    {
        var camera = _game.World.Cameras.Live!;
        camera.FieldOfView = 58f;
        var kick = Add<CameraKickFeedback>();
        kick.SetDuration(0.5f);
        kick.FieldOfViewKick = 10f;

        _player.Play();
        Assert.Equal(68f, camera.FieldOfView, 3);
        // Half of the 0.5 s has passed, so the view must be clearly on its way back from 68 but
        // not yet at 58.
        _game.StepSeconds(0.25);
        Assert.InRange(camera.FieldOfView, 59f, 64f);
        // Kicked again half-way: the second kick starts from the view before the first, not from the kicked one.
        _player.Play();
        Assert.Equal(68f, camera.FieldOfView, 3);
        _game.StepSeconds(0.6);

        Assert.Equal(58f, camera.FieldOfView, 4);
        Assert.False(kick.IsRunning);
    }

    [Fact]
    public void A_kick_stopped_part_way_puts_the_view_back_at_once()
    {
        var camera = _game.World.Cameras.Live!;
        camera.FieldOfView = 60f;
        Add<CameraKickFeedback>();

        _player.Play();
        _game.Step(2);
        _player.Stop();

        // No frame is stepped after Stop, so the view has to be restored by the call itself.
        Assert.Equal(60f, camera.FieldOfView, 4);
    }

    [Fact]
    public void A_punch_grows_the_target_and_ends_exactly_on_its_scale()
    {
        var punch = Add<ScalePunchFeedback>();
        punch.Target = _coin;
        punch.SetDuration(0.3f);
        punch.Punch = new Vector3(0.5f, 0.5f, 0.5f);

        _player.Play();
        _game.StepSeconds(0.15);
        // The punch is relative to the target's scale and peaks halfway: 2 * (1 + 0.5) = 3 at 0.15
        // s.
        Assert.InRange(_coin.LocalScale.X, 2.9f, 3.0001f);
        _player.Play();
        _game.StepSeconds(0.4);

        // Exact equality is intended: easing that ended merely near the start would let the scale
        // drift with repeated plays.
        Assert.Equal(new Vector3(2f, 2f, 2f), _coin.LocalScale);
    }

    [Fact]
    public void Stopping_a_punch_puts_the_scale_back_at_once()
    {
        var punch = Add<ScalePunchFeedback>();
        punch.Target = _coin;
        _player.Play();
        _game.Step(3);
        _player.Stop();

        Assert.Equal(new Vector3(2f, 2f, 2f), _coin.LocalScale);
    }

    [Fact]
    public void A_fade_covers_the_screen_and_holds_its_target_opacity()
    {
        var fade = Add<ScreenFadeFeedback>();
        fade.From = 0f;
        fade.To = 1f;
        fade.SetDuration(0.4f);
        Assert.Contains(fade.Overlay, _game.World.Ui.Overlays);
        Assert.Equal(0f, fade.Opacity);

        _player.Play();
        _game.StepSeconds(0.2);
        Assert.InRange(fade.Opacity, 0.3f, 0.7f);
        _game.StepSeconds(0.3);
        Assert.Equal(1f, fade.Opacity);
        // One second past the end the opacity must still be To; unlike the shake, kick and punch,
        // a fade does not return to its start.
        _game.StepSeconds(1);
        Assert.Equal(1f, fade.Opacity);

        // Disabling the effect takes its overlay out of the UI, even though the fade is still at
        // full opacity.
        fade.Enabled = false;
        Assert.DoesNotContain(fade.Overlay, _game.World.Ui.Overlays);
    }

    [Fact]
    public void A_fade_from_closed_starts_covered_on_the_frame_it_is_played()
    {
        var fade = Add<ScreenFadeFeedback>();
        fade.From = 1f;
        fade.To = 0f;
        _player.Play();

        // Checked with no step after Play, since a frame drawn before the fade took hold would
        // show the scene uncovered.
        Assert.Equal(1f, fade.Opacity);
    }

    [Fact]
    public void A_haptic_plays_its_kind_unless_haptics_are_switched_off()
    {
        var haptic = Add<HapticFeedback>();
        haptic.Kind = HapticKind.HeavyImpact;
        _player.Play();
        _game.World.Haptics.Enabled = false;
        _player.Play();

        // Play was called twice, but the second call came with haptics off and must not be
        // counted.
        Assert.Equal(1, _game.World.Haptics.PlayedCount);
        Assert.Equal(HapticKind.HeavyImpact, _game.World.Haptics.LastPlayed);
    }

    [Fact]
    public void A_sound_plays_its_clip_through_its_source_or_straight_into_the_effects_group()
    {
        var clip = new AudioClip("ping", new float[4410]);
        var source = _effects.AddComponent<AudioSource>();
        source.Group = AudioGroup.Music;
        var sound = Add<SoundFeedback>();
        sound.Clip = clip;
        sound.Volume = 0.5f;

        sound.Source = source;
        _player.Play();
        // With no source the clip goes to the Effects group, so the two plays differ in group
        // only.
        sound.Source = null;
        _player.Play();

        var shots = _game.World.Audio.OneShots;
        Assert.Equal([(clip, AudioGroup.Music, 0.5f), (clip, AudioGroup.Effects, 0.5f)], shots.Select(s => (s.Clip, s.Group, s.Volume)));
        // The duration follows the clip: 4410 samples last 0.1 s at 44100 per second.
        Assert.Equal(0.1f, sound.Duration, 4);
    }

    [Fact]
    public void Effects_without_a_target_are_skipped()
    {
        _effects.AddComponent<ScalePunchFeedback>();
        _effects.AddComponent<SoundFeedback>();
        // A second game without a camera is needed because the shared one always has a live camera
        // for the shake to find.
        var noCameraGame = new TestGame();
        noCameraGame.AddScene("Bare", scene => scene.CreateObject("Effects").AddComponent<CameraShakeFeedback>()).Boot();
        noCameraGame.Step();
        _game.Step();

        _player.Play();
        _game.StepSeconds(0.5);
        // This scene has no FeedbackPlayer, so the effect is started directly. Passing means that
        // nothing throws.
        noCameraGame.World.FindObjectOfType<CameraShakeFeedback>()!.PlayEffect();
        noCameraGame.Step();

        Assert.Equal(new Vector3(2f, 2f, 2f), _coin.LocalScale);
        Assert.Empty(_game.World.Audio.OneShots);
        noCameraGame.Dispose();
    }
}
