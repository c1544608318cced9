/*
 * Records a headless run, replays it and compares the state hashes the game reports. The first
 * test uses one recording twice, on unchanged content and then on an altered copy, so its steps
 * depend on their order. The theory feeds in recordings or options that cannot be used and expects
 * a usage error, exit code 2, where a replay that differs gives 1.
 */
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary>--record and --replay from the command line, headless.</summary>
public sealed class RecordedRunCommandTests
{
    [Fact]
    public async Task A_headless_recording_replays_to_the_same_hashes_and_changed_content_makes_it_fail_naming_the_frame()
    {
        using var folder = new TempFolder();
        var recording = folder.PathOf("run.json");

        // 360 frames of 1/60 s make 6 s, long enough to pass the 5 s mark whose hash line is
        // checked below.
        var record = await GameProcess.RunAsync(["--headless", "--frames", "360", "--level", "1", "--record", recording], GameProcess.NoDisplay);
        Assert.True(record.ExitCode == 0, record.ToString());
        Assert.Contains("Recorded 360 frames to", record.Output);
        Assert.Contains("State hash at 5 s of game time", record.Output);

        // Neither --level nor --frames is given, since the recording supplies the start and the
        // length of the run.
        var replay = await GameProcess.RunAsync(["--headless", "--replay", recording], GameProcess.NoDisplay);
        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains("Replay of 360 frames: every state hash matches the recording.", replay.Output);

        // The change is made in a copy, so the repository's content stays as it is for other
        // tests.
        var content = folder.CopyFolder(RepositoryPaths.Content, "content");
        // The first level's pace, a touch faster: the same input now runs a different race.
        var level = Path.Combine(content, "levels", "level-01.json");
        var text = File.ReadAllText(level);
        // Guards the edit below: Replace does nothing when the text is absent, and the replay
        // would then match for the wrong reason.
        Assert.Contains("\"_runSpeed\": 14 }", text);
        File.WriteAllText(level, text.Replace("\"_runSpeed\": 14 }", "\"_runSpeed\": 15 }", StringComparison.Ordinal));

        var changed = await GameProcess.RunAsync(["--headless", "--content", content, "--replay", recording], GameProcess.NoDisplay);
        Assert.True(changed.ExitCode == 1, changed.ToString());
        Assert.Contains("The content has changed since", changed.Error);
        Assert.Matches(@"differs from the recording at frame \d+ ", changed.Error);
        // The summary still counts 360 frames, so the replay is expected to run to its end after
        // the first difference.
        Assert.Matches(@"Replay of 360 frames: differs from the recording from frame \d+ on", changed.Output);
        Assert.Contains("Dashfire: the replay differs from its recording", changed.Error);
    }

    /// <summary>
    /// The first row is JSON that breaks off. The other two are complete recordings whose extra
    /// option conflicts with --replay, so the fault lies in the arguments.
    /// </summary>
    public static TheoryData<string, string[], string> BadReplays => new()
    {
        { "{ \"format\": 1 ", [], "--replay: cannot replay" },
        { "{ \"format\": 1, \"seed\": 3, \"frames\": [] }", ["--seed", "4"], "--replay takes the start of the run from the recording; drop --seed" },
        { "{ \"format\": 1, \"seed\": 3, \"frames\": [] }", ["--record", "other.json"], "--record and --replay cannot be used together" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public async Task A_bad_replay_is_a_usage_error_that_says_why(string file, string[] extra, string message)
    {
        using var folder = new TempFolder();
        var recording = folder.PathOf("run.json");
        File.WriteAllText(recording, file);

        var run = await GameProcess.RunAsync(["--headless", "--replay", recording, .. extra], GameProcess.NoDisplay);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Error);
    }
}
