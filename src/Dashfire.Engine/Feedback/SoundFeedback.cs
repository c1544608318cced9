using Dashfire.Engine.Audio;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Feedback;

/// <summary>
/// Plays a clip once through an audio source (over whatever the source is playing). Without a
/// source the clip plays straight into the effects group; without a clip the effect is skipped.
/// </summary>
public sealed class SoundFeedback : FeedbackEffect
{
    [DesignerField]
    private AudioClip? _clip;

    [DesignerField]
    private AudioSource? _source;

    [DesignerField(Min = 0, Max = 1)]
    private float _volume = 1f;

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    public AudioSource? Source
    {
        get => _source;
        set => _source = value;
    }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public override float Duration => _clip?.Length ?? 0f;

    public override void PlayEffect()
    {
        if (_clip is null)
        {
            return;
        }

        if (_source is { IsDestroyed: false })
        {
            _source.PlayOneShot(_clip, _volume);
        }
        else
        {
            World.Audio.PlayOneShot(_clip, _volume, AudioGroup.Effects, Time.RealTimeSinceStart);
        }
    }
}
