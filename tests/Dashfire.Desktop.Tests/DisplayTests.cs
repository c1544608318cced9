using System.Globalization;
using System.Text.RegularExpressions;

namespace Dashfire.Desktop.Tests;

/// <summary>The window needs a reachable display; without one the game says so in one line instead of crashing.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayTests
{
    public static TheoryData<Dictionary<string, string?>, string> MissingDisplays => new()
    {
        { new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "DISPLAY is not set" },
        // This build of raylib draws through X11 only, so Wayland needs XWayland's DISPLAY.
        { new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-0" }, "DISPLAY is not set" },
        // Raylib crashes on a display it cannot reach, so that has to be caught before it too.
        { new() { ["DISPLAY"] = ":9876" }, "\":9876\"" },
    };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public async Task Without_a_display_the_game_prints_one_line_and_exits_3(Dictionary<string, string?> environment, string expected)
    {
        // A frame limit, so a window that opens by mistake still ends the run.
        var run = await GameProcess.RunAsync(["--frames", "5"], environment);

        Assert.True(run.ExitCode == 3, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(expected, line);
        Assert.Contains("xvfb-run -a", line);
        Assert.Contains("--headless", line);
        Assert.DoesNotContain("Loaded scene", run.Output);
    }

    public static TheoryData<string[], string> UnusableDisplays => new()
    {
        // Raylib's window setup crashes on an X server without GLX, so the server is asked first.
        { ["-extension", "GLX", "-screen", "0", "640x480x24"], "offers no GLX" },
        { ["-screen", "0", "640x480x16"], "has 16-bit colour" },
    };

    [SkippableTheory]
    [MemberData(nameof(UnusableDisplays))]
    public async Task On_a_display_the_window_cannot_use_the_game_prints_one_line_and_exits_3(string[] serverOptions, string expected)
    {
        await using var display = await VirtualDisplay.StartAsync(serverOptions);

        var run = await GameProcess.RunAsync(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });

        Assert.True(run.ExitCode == 3, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(expected, line);
        Assert.Contains($"\"{display.Display}\"", line);
        Assert.DoesNotContain("Loaded scene", run.Output);
    }

    [SkippableTheory]
    [InlineData("--frames", "30")]
    [InlineData("--frames", "30", "--no-vsync")]
    public async Task With_a_display_the_window_runs_the_frames_and_closes_cleanly(params string[] args)
    {
        SkipWithoutDisplay();

        var run = await GameProcess.RunAsync(args);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("[info] Loaded scene 0 \"Splash\"", run.Output);
        Assert.Contains("[info] Ran 30 frames", run.Output);
        Assert.DoesNotContain("[error]", run.ErrorBesidesAdTraces);
    }

    [SkippableFact]
    public async Task With_a_display_the_window_stops_once_the_game_time_is_reached()
    {
        SkipWithoutDisplay();

        var run = await GameProcess.RunAsync(["--seconds", "0.5", "--no-vsync"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var summary = Regex.Match(run.Output, @"Ran \d+ frames, (?<seconds>[0-9.]+) s of game time");
        Assert.True(summary.Success, run.ToString());
        var seconds = double.Parse(summary.Groups["seconds"].Value, CultureInfo.InvariantCulture);
        // Real frame times: the last frame may overshoot, but by less than one capped frame.
        Assert.InRange(seconds, 0.5, 0.5 + (1.0 / 3.0));
    }

    private static void SkipWithoutDisplay() => Skip.If(
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
        "No display: DISPLAY is not set. Run the tests under xvfb-run -a to include the window tests.");
}
