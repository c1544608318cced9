/*
 * Builds the game's clips from recipes in code. CreateBank ties each name constant to a factory,
 * so nothing is synthesised until that name is first asked for. An effect recipe opens a Synth of
 * a given length in seconds, lays tones and noise over one another at their own start times, and
 * closes with Build. Short recipes sit inline in the bank, those with loops or shared values have
 * a Make method, and music hands a chord table to MusicComposer.
 */
using Dashfire.Engine.Audio;

namespace Dashfire.Game;

/// <summary>
/// The game's sounds and music, synthesised in code (no audio files). Effects are short with soft
/// attacks and releases; the music clips are seamless loops, for the background playlists.
/// Content names them as "sounds/&lt;name&gt;".
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Each value serves twice, as the bank's key and as the name the clip is built with. Content
    /// refers to sounds by these texts, so changing a value breaks those references even though the
    /// code still compiles.
    /// </summary>
    public const string Coin = "coin";
    public const string Jump = "jump";
    public const string TakeOff = "take-off";
    public const string Landing = "landing";
    public const string Missile = "missile";
    public const string Hit = "hit";
    public const string Explosion = "explosion";
    public const string Portal = "portal";
    public const string Click = "click";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string PowerUp = "power-up";
    public const string MusicMenu = "music-menu";
    public const string MusicBreeze = "music-breeze";
    public const string MusicRun = "music-run";
    public const string MusicSprint = "music-sprint";
    public const string MusicFight = "music-fight";

    // Chord progressions, one chord a bar.
    private static readonly int[][] MajorPop = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];     // C G Am F
    /// <summary>
    /// Numbers count semitones with 60 as C, so Am is 57, 60, 64: A, C, E. Four chords fill four
    /// bars; the pieces ask for eight.
    /// </summary>
    private static readonly int[][] CalmMinor = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];    // Am F C G
    /// <summary>
    /// The closing E is major: its 56 is G sharp, a semitone below A, which pulls the loop back to
    /// the opening Am.
    /// </summary>
    private static readonly int[][] DarkMinor = [[57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59]];    // Am F G E
    private static readonly int[][] SunnyMajor = [[53, 57, 60], [55, 59, 62], [52, 55, 59], [57, 60, 64]];   // F G Em Am
    /// <summary>
    /// MajorPop moved up two semitones, note for note: 60, 64, 67 becomes 62, 66, 69.
    /// </summary>
    private static readonly int[][] LiftMajor = [[62, 66, 69], [57, 61, 64], [59, 62, 66], [55, 59, 62]];    // D A Bm G

    /// <summary>A bank holding every sound of the game; each is made the first time it is asked for.</summary>
    public static SoundBank CreateBank() => new SoundBank()
        .Add(Coin, MakeCoin)
        .Add(Jump, () => new Synth(0.3f)
            .Tone(0f, 0.28f, 260f, 720f, Wave.Triangle, 0.6f, new Envelope(0.006f, 0.16f, 0.08f))
            .Tone(0f, 0.28f, 520f, 1440f, Wave.Sine, 0.15f, new Envelope(0.006f, 0.1f, 0.08f))
            .Build(Jump, 0.7f))
        .Add(TakeOff, () => new Synth(0.8f, 11)
            .Noise(0f, 0.8f, 300f, 4000f, 0.9f, new Envelope(0.35f, 0f, 0.4f))
            .Tone(0f, 0.8f, 180f, 880f, Wave.Triangle, 0.35f, new Envelope(0.2f, 0f, 0.45f))
            .Build(TakeOff, 0.7f))
        .Add(Landing, () => new Synth(0.35f, 23)
            .Tone(0f, 0.32f, 150f, 45f, Wave.Sine, 1f, new Envelope(0.002f, 0.12f, 0.05f))
            .Noise(0f, 0.18f, 1800f, 300f, 0.6f, new Envelope(0.002f, 0.05f, 0.04f))
            .Build(Landing, 0.8f))
        .Add(Missile, () => new Synth(0.32f, 37)
            .Tone(0f, 0.22f, 1300f, 260f, Wave.Square, 0.35f, new Envelope(0.003f, 0.09f, 0.05f))
            .Noise(0f, 0.32f, 6000f, 1500f, 0.35f, new Envelope(0.01f, 0.1f, 0.08f), highPass: true)
            .Build(Missile, 0.6f))
        .Add(Hit, () => new Synth(0.2f, 41)
            .Noise(0f, 0.14f, 4000f, 800f, 0.9f, Envelope.Hit)
            .Tone(0f, 0.16f, 190f, 90f, Wave.Square, 0.5f, new Envelope(0.002f, 0.07f, 0.04f))
            .Build(Hit, 0.75f))
        .Add(Explosion, () => new Synth(1.3f, 53)
            .Noise(0f, 1.3f, 2400f, 120f, 1.2f, new Envelope(0.004f, 0.38f, 0.3f))
            .Tone(0f, 0.9f, 90f, 32f, Wave.Sine, 0.9f, new Envelope(0.004f, 0.3f, 0.2f))
            .Build(Explosion, 0.85f))
        .Add(Portal, MakePortal)
        .Add(Click, () => new Synth(0.07f)
            .Tone(0f, 0.06f, 1900f, 1300f, Wave.Sine, 0.7f, new Envelope(0.002f, 0.02f, 0.02f))
            .Tone(0f, 0.03f, 3800f, 2600f, Wave.Sine, 0.15f, new Envelope(0.001f, 0.01f, 0.01f))
            .Build(Click, 0.5f))
        .Add(Win, () => MakeJingle(Win, [72, 76, 79, 84], up: true))
        .Add(Lose, () => MakeJingle(Lose, [67, 63, 60, 55], up: false))
        .Add(PowerUp, MakePowerUp)
        .Add(MusicMenu, () => MusicComposer.Calm(MusicMenu, CalmMinor, 84f, bars: 8, seed: 101))
        .Add(MusicBreeze, () => MusicComposer.Calm(MusicBreeze, SunnyMajor, 92f, bars: 8, seed: 111))
        .Add(MusicRun, () => MusicComposer.Groove(MusicRun, MajorPop, 118f, bars: 8, seed: 202))
        .Add(MusicSprint, () => MusicComposer.Groove(MusicSprint, LiftMajor, 126f, bars: 8, seed: 212))
        .Add(MusicFight, () => MusicComposer.Driving(MusicFight, DarkMinor, 140f, bars: 8, seed: 303));

    /// <summary>
    /// Two notes a fifth apart (88, then 95), each doubled more quietly an octave up by twice its
    /// frequency.
    /// </summary>
    private static AudioClip MakeCoin()
    {
        var bell = new Envelope(0.002f, 0.12f, 0.05f);
        // The second note enters at 0.07 s while the first sounds until 0.09 s, so they overlap by
        // 0.02 s; 0.07 + 0.35 gives the clip's 0.42 s.
        return new Synth(0.42f)
            .Tone(0f, 0.09f, Synth.Note(88), Wave.Sine, 0.5f, new Envelope(0.002f, 0.05f, 0.02f))
            .Tone(0f, 0.09f, Synth.Note(88) * 2f, Wave.Sine, 0.08f, new Envelope(0.002f, 0.03f, 0.02f))
            .Tone(0.07f, 0.35f, Synth.Note(95), Wave.Sine, 0.6f, bell)
            .Tone(0.07f, 0.35f, Synth.Note(95) * 2f, Wave.Triangle, 0.08f, bell)
            .Build(Coin, 0.6f);
    }

    private static AudioClip MakePortal()
    {
        var synth = new Synth(1.5f);
        int[] notes = [72, 76, 79, 83, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            // Notes enter 0.08 s apart, at 0 to 0.4 s, and each lasts for what remains of 1.5 s,
            // so all six end together as one chord. A changed clip length must be changed in the
            // duration below too.
            var start = i * 0.08f;
            var hz = Synth.Note(notes[i]);
            synth.Tone(start, 1.5f - start, hz, hz, Wave.Sine, 0.3f, new Envelope(0.03f, 0.5f, 0.35f), vibratoHz: 6f, vibratoDepth: 0.006f);
        }

        // A quiet glide from 220 to 660 Hz runs beneath the chord.
        return synth.Tone(0f, 1.4f, 220f, 660f, Wave.Triangle, 0.12f, new Envelope(0.3f, 0f, 0.6f)).Build(Portal, 0.65f);
    }

    // A rising sparkle: a quick upward sweep under three bright notes.
    private static AudioClip MakePowerUp()
    {
        // As in the bank, only a recipe that adds noise passes Synth a second number.
        var synth = new Synth(0.7f, 61);
        synth.Tone(0f, 0.45f, 330f, 1320f, Wave.Triangle, 0.35f, new Envelope(0.01f, 0f, 0.2f));
        int[] notes = [79, 84, 91];
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = Synth.Note(notes[i]);
            // Entries at 0.08, 0.17 and 0.26 s are much closer than the 0.45 s each note lasts, so
            // the notes ring over one another.
            synth.Tone(0.08f + (i * 0.09f), 0.45f, hz, hz, Wave.Sine, 0.4f, new Envelope(0.003f, 0.15f, 0.1f));
        }

        return synth.Noise(0f, 0.5f, 8000f, 8000f, 0.08f, new Envelope(0.05f, 0.15f, 0.2f), highPass: true).Build(PowerUp, 0.7f);
    }

    /// <summary>
    /// Plays the notes in the order given. The flag sets only the pace, so the caller's list must
    /// itself rise or fall.
    /// </summary>
    private static AudioClip MakeJingle(string name, int[] notes, bool up)
    {
        var step = up ? 0.11f : 0.18f;
        // One step per note plus 0.7 s: four notes give 1.14 s rising or 1.42 s falling. The last
        // note starts one step before that 0.7 s, which leaves a step of room after it.
        var synth = new Synth((step * notes.Length) + 0.7f);
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            // Earlier notes last 1.6 steps and run into the next one (0.176 s against a 0.11 s
            // step); the last is held for 0.7 s.
            var duration = last ? 0.7f : step * 1.6f;
            var hz = Synth.Note(notes[i]);
            synth.Tone(i * step, duration, hz, hz, Wave.Triangle, 0.5f, new Envelope(0.005f, last ? 0.35f : 0.12f, 0.08f));
            synth.Tone(i * step, duration, hz * 2f, hz * 2f, Wave.Sine, 0.12f, new Envelope(0.005f, 0.1f, 0.08f));
        }

        return synth.Build(name, 0.65f);
    }
}
