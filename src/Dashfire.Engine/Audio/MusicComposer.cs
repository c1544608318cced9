namespace Dashfire.Engine.Audio;

/// <summary>
/// Three arrangements that turn a chord progression into a seamless music loop: calm (pads, bass
/// and bells), groove (pads, octave bass, a sixteenth arpeggio and a light kit) and driving (a
/// pumping bass, chord stabs and a busier kit). Each bar plays the next chord of the progression,
/// round and round; notes that ring past the end wrap round to the start, so a loop repeats without
/// a seam. Chords are MIDI triads in the middle octave; the bass plays the first note two octaves down.
/// </summary>
public static class MusicComposer
{
    /// <summary>A calm loop of <paramref name="bars"/> bars at <paramref name="beatsPerMinute"/>.</summary>
    public static AudioClip Calm(string name, IReadOnlyList<int[]> chords, float beatsPerMinute, int bars, uint seed)
    {
        var beat = BeatLength(chords, beatsPerMinute, bars);
        var bar = beat * 4f;
        var synth = new Synth(bar * bars, seed, loop: true);
        var bell = new Envelope(0.004f, 0.5f, 0.1f);
        for (var b = 0; b < bars; b++)
        {
            var chord = chords[b % chords.Count];
            var start = b * bar;
            synth.Chord(start, bar * 0.98f, chord, Wave.Saw, 0.07f, new Envelope(0.4f, 0f, 0.6f));
            synth.Tone(start, bar * 0.95f, Synth.Note(chord[0] - 24), Wave.Sine, 0.35f, new Envelope(0.05f, 1.6f, 0.4f));
            for (var i = 0; i < 4; i++)
            {
                var note = chord[(i * 2) % chord.Length] + 12 + (i == 3 ? 12 : 0);
                synth.Tone(start + (i * beat), beat * 1.5f, Synth.Note(note), Wave.Sine, 0.16f, bell);
            }
        }

        return synth.Build(name, 0.55f);
    }

    /// <summary>A bright groove of <paramref name="bars"/> bars at <paramref name="beatsPerMinute"/>.</summary>
    public static AudioClip Groove(string name, IReadOnlyList<int[]> chords, float beatsPerMinute, int bars, uint seed)
    {
        var beat = BeatLength(chords, beatsPerMinute, bars);
        var bar = beat * 4f;
        var eighth = beat / 2f;
        var sixteenth = beat / 4f;
        var synth = new Synth(bar * bars, seed, loop: true);
        for (var b = 0; b < bars; b++)
        {
            var chord = chords[b % chords.Count];
            var start = b * bar;
            synth.Chord(start, bar * 0.97f, chord, Wave.Saw, 0.05f, Envelope.Pad);
            for (var i = 0; i < 8; i++)
            {
                var octave = i % 2 == 1 ? 12 : 0;
                synth.Tone(start + (i * eighth), eighth * 0.9f, Synth.Note(chord[0] - 24 + octave), Wave.Triangle, 0.3f, new Envelope(0.004f, 0.15f, 0.03f));
            }

            for (var i = 0; i < 16; i++)
            {
                var note = chord[i % chord.Length] + 12 + (i % 6 >= 3 ? 12 : 0);
                synth.Tone(start + (i * sixteenth), sixteenth * 0.95f, Synth.Note(note), Wave.Sine, 0.09f, Envelope.Pluck);
            }

            for (var i = 0; i < 4; i++)
            {
                var at = start + (i * beat);
                synth.Kick(at, 0.55f);
                if (i % 2 == 1)
                {
                    synth.Snare(at, 0.22f);
                }

                synth.Hat(at + eighth, 0.12f);
            }
        }

        return synth.Build(name, 0.6f);
    }

    /// <summary>A driving loop of <paramref name="bars"/> bars at <paramref name="beatsPerMinute"/>.</summary>
    public static AudioClip Driving(string name, IReadOnlyList<int[]> chords, float beatsPerMinute, int bars, uint seed)
    {
        var beat = BeatLength(chords, beatsPerMinute, bars);
        var bar = beat * 4f;
        var sixteenth = beat / 4f;
        var synth = new Synth(bar * bars, seed, loop: true);
        for (var b = 0; b < bars; b++)
        {
            var chord = chords[b % chords.Count];
            var start = b * bar;
            for (var i = 0; i < 16; i++)
            {
                var octave = i % 4 == 2 ? 12 : 0;
                synth.Tone(start + (i * sixteenth), sixteenth * 0.85f, Synth.Note(chord[0] - 24 + octave), Wave.Square, 0.14f, new Envelope(0.003f, 0.08f, 0.02f));
            }

            foreach (var stab in (ReadOnlySpan<int>)[0, 3, 6, 10, 12])
            {
                synth.Chord(start + (stab * sixteenth), sixteenth * 1.6f, chord, Wave.Saw, 0.06f, new Envelope(0.004f, 0.12f, 0.04f));
            }

            for (var i = 0; i < 4; i++)
            {
                var at = start + (i * beat);
                synth.Kick(at, 0.6f);
                if (i % 2 == 1)
                {
                    synth.Snare(at, 0.28f);
                }

                synth.Hat(at + (beat / 2f), 0.14f);
                synth.Hat(at + (beat * 0.75f), 0.07f);
            }
        }

        return synth.Build(name, 0.6f);
    }

    private static float BeatLength(IReadOnlyList<int[]> chords, float beatsPerMinute, int bars)
    {
        ArgumentNullException.ThrowIfNull(chords);
        if (chords.Count == 0 || chords.Any(chord => chord is null || chord.Length == 0))
        {
            throw new ArgumentException("A progression needs at least one chord, and every chord a note.", nameof(chords));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(bars, 1);
        if (!float.IsFinite(beatsPerMinute) || beatsPerMinute < 20f || beatsPerMinute > 300f)
        {
            throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "A tempo is between 20 and 300 beats per minute.");
        }

        return 60f / beatsPerMinute;
    }
}
