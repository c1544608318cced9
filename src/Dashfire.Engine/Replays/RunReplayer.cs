using System.Globalization;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Replays;

/// <summary>Where a replay first left its recording.</summary>
public readonly record struct ReplayDifference(int Frame, double GameSeconds, ulong Recorded, ulong Replayed);

/// <summary>
/// Plays a recording back: each frame gets the recorded length and raw input, and after the update
/// the state hash is compared with the recorded one. The first frame where they differ is kept
/// and logged; the replay runs on to the end either way.
/// </summary>
public sealed class RunReplayer
{
    private readonly World _world;
    private readonly Func<World, ulong> _stateHash;
    private readonly StateHashLog _log;
    private int _next;

    public RunReplayer(World world, Func<World, ulong> stateHash, RunRecording recording)
    {
        _world = world;
        _stateHash = stateHash;
        Recording = recording;
        _log = new StateHashLog(world);
    }

    public RunRecording Recording { get; }

    public bool IsFinished => _next >= Recording.Frames.Count;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _next;

    public ReplayDifference? FirstDifference { get; private set; }

    /// <summary>Sets the next frame's input; false when the recording is over.</summary>
    public bool TryBeginFrame(out float deltaSeconds)
    {
        if (IsFinished)
        {
            deltaSeconds = 0f;
            return false;
        }

        var frame = Recording.Frames[_next];
        _world.Input.ApplyRaw(frame.Input);
        deltaSeconds = frame.DeltaSeconds;
        return true;
    }

    /// <summary>Call after the world's update of a frame begun with <see cref="TryBeginFrame"/>.</summary>
    public void AfterUpdate()
    {
        var recorded = Recording.Frames[_next].StateHash;
        var hash = _stateHash(_world);
        _log.AfterFrame(_next, hash);
        if (hash != recorded && FirstDifference is null)
        {
            FirstDifference = new ReplayDifference(_next, _world.Time.TimeSinceStart, recorded, hash);
            _world.Log.Error(string.Create(CultureInfo.InvariantCulture, $"The replay differs from the recording at frame {_next} ({_world.Time.TimeSinceStart:0.###} s of game time): state hash {hash:x16}, recorded {recorded:x16}."));
        }

        _next++;
    }

    /// <summary>One line on how the replay went.</summary>
    public string Summary() => FirstDifference is { } difference
        ? string.Create(CultureInfo.InvariantCulture, $"Replay of {_next} frames: differs from the recording from frame {difference.Frame} on ({difference.GameSeconds:0.###} s of game time).")
        : string.Create(CultureInfo.InvariantCulture, $"Replay of {_next} frames: every state hash matches the recording.");
}
