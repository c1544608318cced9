namespace Dashfire.Engine.Audio;

/// <summary>
/// The world's audio: the mixer, the master listener volume, the enabled sources and the one-shot
/// sounds still sounding. A host's <see cref="AudioPlayback"/> turns it into sound.
/// </summary>
public sealed class AudioSystem
{
    // Room for a busy moment's sounds up front, so the first hits and pick-ups of a run make nothing.
    private readonly List<AudioSource> _sources = new(64);
    private readonly List<OneShotSound> _oneShots = new(64);
    private float _listenerVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private long _nextOneShotId;

    public AudioMixer Mixer { get; } = new();

    /// <summary>The master volume of all sound, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _listenerVolume;
    }

    /// <summary>Holds every sound where it is (full-screen platform content is up); playing resumes when cleared.</summary>
    public bool Paused { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>One-shot sounds started and not yet over, oldest first.</summary>
    public IReadOnlyList<OneShotSound> OneShots => _oneShots;

    /// <summary>The player's own music volume, 0 to 1, on top of the mixer (the game's switches keep the mixer).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _musicVolume;
    }

    /// <summary>The player's own effects volume, 0 to 1, on top of the mixer.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _effectsVolume;
    }

    /// <summary>While true the music group is silent; its sources keep their place and are heard again on resume.</summary>
    public bool MusicPaused { get; set; }

    /// <summary>The gain a sound of <paramref name="volume"/> in <paramref name="group"/> reaches the speakers with.</summary>
    public float OutputGain(float volume, AudioGroup group) => volume * Mixer.GetGroupGain(group) * PlayerGain(group) * _listenerVolume;

    public float OutputGain(AudioSource source) => OutputGain(source.Volume, source.Group);

    /// <summary>Starts a sound that plays once to its end; <paramref name="now"/> is real seconds since the world started.</summary>
    public void PlayOneShot(AudioClip clip, float volume, AudioGroup group, double now)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ForgetFinishedOneShots(now);
        _oneShots.Add(new OneShotSound(++_nextOneShotId, clip, Math.Clamp(volume, 0f, 1f), group, now + clip.Length));
    }

    /// <summary>Makes room for <paramref name="count"/> one-shots sounding at once, so starting that many later grows nothing.</summary>
    public void ReserveOneShots(int count) => _oneShots.EnsureCapacity(count);

    /// <summary>Drops the one-shots whose end has passed.</summary>
    public void ForgetFinishedOneShots(double now)
    {
        var kept = 0;
        for (var i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].EndsAt > now)
            {
                _oneShots[kept++] = _oneShots[i];
            }
        }

        _oneShots.RemoveRange(kept, _oneShots.Count - kept);
    }

    private float PlayerGain(AudioGroup group) => group switch
    {
        AudioGroup.Music => MusicPaused ? 0f : _musicVolume,
        AudioGroup.Effects => _effectsVolume,
        _ => 1f,
    };

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);
}

/// <summary>A sound started by a one-shot play; <see cref="Id"/> grows with every one.</summary>
public readonly record struct OneShotSound(long Id, AudioClip Clip, float Volume, AudioGroup Group, double EndsAt);
