/*
 * Checks the sound side of the engine without a sound device, from volume arithmetic to generated
 * music. The mixer, sound bank, composer and resolver are called directly, while sources need a
 * TestGame whose clock the tests step by hand. Playback has two halves: an AudioSource keeps its
 * own state and timing in the world, and AudioPlayback.Update turns that state into calls on a
 * backend. FakeBackend writes those calls down as text, so the playback tests compare whole call
 * lists, including their order.
 */
using Dashfire.Engine.Audio;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// Gain is 10 to the power of decibels / 20, so -20 gives 0.1. The formula would still give
    /// 0.0001 at -80, but from there down the result must be a true 0; the row at -79.9 shows that
    /// the cut comes no earlier.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_become_linear_gain_and_minus_80_is_silence(float decibels, float gain)
    {
        var mixer = new AudioMixer();
        mixer.SetFloat(AudioMixer.EffectsVolume, decibels);

        Assert.Equal(gain, mixer.GetGroupGain(AudioGroup.Effects), 4);
        // The other group was never set and stays at full gain, so one parameter must not leak
        // into another.
        Assert.Equal(1f, mixer.GetGroupGain(AudioGroup.Music));
    }

    [Fact]
    public void Values_are_kept_within_the_mixer_range()
    {
        var mixer = new AudioMixer();
        mixer.SetFloat(AudioMixer.MusicVolume, -300f);
        Assert.Equal(AudioMixer.SilenceDecibels, mixer.GetFloat(AudioMixer.MusicVolume));
        mixer.SetFloat(AudioMixer.MusicVolume, 0.5f);
        Assert.Equal(0.5f, mixer.GetFloat(AudioMixer.MusicVolume));
        // The logarithm of 0 has no finite value, so the conversion must answer with the silence
        // level.
        Assert.Equal(AudioMixer.SilenceDecibels, AudioMixer.GainToDecibels(0f));
        Assert.Equal(-6.0206f, AudioMixer.GainToDecibels(0.5f), 3);
    }

    [Fact]
    public void An_unknown_parameter_is_named_in_the_error()
    {
        var mixer = new AudioMixer();
        var error = Assert.Throws<ArgumentException>(() => mixer.SetFloat("MasterVolume", 0f));
        Assert.Contains("\"MasterVolume\"", error.Message, StringComparison.Ordinal);
        Assert.Contains("MusicVolume, EffectsVolume", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_group_at_minus_80_is_silent_however_loud_its_source()
    {
        var audio = new AudioSystem();
        audio.Mixer.SetFloat(AudioMixer.MusicVolume, -80f);
        audio.ListenerVolume = 0.5f;

        Assert.Equal(0f, audio.OutputGain(1f, AudioGroup.Music));
        // Source, group and listener volumes multiply: 0.8 * 1 * 0.5 = 0.4. In the line before,
        // the group's 0 makes the product 0 whatever the other two are.
        Assert.Equal(0.4f, audio.OutputGain(0.8f, AudioGroup.Effects), 4);
    }
}

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Half a second of zero samples. Whether a source is playing depends on the clip's length, not
    /// on what can be heard in it.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("half", new float[AudioClip.SampleRate / 2]);

    private readonly TestGame _game = new();
    private AudioSource _source = null!;

    public AudioSourceTests()
    {
        _game.AddScene("Sound", scene =>
        {
            _source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
            _source.Clip = HalfSecond;
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_source_plays_for_exactly_its_clip_length()
    {
        _source.Play();
        // 29 frames are 0.483 seconds, just short of the clip, and two more make 0.517. The exact
        // end at frame 30 is left out, where rounding could decide the result.
        _game.Step(29, 1f / 60f);
        Assert.True(_source.IsPlaying);

        _game.Step(2, 1f / 60f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_its_time()
    {
        _source.Loop = true;
        _source.Play();
        // 1.6 seconds are three rounds of 0.5 and 0.1 into the fourth.
        _game.StepSeconds(1.6, 0.05f);

        Assert.True(_source.IsPlaying);
        Assert.Equal(0.1f, _source.PlaybackTime, 3);
    }

    [Fact]
    public void Timing_is_real_time_so_a_stopped_game_clock_does_not_hold_a_sound()
    {
        _game.World.Time.TimeScale = 0f;
        _source.Play();
        _game.StepSeconds(0.6, 0.05f);

        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Stop_a_new_clip_or_disabling_ends_the_sound()
    {
        _source.Play();
        _source.Stop();
        Assert.False(_source.IsPlaying);

        _source.Play();
        // Setting another clip ends the sound and does not start the new one; that takes a new
        // Play.
        _source.Clip = new AudioClip("other", new float[100]);
        Assert.False(_source.IsPlaying);

        _source.Clip = HalfSecond;
        _source.Play();
        _source.Enabled = false;
        // Enabling the source again must not bring back the sound that disabling it ended.
        _source.Enabled = true;
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Play_with_no_clip_does_nothing()
    {
        _source.Clip = null;
        _source.Play();
        Assert.False(_source.IsPlaying);
        // A Play that had no clip must not be counted either.
        Assert.Equal(0, _source.PlayCount);
    }

    [Fact]
    public void One_shots_are_kept_only_while_they_sound()
    {
        _source.PlayOneShot(HalfSecond, 0.5f);
        _source.PlayOneShot(HalfSecond);
        Assert.Equal(2, _game.World.Audio.OneShots.Count);
        Assert.Equal(0.5f, _game.World.Audio.OneShots[0].Volume);

        _game.StepSeconds(0.6);
        // The test asks for the clean-up itself and passes real time, the clock the sounds are
        // timed by. 0.6 seconds is past the end of both half-second sounds.
        _game.World.Audio.ForgetFinishedOneShots(_game.World.Time.RealTimeSinceStart);
        Assert.Empty(_game.World.Audio.OneShots);
    }
}

public sealed class AudioPlaybackTests : IDisposable
{
    private static readonly AudioClip Clip = new("clip", new float[AudioClip.SampleRate]);

    private readonly TestGame _game = new();
    private readonly FakeBackend _backend = new();
    private readonly AudioPlayback _playback;
    private AudioSource _music = null!;

    public AudioPlaybackTests()
    {
        _game.AddScene("Sound", scene =>
        {
            _music = scene.CreateObject("Music").AddComponent<AudioSource>();
            _music.Clip = Clip;
            _music.Group = AudioGroup.Music;
            _music.Loop = true;
        }).Boot();
        _game.Step();
        _playback = new AudioPlayback(_backend, _game.Log);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The world is stepped first, so Update sees the state of the frame just finished. Several
    /// changes made between two calls reach the backend together.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _game.Step();
            _playback.Update(_game.World);
        }
    }

    [Fact]
    public void Without_a_device_the_game_is_silent_and_says_so_once()
    {
        _backend.IsReady = false;
        _music.Play();
        _game.World.Audio.PlayOneShot(Clip, 1f, AudioGroup.Effects, 0d);
        // 120 frames give a warning repeated each frame plenty of chances to show up. No voice may
        // even be created while the backend is not ready.
        Frames(120);

        Assert.Empty(_backend.Calls);
        Assert.True(_playback.IsSilent);
        var warnings = _game.LogSink.Entries.Where(entry => entry.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("no audio device", warnings[0].Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_source_gets_one_voice_started_once_restarted_by_play_and_stopped()
    {
        _music.Play();
        Frames(3);
        _music.Play();
        Frames(1);
        _music.Stop();
        Frames(2);

        // The first number after "play" is the voice, the second the gain. The voice is made and
        // started in the first frame and left alone in the next two; the second Play restarts the
        // same voice without creating another, and Stop is passed on once although two frames
        // follow.
        Assert.Equal(["create clip loop", "play 1 1", "play 1 1", "stop 1"], _backend.Calls);
    }

    [Fact]
    public void Mixer_and_listener_changes_reach_a_playing_voice()
    {
        _music.Play();
        Frames(1);
        _game.World.Audio.Mixer.SetFloat(AudioMixer.MusicVolume, -80f);
        Frames(1);
        _game.World.Audio.Mixer.SetFloat(AudioMixer.MusicVolume, 0f);
        _game.World.Audio.ListenerVolume = 0.5f;
        Frames(1);

        // Full volume and the listener's 0.5 are set before the same frame, so one call with the
        // combined gain of 0.5 follows, not one for each change.
        Assert.Equal(["create clip loop", "play 1 1", "gain 1 0", "gain 1 0.5"], _backend.Calls);
    }

    [Fact]
    public void A_paused_world_holds_its_voices_drops_new_one_shots_and_plays_on_when_released()
    {
        _music.Play();
        Frames(1);
        _game.World.Audio.Paused = true;
        Frames(1);
        _game.World.Audio.PlayOneShot(Clip, 1f, AudioGroup.Effects, _game.World.Time.RealTimeSinceStart);
        // The source is stopped while the world is paused, and nothing reaches the backend in the
        // two frames after it. On release "resume" comes first, then the stop; the one-shot asked
        // for during the pause never appears.
        _music.Stop();
        Frames(2);
        _game.World.Audio.Paused = false;
        Frames(1);

        // The voice was held, not stopped; the change made meanwhile applies once released.
        Assert.Equal(["create clip loop", "play 1 1", "pause", "resume", "stop 1"], _backend.Calls);
    }

    [Fact]
    public void A_destroyed_source_frees_its_voice_and_one_shots_start_once()
    {
        _music.Play();
        Frames(1);
        _game.World.Destroy(_music.GameObject);
        _game.World.Audio.PlayOneShot(Clip, 0.5f, AudioGroup.Effects, _game.World.Time.RealTimeSinceStart);
        Frames(3);

        // Destroying the object releases the voice with no separate stop. The one-shot shows once
        // although three frames pass, so a sound already started is not started again.
        Assert.Equal(["create clip loop", "play 1 1", "release 1", "one-shot clip 0.5"], _backend.Calls);
    }

    /// <summary>
    /// The texts recorded here are what the tests compare, so changing a format means changing the
    /// expected lists. Gains are written with at most three decimals and no trailing zeros: 1 and
    /// 0.5.
    /// </summary>
    private sealed class FakeBackend : IAudioBackend
    {
        private int _next;

        public bool IsReady { get; set; } = true;

        public List<string> Calls { get; } = [];

        public int CreateVoice(AudioClip clip, bool loop)
        {
            Calls.Add($"create {clip.Name}{(loop ? " loop" : "")}");
            // Numbers start at 1, so the first voice of each test is "1" in the call list.
            return ++_next;
        }

        public void Play(int voice, float gain) => Calls.Add($"play {voice} {gain:0.###}");

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void SetGain(int voice, float gain) => Calls.Add($"gain {voice} {gain:0.###}");

        public void ReleaseVoice(int voice) => Calls.Add($"release {voice}");

        public void PlayOneShot(AudioClip clip, float gain) => Calls.Add($"one-shot {clip.Name} {gain:0.###}");

        public void SetPaused(bool paused) => Calls.Add(paused ? "pause" : "resume");

        /// <summary>
        /// It records nothing, so the lists hold only calls that change what is heard.
        /// </summary>
        public void Update()
        {
        }
    }
}

public sealed class SoundBankTests
{
    [Fact]
    public void A_sound_is_made_once_on_first_use_and_an_unknown_name_is_reported()
    {
        // Counts how often the factory runs: not when it is added, once for the first Get, and not
        // again for the second, which must return the same object.
        var made = 0;
        var bank = new SoundBank().Add("beep", () =>
        {
            made++;
            return new Synth(0.1f).Tone(0f, 0.1f, 880f, Wave.Sine, 0.5f, Envelope.Pluck).Build("beep");
        });

        Assert.Equal(0, made);
        Assert.Same(bank.Get("beep"), bank.Get("beep"));
        Assert.Equal(1, made);
        Assert.False(bank.TryGet("boing", out _));
        var error = Assert.Throws<ArgumentException>(() => bank.Get("boing"));
        Assert.Contains("\"boing\"", error.Message, StringComparison.Ordinal);
        Assert.Contains("beep", error.Message, StringComparison.Ordinal);
        // A name can be added only once. The factory given here plays no part, as Add itself must
        // throw.
        Assert.Throws<ArgumentException>(() => bank.Add("beep", () => bank.Get("beep")));
    }

    [Fact]
    public void A_clip_refuses_samples_that_are_not_numbers()
    {
        var error = Assert.Throws<ArgumentException>(() => new AudioClip("bad", [0f, float.NaN]));
        Assert.Contains("index 1", error.Message, StringComparison.Ordinal);
    }
}

public sealed class MusicComposerTests
{
    private static readonly int[][] Progression = [[60, 64, 67], [57, 60, 64]];

    public static TheoryData<string> Styles => ["calm", "groove", "driving"];

    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_style_makes_a_loop_of_whole_bars_with_no_seam(string style)
    {
        // A bar of four beats at 120 beats a minute lasts 2 seconds, so two bars make the 4
        // seconds checked below.
        var clip = Compose(style, bars: 2);
        var samples = clip.Samples;

        // Two bars of four beats at 120 bpm.
        Assert.Equal(4f, clip.Length, 2);
        var peak = 0f;
        // When the clip loops, its last sample is followed by its first. That jump is heard as a
        // click if it stands out, so it may be no larger than the largest step between neighbours
        // inside the clip.
        var largestStep = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
            if (i > 0)
            {
                largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
            }
        }

        // The lower bound rules out a nearly silent clip, the upper one keeps the peak below full
        // scale.
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep + 1e-4f, $"seam {Math.Abs(samples[0] - samples[^1])} > {largestStep}");
    }

    [Fact]
    public void A_progression_without_chords_or_a_tempo_out_of_range_is_refused()
    {
        // Assert.Throws wants the exact type, so an empty progression must give a plain
        // ArgumentException and not the out-of-range kind derived from it. The other two calls
        // pass a tempo of 0 and a length of 0 bars.
        Assert.Throws<ArgumentException>(() => MusicComposer.Calm("x", [], 100f, 4, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MusicComposer.Groove("x", Progression, 0f, 4, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MusicComposer.Driving("x", Progression, 120f, 0, 1));
    }

    /// <summary>
    /// The last arm takes any other name, so a style added to Styles needs an arm of its own here
    /// or it will be tested as "driving".
    /// </summary>
    private static AudioClip Compose(string style, int bars) => style switch
    {
        "calm" => MusicComposer.Calm(style, Progression, 120f, bars, 1),
        "groove" => MusicComposer.Groove(style, Progression, 120f, bars, 2),
        _ => MusicComposer.Driving(style, Progression, 120f, bars, 3),
    };
}

public sealed class SoundAssetResolverTests
{
    [Theory]
    [InlineData("sounds/coin", true)]
    [InlineData("coin", true)]
    [InlineData("sounds/boing", false)]
    public void Content_names_sounds_by_path(string path, bool found)
    {
        var bank = new SoundBank().Add("coin", () => new Synth(0.1f).Tone(0f, 0.1f, 1760f, Wave.Sine, 0.5f, Envelope.Pluck).Build("coin"));
        var resolver = new SoundAssetResolver(bank);

        Assert.True(resolver.CanResolve(typeof(AudioClip)));
        Assert.False(resolver.CanResolve(typeof(string)));
        Assert.Equal(found, resolver.TryResolve(path, typeof(AudioClip), out var asset, out var error));
        if (found)
        {
            Assert.Equal("coin", Assert.IsType<AudioClip>(asset).Name);
        }
        else
        {
            // The path is written out, so another row that is not found needs this check changed.
            // The error names the path asked for and lists the known sounds with their folder,
            // though the bank holds plain names.
            Assert.Contains("\"sounds/boing\"", error, StringComparison.Ordinal);
            Assert.Contains("sounds/coin", error, StringComparison.Ordinal);
        }
    }
}
