namespace Dashfire.Engine.Audio;

/// <summary>
/// The world's audio: the mixer, the master listener volume, the enabled sources and the one-shot
/// sounds still sounding. A host's <see cref="AudioPlayback"/> turns it into sound.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = [];
    private readonly List<OneShotSound> _oneShots = [];
    private float _listenerVolume = 1f;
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

    /// <summary>The gain a sound of <paramref name="volume"/> in <paramref name="group"/> reaches the speakers with.</summary>
    public float OutputGain(float volume, AudioGroup group) => volume * Mixer.GetGroupGain(group) * _listenerVolume;

    public float OutputGain(AudioSource source) => OutputGain(source.Volume, source.Group);

    /// <summary>Starts a sound that plays once to its end; <paramref name="now"/> is real seconds since the world started.</summary>
    public void PlayOneShot(AudioClip clip, float volume, AudioGroup group, double now)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ForgetFinishedOneShots(now);
        _oneShots.Add(new OneShotSound(++_nextOneShotId, clip, Math.Clamp(volume, 0f, 1f), group, now + clip.Length));
    }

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
