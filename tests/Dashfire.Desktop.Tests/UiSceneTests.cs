namespace Dashfire.Desktop.Tests;

/// <summary>The interface test scene runs in a real window: fonts load, audio opens or stays quiet, nothing fails.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiSceneTests
{
    [SkippableFact]
    public async Task The_ui_test_scene_runs_in_a_window_with_at_most_one_audio_warning()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: DISPLAY is not set. Run the tests under xvfb-run -a to include the window tests.");

        var run = await GameProcess.RunAsync(["--scene", "ui-test", "--frames", "60", "--no-vsync"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"\[info\] Loaded scene \d+ ""ui-test""", run.Output);
        var warnings = run.ErrorLines.Where(line => line.StartsWith("[warn]", StringComparison.Ordinal)).ToList();
        // Without a sound card the game says so once; with one it says nothing.
        Assert.True(warnings.Count == 0 || (warnings.Count == 1 && warnings[0].Contains("No audio device", StringComparison.Ordinal)), run.ToString());
        Assert.DoesNotContain("[error]", run.Error);
        Assert.DoesNotContain("font", run.Error, StringComparison.OrdinalIgnoreCase);
    }
}
