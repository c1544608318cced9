namespace Dashfire.Engine.Audio;

/// <summary>Oscillator shapes of the synthesiser, all soft enough not to alias harshly.</summary>
public enum Wave
{
    Sine,
    Triangle,

    /// <summary>A rounded square: a driven sine.</summary>
    Square,

    /// <summary>A soft sawtooth: the first five harmonics.</summary>
    Saw,
}

/// <summary>
/// Amplitude over a note: a linear attack from silence, an optional exponential decay
/// (time constant <see cref="DecayTau"/>, 0 for none) and a linear release to silence at the
/// note's end, so no note starts or stops with a click.
/// </summary>
public readonly record struct Envelope(float Attack, float DecayTau, float Release)
{
    public static readonly Envelope Pluck = new(0.004f, 0.18f, 0.04f);
    public static readonly Envelope Pad = new(0.06f, 0f, 0.25f);
    public static readonly Envelope Hit = new(0.002f, 0.06f, 0.02f);

    public float At(float t, float duration)
    {
        var attack = Attack > 0f ? Math.Min(1f, t / Attack) : 1f;
        var decay = DecayTau > 0f ? MathF.Exp(-t / DecayTau) : 1f;
        var remaining = duration - t;
        var release = Release > 0f && remaining < Release ? Math.Max(0f, remaining / Release) : 1f;
        return attack * decay * release;
    }
}

/// <summary>
/// A tiny additive and noise synthesiser writing into float buffers at <see cref="AudioClip.SampleRate"/>.
/// Everything is deterministic: noise comes from a seeded generator of its own.
/// </summary>
public sealed class Synth
{
    private const float TwoPi = MathF.PI * 2f;

    private readonly float[] _buffer;
    private readonly bool _loop;
    private uint _noiseState;

    /// <param name="seconds">Length of the clip.</param>
    /// <param name="seed">Seed of the noise generator.</param>
    /// <param name="loop">A seamless loop: sound running past the end wraps round to the start.</param>
    public Synth(float seconds, uint seed = 0x9E3779B9u, bool loop = false)
    {
        _buffer = new float[Math.Max(1, (int)MathF.Round(seconds * AudioClip.SampleRate))];
        _noiseState = seed == 0 ? 1u : seed;
        _loop = loop;
    }

    public float Seconds => _buffer.Length / (float)AudioClip.SampleRate;

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A tone gliding exponentially from one frequency to another.</summary>
    public Synth Tone(float start, float duration, float fromHz, float toHz, Wave wave, float gain, Envelope envelope, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var (first, count) = Span(start, duration);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)AudioClip.SampleRate;
            var progress = duration > 0f ? t / duration : 0f;
            var hz = fromHz * MathF.Pow(toHz / fromHz, progress);
            if (vibratoDepth > 0f)
            {
                hz *= 1f + (vibratoDepth * MathF.Sin(TwoPi * vibratoHz * t));
            }

            phase += hz / AudioClip.SampleRate;
            phase -= MathF.Floor(phase);
            _buffer[Index(first, i)] += gain * envelope.At(t, duration) * Oscillate(wave, phase);
        }

        return this;
    }

    public Synth Tone(float start, float duration, float hz, Wave wave, float gain, Envelope envelope) =>
        Tone(start, duration, hz, hz, wave, gain, envelope);

    /// <summary>Several notes struck together.</summary>
    public Synth Chord(float start, float duration, ReadOnlySpan<int> midiNotes, Wave wave, float gain, Envelope envelope)
    {
        foreach (var note in midiNotes)
        {
            var hz = Note(note);
            Tone(start, duration, hz, hz, wave, gain, envelope);
        }

        return this;
    }

    /// <summary>
    /// Noise through a one-pole low-pass whose cut-off glides from one frequency to another;
    /// with <paramref name="highPass"/> the low part is removed instead, for hats and hiss.
    /// </summary>
    public Synth Noise(float start, float duration, float fromCutoffHz, float toCutoffHz, float gain, Envelope envelope, bool highPass = false)
    {
        var (first, count) = Span(start, duration);
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)AudioClip.SampleRate;
            var progress = duration > 0f ? t / duration : 0f;
            var cutoff = fromCutoffHz * MathF.Pow(toCutoffHz / fromCutoffHz, progress);
            var alpha = 1f - MathF.Exp(-TwoPi * cutoff / AudioClip.SampleRate);
            var white = NextNoise();
            low += alpha * (white - low);
            var value = highPass ? white - low : low;
            _buffer[Index(first, i)] += gain * envelope.At(t, duration) * value;
        }

        return this;
    }

    /// <summary>A kick drum: a fast downward sine glide.</summary>
    public Synth Kick(float start, float gain) =>
        Tone(start, 0.22f, 150f, 42f, Wave.Sine, gain, new Envelope(0.002f, 0.09f, 0.03f));

    /// <summary>A snare: a noise burst over a short low tone.</summary>
    public Synth Snare(float start, float gain) =>
        Noise(start, 0.16f, 5000f, 2500f, gain, new Envelope(0.001f, 0.05f, 0.03f))
            .Tone(start, 0.1f, 220f, 160f, Wave.Triangle, gain * 0.5f, Envelope.Hit);

    /// <summary>A closed hi-hat: a tick of high noise.</summary>
    public Synth Hat(float start, float gain) =>
        Noise(start, 0.05f, 7000f, 7000f, gain, new Envelope(0.001f, 0.015f, 0.01f), highPass: true);

    /// <summary>
    /// Finishes a clip: gentle saturation, scaled so its loudest sample is <paramref name="peak"/>,
    /// and a few milliseconds of fade at both ends unless it is a seamless loop.
    /// </summary>
    public AudioClip Build(string name, float peak = 0.8f)
    {
        var max = 0f;
        for (var i = 0; i < _buffer.Length; i++)
        {
            _buffer[i] = MathF.Tanh(_buffer[i]);
            max = Math.Max(max, MathF.Abs(_buffer[i]));
        }

        var scale = max > 0f ? peak / max : 0f;
        var fade = _loop ? 0 : Math.Min(_buffer.Length / 2, AudioClip.SampleRate * 4 / 1000);
        for (var i = 0; i < _buffer.Length; i++)
        {
            var edge = 1f;
            if (i < fade)
            {
                edge = i / (float)fade;
            }
            else if (i >= _buffer.Length - fade)
            {
                edge = (_buffer.Length - 1 - i) / (float)fade;
            }

            _buffer[i] *= scale * edge;
        }

        return new AudioClip(name, _buffer);
    }

    private (int First, int Count) Span(float start, float duration)
    {
        var first = Math.Clamp((int)MathF.Round(start * AudioClip.SampleRate), 0, _buffer.Length);
        var room = _loop ? _buffer.Length : _buffer.Length - first;
        var count = Math.Clamp((int)MathF.Round(duration * AudioClip.SampleRate), 0, room);
        return (first, count);
    }

    private int Index(int first, int offset)
    {
        var index = first + offset;
        return index < _buffer.Length ? index : index - _buffer.Length;
    }

    private static float Oscillate(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(TwoPi * phase),
        Wave.Triangle => 1f - (4f * MathF.Abs(phase - 0.5f)),
        Wave.Square => MathF.Tanh(3f * MathF.Sin(TwoPi * phase)),
        _ => SoftSaw(phase),
    };

    private static float SoftSaw(float phase)
    {
        var sum = 0f;
        for (var harmonic = 1; harmonic <= 5; harmonic++)
        {
            sum += MathF.Sin(TwoPi * phase * harmonic) / harmonic;
        }

        return sum * 0.55f;
    }

    // xorshift32: cheap, repeatable white noise in −1…1.
    private float NextNoise()
    {
        var x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return (x / (float)uint.MaxValue * 2f) - 1f;
    }
}
