using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Engine.Replays;
using Dashfire.Engine.Services;
using Dashfire.Game;

namespace Dashfire.Desktop;

/// <summary>
/// A run under <c>--record FILE</c> or <c>--replay FILE</c>. Both play on stores held in memory, so
/// a recorded or replayed run never changes the player's progress; a recording keeps the stored level
/// it started from, and a replay starts from it again with the recorded seed.
/// </summary>
internal sealed class RecordedRun
{
    private readonly string _path;
    private RunRecorder? _recorder;
    private RunReplayer? _replayer;

    private RecordedRun(string path, RunRecording? replay)
    {
        _path = path;
        Replay = replay;
    }

    /// <summary>The recording being played back; null while recording.</summary>
    public RunRecording? Replay { get; }

    public bool IsReplay => Replay is not null;

    public static RecordedRun ToRecord(string path) => new(path, null);

    /// <summary>Reads the recording to replay; null with <paramref name="problem"/> set when it cannot be used.</summary>
    public static RecordedRun? ToReplay(string path, out string problem)
    {
        try
        {
            var recording = RunRecording.Read(File.ReadAllText(path));
            problem = "";
            return new RecordedRun(path, recording);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot replay \"{path}\": {ex.Message}";
            return null;
        }
    }

    public static string BuildId => typeof(DashfireGame).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>Hooks the run up to a world whose first scene is <paramref name="startScene"/>, before it boots.</summary>
    public void Attach(World world, string? startScene, int seed, bool developerKeys, string contentFolder)
    {
        var contentHash = ContentHash.Of(contentFolder);
        if (Replay is { } replay)
        {
            if (replay.StoredLevelIndex is { } index)
            {
                world.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, index);
            }

            if (replay.ContentHash != contentHash)
            {
                world.Log.Warning($"The content has changed since {_path} was recorded; the replay will show where that makes a difference.");
            }

            if (replay.Build != BuildId)
            {
                world.Log.Warning($"{_path} was recorded by another build of the game; the replay may differ.");
            }

            _replayer = new RunReplayer(world, new RunStateHash().Of, replay);
            world.Log.Info($"Replaying {replay.Frames.Count} frames from {_path}.");
            return;
        }

        var recording = new RunRecording
        {
            Seed = seed,
            Build = BuildId,
            ContentHash = contentHash,
            StartScene = startScene,
            StoredLevelIndex = world.Preferences.HasKey(ScenesManager.CurrentSceneIndexKey) ? world.Preferences.GetInt(ScenesManager.CurrentSceneIndexKey) : null,
            DeveloperKeys = developerKeys,
        };
        _recorder = new RunRecorder(world, new RunStateHash().Of, recording);
        world.Log.Info($"Recording the run to {_path}.");
    }

    /// <summary>Before the world's update; false when a replay has run out of frames.</summary>
    public bool BeforeUpdate(ref float frameTime)
    {
        if (_replayer is not null)
        {
            return _replayer.TryBeginFrame(out frameTime);
        }

        _recorder?.BeforeUpdate(frameTime);
        return true;
    }

    public void AfterUpdate()
    {
        _replayer?.AfterUpdate();
        _recorder?.AfterUpdate();
    }

    /// <summary>Writes the recording, or reports the replay; false when the file could not be written or the replay differed.</summary>
    public bool Finish(Log log, TextWriter output)
    {
        if (_replayer is not null)
        {
            var summary = _replayer.Summary();
            output.WriteLine(summary);
            log.Info(summary);
            return _replayer.FirstDifference is null;
        }

        if (_recorder is null)
        {
            return true;
        }

        try
        {
            var recording = _recorder.Recording;
            FileReplacer.Write(_path, stream =>
            {
                using var writer = new StreamWriter(stream, leaveOpen: true);
                recording.Write(writer);
            });
            log.Info($"Recorded {_recorder.Recording.Frames.Count} frames to {_path}.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error($"Could not write the recording {_path}: {ex.Message}");
            return false;
        }
    }
}
