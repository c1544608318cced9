/*
 * Wraps an array of samples that the constructor has checked, so a reader of a clip can count on
 * at least one sample and on finite values. The −1 to 1 range is not checked, and length follows
 * from the fixed rate: 22,050 samples last 0.5 s.
 */
namespace Dashfire.Engine.Audio;

/// <summary>A named sound: mono float samples (−1 to 1) at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44_100;

    private readonly float[] _samples;

    public AudioClip(string name, float[] samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"Audio clip \"{name}\" has no samples.", nameof(samples));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                throw new ArgumentException($"Audio clip \"{name}\" has a sample that is not a number at index {i}.", nameof(samples));
            }
        }

        Name = name;
        // The array is kept without a copy, so the caller must not write to it afterwards.
        _samples = samples;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip \"{Name}\" ({Length:0.###} s)";
}
