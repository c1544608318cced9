using Dashfire.Engine.Audio;
using Dashfire.Engine.Core;

namespace Dashfire.Desktop.Audio;

/// <summary>
/// Opens the sound device on the second frame, once the first is on screen: opening it (a sound
/// server's handshake, on most desktops) and making the first clips would only hold that frame
/// back. Then plays the world's audio on it every frame after the update; what the first frame
/// started plays from the second, as sources and one-shots are state, not events.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    private RaylibAudioBackend? _backend;
    private AudioPlayback? _playback;
    private bool _firstFrameSeen;

    public void Update(World world)
    {
        if (!_firstFrameSeen)
        {
            _firstFrameSeen = true;
            return;
        }

        if (_playback is null)
        {
            _backend = new RaylibAudioBackend();
            _playback = new AudioPlayback(_backend, world.Log);
        }

        _playback.Update(world);
    }

    public void Dispose() => _backend?.Dispose();
}
