namespace Dashfire.Engine.Audio;

/// <summary>
/// The three music loops: a calm menu theme, a bright running groove and a driving fight loop.
/// Each is four bars of a chord progression with bass, pads, an arpeggio or bells and drums;
/// notes that ring past the end wrap round to the start, so the loops repeat without a seam.
/// </summary>
internal static class MusicComposer
{
    // Chords as MIDI notes of a triad in the middle octave; bass plays the first note two octaves down.
    private static readonly int[][] MajorPop = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];   // C G Am F
    private static readonly int[][] CalmMinor = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];  // Am F C G
    private static readonly int[][] DarkMinor = [[57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59]];  // Am F G E

    public static AudioClip Menu(string name)
    {
        const float beat = 60f / 84f;
        var bar = beat * 4f;
        var synth = new Synth(bar * 4f, 101, loop: true);
        var bell = new Envelope(0.004f, 0.5f, 0.1f);
        for (var b = 0; b < 4; b++)
        {
            var chord = CalmMinor[b];
            var start = b * bar;
            synth.Chord(start, bar * 0.98f, chord, Wave.Saw, 0.07f, new Envelope(0.4f, 0f, 0.6f));
            synth.Tone(start, bar * 0.95f, Synth.Note(chord[0] - 24), Wave.Sine, 0.35f, new Envelope(0.05f, 1.6f, 0.4f));
            for (var i = 0; i < 4; i++)
            {
                var note = chord[(i * 2) % 3] + 12 + (i == 3 ? 12 : 0);
                synth.Tone(start + (i * beat), beat * 1.5f, Synth.Note(note), Wave.Sine, 0.16f, bell);
            }
        }

        return synth.Build(name, 0.55f);
    }

    public static AudioClip Run(string name)
    {
        const float beat = 60f / 118f;
        var bar = beat * 4f;
        var eighth = beat / 2f;
        var sixteenth = beat / 4f;
        var synth = new Synth(bar * 4f, 202, loop: true);
        for (var b = 0; b < 4; b++)
        {
            var chord = MajorPop[b];
            var start = b * bar;
            synth.Chord(start, bar * 0.97f, chord, Wave.Saw, 0.05f, Envelope.Pad);
            for (var i = 0; i < 8; i++)
            {
                var octave = i % 2 == 1 ? 12 : 0;
                synth.Tone(start + (i * eighth), eighth * 0.9f, Synth.Note(chord[0] - 24 + octave), Wave.Triangle, 0.3f, new Envelope(0.004f, 0.15f, 0.03f));
            }

            for (var i = 0; i < 16; i++)
            {
                var note = chord[i % 3] + 12 + (i % 6 >= 3 ? 12 : 0);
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

    public static AudioClip Fight(string name)
    {
        const float beat = 60f / 140f;
        var bar = beat * 4f;
        var sixteenth = beat / 4f;
        var synth = new Synth(bar * 4f, 303, loop: true);
        for (var b = 0; b < 4; b++)
        {
            var chord = DarkMinor[b];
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
}
