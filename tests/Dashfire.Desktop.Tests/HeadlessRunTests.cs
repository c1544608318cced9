/*
 * Starts the game with --headless and checks how long it runs, what it logs and that it makes its
 * data folder. The theory takes DISPLAY and WAYLAND_DISPLAY away through GameProcess.NoDisplay, so
 * a run that tried to open a window would fail.
 */
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary>Headless runs need no display, stop where they were told to and log what happened.</summary>
public sealed class HeadlessRunTests
{
    /// <summary>
    /// Headless frames last a fixed 1/60 s, so the times are exact: 5 frames give 0.083 s and 6
    /// give 0.1 s, with or without --paced.
    /// </summary>
    public static TheoryData<string[], string> Runs => new()
    {
        { ["--headless", "--frames", "5"], "Ran 5 frames, 0.083 s of game time." },
        // 30 frames of 1/60 s are the first to reach half a second.
        { ["--headless", "--seconds", "0.5"], "Ran 30 frames, 0.5 s of game time." },
        { ["--headless", "--seconds", "0.1", "--paced"], "Ran 6 frames, 0.1 s of game time." },
        { ["--headless", "--frames", "1", "--scene", "Splash", "--seed", "7"], "Random seed 7" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task Runs_without_a_display_and_logs_the_scene_load(string[] args, string expectedLog)
    {
        var run = await GameProcess.RunAsync(args, GameProcess.NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("[info] Loaded scene 0 \"Splash\"", run.Output);
        Assert.Contains(expectedLog, run.Output);
        Assert.Equal("", run.ErrorBesidesAdTraces);
    }

    [Fact]
    public async Task Creates_a_missing_data_folder_with_its_parents()
    {
        using var temp = new TempFolder();
        // Neither "new" nor "data" exists yet, so the game has to create two levels.
        var dataFolder = temp.PathOf(Path.Combine("new", "data"));

        var run = await GameProcess.RunAsync(["--headless", "--frames", "1", "--data-dir", dataFolder]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Directory.Exists(dataFolder), $"{dataFolder} was not created.\n{run}");
    }
}
