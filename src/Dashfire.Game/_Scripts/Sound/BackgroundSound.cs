using Dashfire.Engine.Audio;
using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;

namespace Dashfire.Game;

/// <summary>
/// Background music as an endless random playlist: half a second after the object is created, a
/// clip drawn at random plays on the source, and when it has run its length the next is drawn (the
/// same one may come twice). An empty list plays nothing, even if clips are added later.
/// </summary>
public sealed class BackgroundSound : Component
{
    private const float FirstClipDelay = 0.5f;

    [DesignerField(NotEmpty = true)]
    private AudioSource _audioSource = null!;

    [DesignerField]
    private List<AudioClip> _backgroundSound = [];

    private Routine? _playCoroutine;

    /// <summary>The playlist; a running playlist reads its count at every draw.</summary>
    public List<AudioClip> Clips => _backgroundSound;

    public bool IsPlaying => _playCoroutine is { IsRunning: true };

    protected override void Awake()
    {
        if (_backgroundSound.Count > 0 && _playCoroutine is null)
        {
            _playCoroutine = StartRoutine(Play());
            Log.Info($"Music: a random playlist of {string.Join(", ", _backgroundSound.Select(clip => clip.Name))}.");
        }
    }

    private IEnumerator<Wait> Play()
    {
        yield return Wait.Seconds(FirstClipDelay);
        while (!IsDestroyed)
        {
            // A list emptied while playing waits for clips to come back rather than failing.
            if (_backgroundSound.Count == 0)
            {
                yield return Wait.NextFrame;
                continue;
            }

            var clip = _backgroundSound[Random.Range(0, _backgroundSound.Count)];
            _audioSource.Clip = clip;
            _audioSource.Play();

            // Game time, so a frozen game holds the next draw; the clip itself plays on in real time.
            yield return Wait.Seconds(_audioSource.Clip?.Length ?? clip.Length);
        }
    }
}
