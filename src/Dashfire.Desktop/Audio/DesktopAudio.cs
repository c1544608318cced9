using Dashfire.Engine.Audio;
using Dashfire.Engine.Core;

namespace Dashfire.Desktop.Audio;

/// <summary>Opens the sound device on the first frame and plays the world's audio on it every frame after the update.</summary>
internal sealed class DesktopAudio : IDisposable
{
    private RaylibAudioBackend? _backend;
    private AudioPlayback? _playback;

    public void Update(World world)
    {
        if (_playback is null)
        {
            _backend = new RaylibAudioBackend();
            _playback = new AudioPlayback(_backend, world.Log);
        }

        _playback.Update(world);
    }

    public void Dispose() => _backend?.Dispose();
}
