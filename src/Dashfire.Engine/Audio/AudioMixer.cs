namespace Dashfire.Engine.Audio;

/// <summary>The output groups of the mixer. Master is reached only by the listener volume.</summary>
public enum AudioGroup
{
    Master,
    Music,
    Effects,
}

/// <summary>
/// The game's audio mixer: exposed float parameters in decibels, one per group
/// (<see cref="MusicVolume"/>, <see cref="EffectsVolume"/>). 0 dB is the group at full level;
/// <see cref="SilenceDecibels"/> (−80) and below silence it.
/// </summary>
public sealed class AudioMixer
{
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const float SilenceDecibels = -80f;
    public const float MaxDecibels = 20f;

    private float _musicDecibels;
    private float _effectsDecibels;

    public static IReadOnlyList<string> ExposedParameters { get; } = [MusicVolume, EffectsVolume];

    /// <summary>Writes an exposed parameter, clamped to −80…+20 dB.</summary>
    /// <exception cref="ArgumentException">The mixer exposes no parameter by that name, or the value is not a number.</exception>
    public void SetFloat(string name, float decibels)
    {
        if (float.IsNaN(decibels))
        {
            throw new ArgumentException($"Audio mixer parameter \"{name}\" cannot be set to NaN.", nameof(decibels));
        }

        ref var slot = ref Slot(name);
        slot = Math.Clamp(decibels, SilenceDecibels, MaxDecibels);
    }

    /// <summary>Reads an exposed parameter in decibels.</summary>
    /// <exception cref="ArgumentException">The mixer exposes no parameter by that name.</exception>
    public float GetFloat(string name) => Slot(name);

    /// <summary>The linear gain (0 to 10) that a group's parameter gives.</summary>
    public float GetGroupGain(AudioGroup group) => group switch
    {
        AudioGroup.Master => 1f,
        AudioGroup.Music => DecibelsToGain(_musicDecibels),
        AudioGroup.Effects => DecibelsToGain(_effectsDecibels),
        _ => throw new ArgumentOutOfRangeException(nameof(group), group, "Not an audio group."),
    };

    /// <summary>10^(dB ÷ 20), with −80 dB and below exactly silent.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilenceDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>20 · log10(gain), with silence (and anything at or below 0.0001) as −80 dB.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0.0001f ? SilenceDecibels : Math.Min(MaxDecibels, 20f * MathF.Log10(gain));

    private ref float Slot(string name)
    {
        switch (name)
        {
            case MusicVolume:
                return ref _musicDecibels;
            case EffectsVolume:
                return ref _effectsDecibels;
            default:
                throw new ArgumentException(
                    $"The audio mixer exposes no parameter \"{name}\"; it has {string.Join(", ", ExposedParameters)}.", nameof(name));
        }
    }
}
