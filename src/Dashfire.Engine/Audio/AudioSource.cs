using Dashfire.Engine.Core;

namespace Dashfire.Engine.Audio;

/// <summary>
/// Plays one clip at a time into a mixer group. Play timing is kept by the engine in real time
/// (the time scale does not slow a sound down, as it does not on a device), so a source reports
/// <see cref="IsPlaying"/> for exactly the clip's length, for ever while looping, and until
/// stopped, disabled or given another clip. <see cref="PlayOneShot"/> layers extra sounds that
/// do not interrupt the source's own clip.
/// </summary>
public sealed class AudioSource : Component
{
    [DesignerField]
    private AudioClip? _clip;

    [DesignerField(Min = 0, Max = 1)]
    private float _volume = 1f;

    [DesignerField]
    private bool _loop;

    [DesignerField]
    private AudioGroup _group = AudioGroup.Effects;

    [DesignerField]
    private bool _playOnEnable;

    private bool _playing;
    private double _startedAt;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip)
            {
                return;
            }

            _clip = value;
            _playing = false;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public AudioGroup Group
    {
        get => _group;
        set => _group = value;
    }

    /// <summary>Starts the clip whenever the source is enabled, including when its scene loads.</summary>
    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>Bumped by every <see cref="Play"/>, so a player can tell a restart from a sound still going.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _playing && _clip is not null && IsActiveAndEnabled && (_loop || Elapsed < _clip.Length);

    /// <summary>Seconds into the clip (wrapped while looping); 0 when not playing.</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying)
            {
                return 0f;
            }

            var elapsed = Elapsed;
            return _loop ? elapsed % _clip!.Length : elapsed;
        }
    }

    private float Elapsed => (float)(World.Time.RealTimeSinceStart - _startedAt);

    /// <summary>Plays the clip from its start; does nothing without a clip or while disabled.</summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        _playing = true;
        _startedAt = World.Time.RealTimeSinceStart;
        PlayCount++;
    }

    public void Stop() => _playing = false;

    /// <summary>Plays a clip over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>, in its group.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        World.Audio.PlayOneShot(clip, _volume * Math.Clamp(volumeScale, 0f, 1f), _group, World.Time.RealTimeSinceStart);
    }

    protected override void OnEnable()
    {
        World.Audio.Register(this);
        if (_playOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        _playing = false;
        World.Audio.Unregister(this);
    }
}
