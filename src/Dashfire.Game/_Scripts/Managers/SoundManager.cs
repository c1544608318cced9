using Dashfire.Engine.Audio;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Switches the music group and the effects group of the game's mixer on and off. Switching on
/// writes the designer's default level (in decibels), never the level in force before it went off.
/// </summary>
public sealed class SoundManager : SceneSingleton<SoundManager>
{
    private const float Off = AudioMixer.SilenceDecibels;

    [DesignerField]
    private float _defaultSoundVolume = 0.5f;

    [DesignerField]
    private float _defaultMusicVolume = 0.5f;

    // The engine has one mixer per world, the game's; there is nothing for a designer to choose.
    private AudioMixer _audioMixer = null!;

    /// <summary>Whether the music group is audible at the mixer.</summary>
    public bool IsMusicActive => _audioMixer.GetFloat(AudioMixer.MusicVolume) > Off;

    /// <summary>Whether the effects group is audible at the mixer.</summary>
    public bool IsEffectsSoundActive => _audioMixer.GetFloat(AudioMixer.EffectsVolume) > Off;

    public void SetMusicActiveState(bool state) => _audioMixer.SetFloat(AudioMixer.MusicVolume, state ? _defaultMusicVolume : Off);

    public void SetEffectsSoundActiveState(bool state) => _audioMixer.SetFloat(AudioMixer.EffectsVolume, state ? _defaultSoundVolume : Off);

    protected override void Awake()
    {
        base.Awake();
        _audioMixer = World.Audio.Mixer;
    }
}
