using Dashfire.Engine.Core;

namespace Dashfire.Engine.Hosting;

/// <summary>Runs the frame loop with no window, at a fixed frame time, as fast as it can or paced to real time.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly World _world;
    private readonly Func<bool> _quitRequested;

    public HeadlessHost(World world, float frameTime = DefaultFrameTime, Func<bool>? quitRequested = null)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "The frame time must be a positive number of seconds.");
        }

        _world = world;
        FrameTime = frameTime;
        _quitRequested = quitRequested ?? (() => false);
    }

    public float FrameTime { get; }

    /// <summary>Runs frames until the count is reached or the game asks to quit; returns the frames run.</summary>
    public int RunFrames(int frames, bool paced = false)
    {
        using var pacer = paced ? new PeriodicTimer(TimeSpan.FromSeconds(FrameTime)) : null;
        var run = 0;
        while (run < frames && !_quitRequested())
        {
            _world.Step(FrameTime);
            run++;
            pacer?.WaitForNextTickAsync().AsTask().GetAwaiter().GetResult();
        }

        return run;
    }

    /// <summary>Runs frames until this much game time has passed (or the game quits); returns the frames run.</summary>
    public int RunGameSeconds(double seconds, bool paced = false)
    {
        using var pacer = paced ? new PeriodicTimer(TimeSpan.FromSeconds(FrameTime)) : null;
        var target = _world.Time.TimeSinceStart + seconds;
        var run = 0;
        var framesWithoutProgress = 0;
        while (_world.Time.TimeSinceStart + 1e-9 < target && !_quitRequested())
        {
            var before = _world.Time.TimeSinceStart;
            _world.Step(FrameTime);
            run++;
            // With the time scale at 0 game time stands still; give up rather than spin forever.
            framesWithoutProgress = _world.Time.TimeSinceStart > before ? 0 : framesWithoutProgress + 1;
            if (framesWithoutProgress > 36_000)
            {
                _world.Log.Warning($"Game time stood still for {framesWithoutProgress} frames (time scale 0); stopping the headless run.");
                break;
            }

            pacer?.WaitForNextTickAsync().AsTask().GetAwaiter().GetResult();
        }

        return run;
    }
}
