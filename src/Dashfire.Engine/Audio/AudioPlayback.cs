/*
 * Compares what each source reports with what its voice was last told, and sends the backend only
 * the difference. Update first settles device and pause state, then brings the sources' voices up
 * to date, releases voices no source claimed this frame, starts new one-shots and lets the backend
 * refill. The frame stamp links the second and third steps, so their order matters.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;

namespace Dashfire.Engine.Audio;

/// <summary>
/// Turns the world's audio state into sound on a device, once per frame after the world's update:
/// each source gets a voice of its own, started when it plays, stopped when it stops, kept at the
/// gain of its volume, mixer group and the listener volume; one-shots start once each. Without a
/// device the game stays silent and one warning says so.
/// </summary>
public sealed class AudioPlayback
{
    private readonly IAudioBackend _backend;
    private readonly Log _log;
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly List<AudioSource> _gone = [];
    /// <summary>
    /// Highest one-shot id already started or skipped; ids grow, so anything at or below it is
    /// done.
    /// </summary>
    private long _lastOneShotId;
    private long _frame;
    private bool _warned;
    private bool _paused;

    public AudioPlayback(IAudioBackend backend, Log log)
    {
        _backend = backend;
        _log = log;
    }

    public bool IsSilent => !_backend.IsReady;

    public void Update(World world)
    {
        if (!_backend.IsReady)
        {
            if (!_warned)
            {
                _warned = true;
                _log.Warning("No audio device is available; the game runs silent.");
            }

            return;
        }

        var audio = world.Audio;
        // The backend hears of a pause only when it changes, not every frame.
        if (audio.Paused != _paused)
        {
            _paused = audio.Paused;
            _backend.SetPaused(_paused);
        }

        if (_paused)
        {
            // Voices hold where they are; sounds started meanwhile are dropped, not played late.
            SkipOneShots(audio);
            _backend.Update();
            return;
        }

        _frame++;
        var sources = audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            UpdateSource(audio, sources[i]);
        }

        ReleaseVoicesOfGoneSources();
        StartNewOneShots(audio, world.Time.RealTimeSinceStart);
        _backend.Update();
    }

    private void UpdateSource(AudioSystem audio, AudioSource source)
    {
        var clip = source.Clip;
        _voices.TryGetValue(source, out var voice);
        // A voice's clip and looping are fixed when it is created, so a change to either needs a
        // new voice, which starts from the beginning if the source is playing.
        if (voice is not null && (voice.Clip != clip || voice.Loop != source.Loop))
        {
            _backend.ReleaseVoice(voice.Handle);
            _voices.Remove(source);
            voice = null;
        }

        if (clip is null)
        {
            return;
        }

        if (voice is null)
        {
            voice = new Voice(_backend.CreateVoice(clip, source.Loop), clip, source.Loop);
            _voices.Add(source, voice);
        }

        // Marks the voice as claimed; one left with an older stamp belongs to a source no longer
        // listed.
        voice.SeenInFrame = _frame;
        var gain = audio.OutputGain(source);
        var playing = source.IsPlaying;
        // The play count catches a restart between two updates: playing is true both times, but a
        // count going from 3 to 4 starts the clip again.
        if (playing && (!voice.Playing || voice.PlayCount != source.PlayCount))
        {
            _backend.Play(voice.Handle, gain);
        }
        else if (!playing && voice.Playing)
        {
            _backend.Stop(voice.Handle);
        }
        else if (playing && gain != voice.Gain)
        {
            _backend.SetGain(voice.Handle, gain);
        }

        voice.Playing = playing;
        voice.PlayCount = source.PlayCount;
        voice.Gain = gain;
    }

    private void ReleaseVoicesOfGoneSources()
    {
        foreach (var (source, voice) in _voices)
        {
            if (voice.SeenInFrame != _frame)
            {
                _gone.Add(source);
            }
        }

        // Removal waits until the loop over the dictionary is finished.
        foreach (var source in _gone)
        {
            _backend.ReleaseVoice(_voices[source].Handle);
            _voices.Remove(source);
        }

        _gone.Clear();
    }

    private void StartNewOneShots(AudioSystem audio, double now)
    {
        // Runs first so that a sound whose end has already passed is not started.
        audio.ForgetFinishedOneShots(now);
        var shots = audio.OneShots;
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            // One-shots stay listed while they sound, so with a mark of 5 and ids 4, 5, 6 only 6
            // starts.
            if (shot.Id <= _lastOneShotId)
            {
                continue;
            }

            _lastOneShotId = shot.Id;
            _backend.PlayOneShot(shot.Clip, audio.OutputGain(shot.Volume, shot.Group));
        }
    }

    private void SkipOneShots(AudioSystem audio)
    {
        var shots = audio.OneShots;
        if (shots.Count > 0)
        {
            // The list is oldest first, so its last entry has the highest id.
            _lastOneShotId = Math.Max(_lastOneShotId, shots[^1].Id);
        }
    }

    private sealed class Voice(int handle, AudioClip clip, bool loop)
    {
        public int Handle { get; } = handle;

        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        /// <summary>
        /// This and the next two hold what the backend was last told, for comparison in the next
        /// update.
        /// </summary>
        public bool Playing { get; set; }

        public int PlayCount { get; set; }

        public float Gain { get; set; }

        public long SeenInFrame { get; set; }
    }
}
