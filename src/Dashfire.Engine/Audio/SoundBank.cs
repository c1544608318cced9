namespace Dashfire.Engine.Audio;

/// <summary>
/// The game's sounds and music, synthesised in code (no audio files) the first time each is asked
/// for, then kept. Effects are short with soft attacks and releases; the music clips are seamless
/// loops (every note ends inside the loop), meant for a looping source in the music group.
/// </summary>
public sealed class SoundBank
{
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
    public const string MusicMenu = "music-menu";
    public const string MusicRun = "music-run";
    public const string MusicFight = "music-fight";

    private readonly Dictionary<string, AudioClip> _made = [];

    public static IReadOnlyList<string> Names { get; } =
    [
        Coin, Jump, TakeOff, Landing, Missile, Hit, Explosion, Portal, Click, Win, Lose, MusicMenu, MusicRun, MusicFight,
    ];

    /// <summary>The clip by name, made on first use.</summary>
    /// <exception cref="ArgumentException">No sound has that name.</exception>
    public AudioClip Get(string name) =>
        TryGet(name, out var clip)
            ? clip
            : throw new ArgumentException($"There is no sound \"{name}\"; the sounds are {string.Join(", ", Names)}.", nameof(name));

    public bool TryGet(string name, out AudioClip clip)
    {
        if (_made.TryGetValue(name, out clip!))
        {
            return true;
        }

        var made = Make(name);
        if (made is null)
        {
            return false;
        }

        _made.Add(name, made);
        clip = made;
        return true;
    }

    private static AudioClip? Make(string name) => name switch
    {
        Coin => MakeCoin(),
        Jump => new Synth(0.3f)
            .Tone(0f, 0.28f, 260f, 720f, Wave.Triangle, 0.6f, new Envelope(0.006f, 0.16f, 0.08f))
            .Tone(0f, 0.28f, 520f, 1440f, Wave.Sine, 0.15f, new Envelope(0.006f, 0.1f, 0.08f))
            .Build(name, 0.7f),
        TakeOff => new Synth(0.8f, 11)
            .Noise(0f, 0.8f, 300f, 4000f, 0.9f, new Envelope(0.35f, 0f, 0.4f))
            .Tone(0f, 0.8f, 180f, 880f, Wave.Triangle, 0.35f, new Envelope(0.2f, 0f, 0.45f))
            .Build(name, 0.7f),
        Landing => new Synth(0.35f, 23)
            .Tone(0f, 0.32f, 150f, 45f, Wave.Sine, 1f, new Envelope(0.002f, 0.12f, 0.05f))
            .Noise(0f, 0.18f, 1800f, 300f, 0.6f, new Envelope(0.002f, 0.05f, 0.04f))
            .Build(name, 0.8f),
        Missile => new Synth(0.32f, 37)
            .Tone(0f, 0.22f, 1300f, 260f, Wave.Square, 0.35f, new Envelope(0.003f, 0.09f, 0.05f))
            .Noise(0f, 0.32f, 6000f, 1500f, 0.35f, new Envelope(0.01f, 0.1f, 0.08f), highPass: true)
            .Build(name, 0.6f),
        Hit => new Synth(0.2f, 41)
            .Noise(0f, 0.14f, 4000f, 800f, 0.9f, Envelope.Hit)
            .Tone(0f, 0.16f, 190f, 90f, Wave.Square, 0.5f, new Envelope(0.002f, 0.07f, 0.04f))
            .Build(name, 0.75f),
        Explosion => new Synth(1.3f, 53)
            .Noise(0f, 1.3f, 2400f, 120f, 1.2f, new Envelope(0.004f, 0.38f, 0.3f))
            .Tone(0f, 0.9f, 90f, 32f, Wave.Sine, 0.9f, new Envelope(0.004f, 0.3f, 0.2f))
            .Build(name, 0.85f),
        Portal => MakePortal(),
        Click => new Synth(0.07f)
            .Tone(0f, 0.06f, 1900f, 1300f, Wave.Sine, 0.7f, new Envelope(0.002f, 0.02f, 0.02f))
            .Tone(0f, 0.03f, 3800f, 2600f, Wave.Sine, 0.15f, new Envelope(0.001f, 0.01f, 0.01f))
            .Build(name, 0.5f),
        Win => MakeJingle(name, [72, 76, 79, 84], up: true),
        Lose => MakeJingle(name, [67, 63, 60, 55], up: false),
        MusicMenu => MusicComposer.Menu(name),
        MusicRun => MusicComposer.Run(name),
        MusicFight => MusicComposer.Fight(name),
        _ => null,
    };

    private static AudioClip MakeCoin()
    {
        var bell = new Envelope(0.002f, 0.12f, 0.05f);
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
            var start = i * 0.08f;
            var hz = Synth.Note(notes[i]);
            synth.Tone(start, 1.5f - start, hz, hz, Wave.Sine, 0.3f, new Envelope(0.03f, 0.5f, 0.35f), vibratoHz: 6f, vibratoDepth: 0.006f);
        }

        return synth.Tone(0f, 1.4f, 220f, 660f, Wave.Triangle, 0.12f, new Envelope(0.3f, 0f, 0.6f)).Build(Portal, 0.65f);
    }

    private static AudioClip MakeJingle(string name, int[] notes, bool up)
    {
        var step = up ? 0.11f : 0.18f;
        var synth = new Synth((step * notes.Length) + 0.7f);
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var duration = last ? 0.7f : step * 1.6f;
            var hz = Synth.Note(notes[i]);
            synth.Tone(i * step, duration, hz, hz, Wave.Triangle, 0.5f, new Envelope(0.005f, last ? 0.35f : 0.12f, 0.08f));
            synth.Tone(i * step, duration, hz * 2f, hz * 2f, Wave.Sine, 0.12f, new Envelope(0.005f, 0.1f, 0.08f));
        }

        return synth.Build(name, 0.65f);
    }
}
