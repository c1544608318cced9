/*
 * Plays clips through raylib behind integer voice handles: CreateVoice hands one out, Play, Stop
 * and SetGain look it up, and ReleaseVoice frees it. One-shots have no handle and draw on a pool
 * for their clip. Aliases borrow the samples of the clip's base sound in _sounds, so base sounds
 * stay loaded until Dispose, which unloads the aliases first. Looping voices play only while
 * Update is called regularly to refill their streams.
 */
using System.Runtime.InteropServices;
using Dashfire.Engine.Audio;
using Raylib_cs;

namespace Dashfire.Desktop.Audio;

/// <summary>
/// The sound device through raylib. A clip becomes one sound loaded from its samples (a wave of
/// 32-bit floats); a voice that plays once is an alias of that sound, so voices of one clip
/// overlap freely; a looping voice is a music stream over a WAV image of the clip, which raylib
/// loops without a gap. One-shots use a small pool of aliases per clip.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Caps how many one-shots of one clip can overlap; a seventh cuts off one that is playing.
    /// </summary>
    private const int OneShotVoicesPerClip = 6;

    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly Dictionary<AudioClip, List<Sound>> _oneShots = [];
    private readonly Dictionary<int, VoiceEntry> _voices = [];
    private int _nextVoice;
    /// <summary>
    /// Makes Dispose run once. It is set even when no device came up, which IsReady tells apart.
    /// </summary>
    private bool _opened;

    public RaylibAudioBackend()
    {
        // The game says once that it runs silent; raylib's own warnings about it would repeat that.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _opened = true;
        IsReady = Raylib.IsAudioDeviceReady();
    }

    public bool IsReady { get; }

    public int CreateVoice(AudioClip clip, bool loop)
    {
        // Incremented before use, so the first handle is 1.
        var handle = ++_nextVoice;
        if (!loop)
        {
            _voices.Add(handle, new VoiceEntry(Raylib.LoadSoundAlias(SoundOf(clip)), default, null, 0));
            return handle;
        }

        var size = WavEncoder.EncodedSize(clip);
        // The stream decodes from this buffer for as long as it plays, so it lives in native
        // memory, where the garbage collector can't move it. The voice entry owns it, and Unload
        // frees it.
        var buffer = (byte*)NativeMemory.Alloc((nuint)size);
        WavEncoder.Encode(clip, new Span<byte>(buffer, size));
        // A u8 literal has a zero byte after its last character, so raylib can read it as a C
        // string. It need only stay pinned for the call.
        var fileType = ".wav"u8;
        Music music;
        fixed (byte* type = fileType)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, buffer, size);
        }

        music.Looping = true;
        _voices.Add(handle, new VoiceEntry(default, music, (nint)buffer, size));
        return handle;
    }

    /// <summary>
    /// Throws for a handle that was never created or is already released, as Stop and SetGain do.
    /// </summary>
    public void Play(int voice, float gain)
    {
        var entry = _voices[voice];
        if (entry.IsMusic)
        {
            // Stopping first rewinds the stream, so a voice that is already playing starts again
            // from the beginning.
            Raylib.StopMusicStream(entry.Music);
            Raylib.SetMusicVolume(entry.Music, gain);
            Raylib.PlayMusicStream(entry.Music);
        }
        else
        {
            Raylib.SetSoundVolume(entry.Sound, gain);
            Raylib.PlaySound(entry.Sound);
        }
    }

    public void Stop(int voice)
    {
        var entry = _voices[voice];
        if (entry.IsMusic)
        {
            Raylib.StopMusicStream(entry.Music);
        }
        else
        {
            Raylib.StopSound(entry.Sound);
        }
    }

    public void SetGain(int voice, float gain)
    {
        var entry = _voices[voice];
        if (entry.IsMusic)
        {
            Raylib.SetMusicVolume(entry.Music, gain);
        }
        else
        {
            Raylib.SetSoundVolume(entry.Sound, gain);
        }
    }

    public void ReleaseVoice(int voice)
    {
        // Removing the entry as it is looked up makes a second release of the same handle do
        // nothing, so nothing is unloaded twice.
        if (_voices.Remove(voice, out var entry))
        {
            Unload(entry);
        }
    }

    public void PlayOneShot(AudioClip clip, float gain)
    {
        if (!_oneShots.TryGetValue(clip, out var pool))
        {
            pool = [];
            _oneShots.Add(clip, pool);
        }

        var alias = default(Sound);
        var found = false;
        // An idle alias is reused where it stands in the pool; only the take-over below changes
        // the order.
        foreach (var candidate in pool)
        {
            if (!Raylib.IsSoundPlaying(candidate))
            {
                alias = candidate;
                found = true;
                break;
            }
        }

        if (!found)
        {
            if (pool.Count < OneShotVoicesPerClip)
            {
                alias = Raylib.LoadSoundAlias(SoundOf(clip));
                pool.Add(alias);
            }
            else
            {
                // Every voice of this clip is busy: the oldest one starts over.
                alias = pool[0];
                // Moving the alias to the end makes the next take-over pick a different one: A B C
                // D E F becomes B C D E F A, and B goes next.
                pool.RemoveAt(0);
                pool.Add(alias);
            }
        }

        // A reused alias still has the gain of its last one-shot, so the gain is set each time,
        // before the sound starts.
        Raylib.SetSoundVolume(alias, gain);
        Raylib.PlaySound(alias);
    }

    public void SetPaused(bool paused)
    {
        foreach (var entry in _voices.Values)
        {
            if (entry.IsMusic)
            {
                if (paused)
                {
                    Raylib.PauseMusicStream(entry.Music);
                }
                else
                {
                    Raylib.ResumeMusicStream(entry.Music);
                }
            }
            else if (paused)
            {
                Raylib.PauseSound(entry.Sound);
            }
            else
            {
                Raylib.ResumeSound(entry.Sound);
            }
        }

        // One-shots aren't in _voices, so their pools need a pass of their own.
        foreach (var pool in _oneShots.Values)
        {
            foreach (var alias in pool)
            {
                if (paused)
                {
                    Raylib.PauseSound(alias);
                }
                else
                {
                    Raylib.ResumeSound(alias);
                }
            }
        }
    }

    public void Update()
    {
        foreach (var entry in _voices.Values)
        {
            // Only streams need feeding; the other voices have all their samples in memory.
            if (entry.IsMusic)
            {
                Raylib.UpdateMusicStream(entry.Music);
            }
        }
    }

    public void Dispose()
    {
        if (!_opened)
        {
            return;
        }

        _opened = false;
        // Voices and pooled aliases go before the base sounds whose samples they share, and the
        // device closes last.
        foreach (var entry in _voices.Values)
        {
            Unload(entry);
        }

        foreach (var pool in _oneShots.Values)
        {
            foreach (var alias in pool)
            {
                Raylib.UnloadSoundAlias(alias);
            }
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _voices.Clear();
        _oneShots.Clear();
        _sounds.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// Loads a clip's base sound on first use and returns the cached one afterwards, so all aliases
    /// of a clip share one copy of its samples.
    /// </summary>
    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        fixed (float* samples = clip.Samples)
        {
            // Describes the samples as they lie in the array: one channel of 32-bit floats.
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = AudioClip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };

            // Loading from a wave copies the samples, so the clip's array need not stay pinned.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _sounds.Add(clip, sound);
        return sound;
    }

    private static void Unload(VoiceEntry entry)
    {
        if (entry.IsMusic)
        {
            Raylib.StopMusicStream(entry.Music);
            Raylib.UnloadMusicStream(entry.Music);
            // Freed only after the stream is unloaded, as the stream reads from this memory until
            // then.
            NativeMemory.Free((void*)entry.Buffer!.Value);
        }
        else
        {
            Raylib.StopSound(entry.Sound);
            // Releases the alias alone; the base sound stays in _sounds for other voices and
            // one-shots.
            Raylib.UnloadSoundAlias(entry.Sound);
        }
    }

    /// <summary>
    /// Holds either a Sound or a Music, with the other left at default. Buffer is set only for
    /// music, so it both owns the WAV memory and tells the two kinds apart.
    /// </summary>
    private readonly record struct VoiceEntry(Sound Sound, Music Music, nint? Buffer, int BufferSize)
    {
        public bool IsMusic => Buffer is not null;
    }
}
