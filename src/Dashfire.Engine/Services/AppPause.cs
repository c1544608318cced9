using Dashfire.Engine.Core;

namespace Dashfire.Engine.Services;

/// <summary>
/// Holds the game behind full-screen platform content, as a phone pauses an app behind it: game time
/// stops and sound is held. The time scale in force when the first hold began (0 included) comes back
/// when the last hold ends.
/// </summary>
public sealed class AppPause
{
    private readonly World _world;
    private int _holds;
    private float _heldTimeScale;

    public AppPause(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public bool IsHeld => _holds > 0;

    public void Hold()
    {
        if (_holds++ > 0)
        {
            return;
        }

        _heldTimeScale = _world.Time.TimeScale;
        _world.Time.TimeScale = 0f;
        _world.Audio.Paused = true;
    }

    public void Release()
    {
        if (_holds == 0 || --_holds > 0)
        {
            return;
        }

        _world.Time.TimeScale = _heldTimeScale;
        _world.Audio.Paused = false;
    }
}
