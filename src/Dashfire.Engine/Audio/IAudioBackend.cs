namespace Dashfire.Engine.Audio;

/// <summary>
/// A sound device as <see cref="AudioPlayback"/> drives it. A voice plays one clip, once or
/// looping; the backend keeps whatever it needs per clip (decoded sounds, streams).
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether a device is open; when false nothing else is called.</summary>
    bool IsReady { get; }

    /// <summary>A new voice for a clip, stopped; returns its handle.</summary>
    int CreateVoice(AudioClip clip, bool loop);

    /// <summary>Starts the voice from the beginning of its clip.</summary>
    void Play(int voice, float gain);

    void Stop(int voice);

    void SetGain(int voice, float gain);

    /// <summary>Stops the voice and frees it; the handle is not used again.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Plays a clip once to its end, on a voice of its own.</summary>
    void PlayOneShot(AudioClip clip, float gain);

    /// <summary>Holds every voice where it is (true) or lets them all play on from there (false).</summary>
    void SetPaused(bool paused);

    /// <summary>Called once per frame after the voices were updated (streams refill here).</summary>
    void Update();
}
