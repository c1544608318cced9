/*
 * Tests the game's sound and haptics on a test game: the mixer switches, the background playlist,
 * the haptic gate and the button clicks. Most tests boot a small scene, fill in component fields
 * with Designer.Set as a scene file would, step frames, and then read the mixer, audio source or
 * haptics counters. Each class disposes its own game after each case. The haptic gate is static
 * and outlives a game, so its class also puts it back.
 */
using Dashfire.Engine.Audio;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Input;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly TestGame _game = new();
    private SoundManager _sound = null!;

    public void Dispose() => _game.Dispose();

    // Each row: the switch presses in order, and the mixer value that must remain.
    public static TheoryData<bool[], float> Presses => new()
    {
        { [true], -3f },
        { [false], -80f },
        { [false, true], -3f },
        { [true, true], -3f },
        { [false, false], -80f },
        { [false, false, true], -3f },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Switching_a_group_on_writes_the_designer_default_and_repeats_change_nothing(bool[] presses, float expected)
    {
        // Both groups get the same default, so one expected value serves for both. For example,
        // [false, true] goes from 6 to -80 and then to -3, not back to 6.
        Boot(music: -3f, effects: -3f);
        var mixer = _game.World.Audio.Mixer;

        // A level somebody set by hand is not what "on" restores.
        mixer.SetFloat(AudioMixer.MusicVolume, 6f);
        mixer.SetFloat(AudioMixer.EffectsVolume, 6f);
        foreach (var state in presses)
        {
            _sound.SetMusicActiveState(state);
            _sound.SetEffectsSoundActiveState(state);
        }

        Assert.Equal(expected, mixer.GetFloat(AudioMixer.MusicVolume));
        Assert.Equal(expected, mixer.GetFloat(AudioMixer.EffectsVolume));
        // -80 is the level written for off, so any expected value above it means the music must
        // report itself as active.
        Assert.Equal(expected > -80f, _sound.IsMusicActive);
    }

    [Fact]
    public void The_groups_switch_separately_and_keys_B_and_E_flip_them()
    {
        // The two defaults differ, so a switch that wrote the other group's level would show up.
        Boot(music: -6f, effects: -2f);
        var mixer = _game.World.Audio.Mixer;

        _sound.SetEffectsSoundActiveState(true);
        _sound.SetMusicActiveState(false);
        Assert.Equal((-80f, -2f), (mixer.GetFloat(AudioMixer.MusicVolume), mixer.GetFloat(AudioMixer.EffectsVolume)));

        var keys = _game.World.Add(TestGame.Build("Keys"));
        var menu = SettingsMenuRig.Build(_game.World);
        Designer.Set(keys.AddComponent<SoundKeys>(), "_settingsMenu", menu.Menu);
        _game.Step();

        // Music was switched off above, so B turns it on at -6; effects were on, so E takes them
        // down to -80.
        _game.TapKey(Key.B);
        Assert.Equal(-6f, mixer.GetFloat(AudioMixer.MusicVolume), 3);
        _game.TapKey(Key.E);
        Assert.Equal(-80f, mixer.GetFloat(AudioMixer.EffectsVolume), 3);
        _game.TapKey(Key.M);
        // M shows up in the listener volume and in the menu's own sound flag, not in a mixer
        // group.
        Assert.Equal(0f, _game.World.Audio.ListenerVolume);
        Assert.False(menu.Menu.IsSoundEnabled);
    }

    private void Boot(float music, float effects)
    {
        _game.AddScene("Sound", scene =>
        {
            var manager = scene.CreateObject("Sound").AddComponent<SoundManager>();
            Designer.Set(manager, "_defaultMusicVolume", music);
            Designer.Set(manager, "_defaultSoundVolume", effects);
        }).Boot();
        // One frame runs before the tests use the manager, so that its start step is over. _sound
        // is null until this method has been called.
        _game.Step();
        _sound = SoundManager.Instance!;
    }
}

public sealed class BackgroundSoundTests : IDisposable
{
    private static readonly SoundBank Bank = GameSounds.CreateBank();
    /// <summary>
    /// A fixed seed makes the random draws repeat, so a test that waits for both clips gives the
    /// same result on each run.
    /// </summary>
    private readonly TestGame _game = new(seed: 7);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_one_clip_playlist_plays_it_again_and_again_with_no_gap_beyond_its_length()
    {
        var clip = Bank.Get(GameSounds.Click);
        var (music, source) = Boot([clip]);
        var starts = new List<double>();
        var seen = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            _game.Step();
            // The play count is read once per frame and a change is taken as one start, so the
            // recorded times are accurate to a frame.
            if (source.PlayCount != seen)
            {
                seen = source.PlayCount;
                starts.Add(_game.World.Time.TimeSinceStart);
            }
        }

        Assert.True(music.IsPlaying);
        Assert.True(starts.Count > 10, $"only {starts.Count} plays");
        // The first play waits half a second after the start, with up to two frames allowed for
        // the boot and rounding.
        Assert.InRange(starts[0], 0.5, 0.5 + (2 * TestGame.FrameTime));
        for (var i = 1; i < starts.Count; i++)
        {
            // Each restart comes within a frame of the clip's end.
            Assert.InRange(starts[i] - starts[i - 1], clip.Length - 1e-4, clip.Length + TestGame.FrameTime + 1e-4);
        }

        Assert.Same(clip, source.Clip);
    }

    [Fact]
    public void The_playlist_draws_at_random_from_the_current_list()
    {
        var a = Bank.Get(GameSounds.Click);
        var b = Bank.Get(GameSounds.Hit);
        var (_, source) = Boot([a]);
        _game.Step();
        // The clip is added to the live list after the playlist has started, so hearing it proves
        // that draws use the current list and not a copy taken at the start.
        source.GetComponent<BackgroundSound>()!.Clips.Add(b);
        var played = new HashSet<AudioClip>();
        var seen = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            _game.Step();
            if (source.PlayCount != seen)
            {
                seen = source.PlayCount;
                played.Add(source.Clip!);
            }
        }

        // A set has no order to rely on, so the clips are sorted with the first one in front
        // before the comparison. It passes only if both were drawn.
        Assert.Equal([a, b], played.OrderBy(c => c.Name == a.Name ? 0 : 1));
    }

    [Fact]
    public void An_empty_playlist_starts_nothing_even_when_clips_come_later()
    {
        var (music, source) = Boot([]);
        // The clip arrives after boot, when the playlist has already found its list empty; three
        // seconds is far beyond the half-second start delay.
        music.Clips.Add(Bank.Get(GameSounds.Click));
        _game.StepSeconds(3);

        Assert.False(music.IsPlaying);
        Assert.Equal(0, source.PlayCount);
    }

    [Fact]
    public void The_playlist_ends_with_its_object()
    {
        var (music, source) = Boot([Bank.Get(GameSounds.Click)]);
        _game.StepSeconds(1);
        // Taken before the object is destroyed, to prove that the playlist really was running and
        // did not merely never start.
        var plays = source.PlayCount;
        _game.World.Destroy(music.GameObject);
        _game.StepSeconds(1);

        Assert.True(plays > 0);
        Assert.False(music.IsPlaying);
    }

    private (BackgroundSound Music, AudioSource Source) Boot(List<AudioClip> clips)
    {
        _game.AddScene("Music", scene =>
        {
            var node = scene.CreateObject("Music");
            var source = node.AddComponent<AudioSource>();
            source.Group = AudioGroup.Music;
            var music = node.AddComponent<BackgroundSound>();
            Designer.Set(music, "_audioSource", source);
            Designer.Set(music, "_backgroundSound", clips);
        }).Boot();
        var music = _game.World.FindObjectOfType<BackgroundSound>()!;
        return (music, music.GetComponent<AudioSource>()!);
    }
}

public sealed class HapticManagerTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// HapticManager is static, so each case must bind it to its own game's haptics; otherwise
    /// plays would be counted on another case's device.
    /// </summary>
    public HapticManagerTests() => HapticManager.Bind(_game.World.Haptics);

    public void Dispose()
    {
        // The gate is static too, and a test that left it shut would silence the haptics of tests
        // run later.
        HapticManager.IsHapticEnabled = true;
        _game.Dispose();
    }

    /// <summary>
    /// None is left out because it stands for no haptic, so it could not meet the count of one
    /// play.
    /// </summary>
    public static TheoryData<HapticKind> Presets => [.. Enum.GetValues<HapticKind>().Where(kind => kind != HapticKind.None)];

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_plays_while_the_gate_is_open(HapticKind kind)
    {
        HapticManager.PlayHaptic(kind);

        Assert.Equal(1, _game.World.Haptics.PlayedCount);
        Assert.Equal(kind, _game.World.Haptics.LastPlayed);
    }

    [Fact]
    public void A_shut_gate_or_the_platforms_own_switch_keeps_it_still()
    {
        Assert.True(HapticManager.IsHapticEnabled);
        // Each half closes one switch and leaves the other open: first the game's gate, then the
        // platform's. A count of 0 therefore shows that either alone is enough.
        HapticManager.IsHapticEnabled = false;
        HapticManager.PlayHaptic(HapticKind.HeavyImpact);
        HapticManager.IsHapticEnabled = true;
        _game.World.Haptics.Enabled = false;
        HapticManager.PlayHaptic(HapticKind.HeavyImpact);

        Assert.Equal(0, _game.World.Haptics.PlayedCount);
    }
}

public sealed class ButtonClickSoundsTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_button_of_the_scene_shown_or_hidden_clicks_on_the_effects_group()
    {
        var click = GameSounds.CreateBank().Get(GameSounds.Click);
        GameObject window = null!;
        _game.AddScene("Menu", scene =>
        {
            var sound = scene.CreateObject("Sound");
            var source = sound.AddComponent<AudioSource>();
            var sounds = sound.AddComponent<ButtonClickSounds>();
            Designer.Set(sounds, "_audioSource", source);
            Designer.Set(sounds, "_click", click);
            scene.CreateObject("Play").AddComponent<Engine.UI.Button>();
            window = scene.CreateObject("Window");
            scene.CreateObject("Next", window.Transform).AddComponent<Engine.UI.Button>();
            // The window is hidden before the first frame, so its button is inactive when the
            // click sounds start and must still be found.
            window.SetActive(false);
        }).Boot();
        _game.Step();

        window.SetActive(true);
        _game.World.Find("Play")!.GetComponent<Engine.UI.Button>()!.Click();
        // The button is reached through its parent's transform, and the window was shown again
        // first so that the click acts on an active object.
        window.Transform.GetChild(0).GameObject.GetComponent<Engine.UI.Button>()!.Click();

        var oneShots = _game.World.Audio.OneShots;
        Assert.Equal(2, oneShots.Count);
        // The source was given no group in the setup, yet both clicks must be played in the
        // effects group, where the effects switch governs them.
        Assert.All(oneShots, shot => Assert.Equal((click, AudioGroup.Effects), (shot.Clip, shot.Group)));
    }
}
