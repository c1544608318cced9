using System.Globalization;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Replays;

/// <summary>
/// Records a run frame by frame: the frame's length and raw input before the world's update, the
/// state hash after it. Once a second of game time the hash goes to the log as well.
/// </summary>
public sealed class RunRecorder
{
    private readonly World _world;
    private readonly Func<World, ulong> _stateHash;
    private readonly StateHashLog _log;
    private float _pendingDelta;
    private Input.InputFrame _pendingInput;
    private bool _framePending;

    public RunRecorder(World world, Func<World, ulong> stateHash, RunRecording recording)
    {
        _world = world;
        _stateHash = stateHash;
        Recording = recording;
        _log = new StateHashLog(world);
    }

    public RunRecording Recording { get; }

    /// <summary>Call after the host has set this frame's input and before the world's update.</summary>
    public void BeforeUpdate(float deltaSeconds)
    {
        _pendingDelta = deltaSeconds;
        _pendingInput = _world.Input.CaptureRaw();
        _framePending = true;
    }

    /// <summary>Call after the world's update.</summary>
    public void AfterUpdate()
    {
        if (!_framePending)
        {
            throw new InvalidOperationException("AfterUpdate without BeforeUpdate: the frame's input was not taken.");
        }

        _framePending = false;
        var hash = _stateHash(_world);
        Recording.Frames.Add(new RecordedFrame(_pendingDelta, _pendingInput, hash));
        _log.AfterFrame(Recording.Frames.Count - 1, hash);
    }
}

/// <summary>Logs the state hash whenever a whole second of game time has passed.</summary>
internal sealed class StateHashLog(World world)
{
    private long _loggedSecond;

    public void AfterFrame(int frame, ulong hash)
    {
        var second = (long)Math.Floor(world.Time.TimeSinceStart);
        if (second <= _loggedSecond)
        {
            return;
        }

        _loggedSecond = second;
        world.Log.Info(string.Create(CultureInfo.InvariantCulture, $"State hash at {second} s of game time (frame {frame}): {hash:x16}"));
    }
}
