/*
 * Opens the real game window and checks it from outside, through its files, its output and its
 * screenshots. One test compares the settings file before and after a run. The other starts the
 * game without waiting for it, sends keys and focus changes through xdotool while it runs, and
 * only then awaits its result. Both need DISPLAY, and the second also needs two command line
 * tools, so they skip where these are missing.
 */
using System.Diagnostics;
using System.Text.Json;
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary>The game in a real window, driven from outside with xdotool as a player would.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopPlayTests
{
    [SkippableFact]
    public async Task The_window_opens_as_the_settings_file_says_and_the_file_keeps_the_players_choices()
    {
        SkipWithoutDisplay();
        using var data = new TempFolder();
        File.WriteAllText(data.PathOf("settings.json"), """{ "musicVolume": 0.3, "reduceCameraShake": true, "windowWidth": 600, "windowHeight": 800 }""");
        var shot = data.PathOf("shot.png");

        var run = await GameProcess.RunAsync(["--data-dir", data.FullPath, "--level", "1", "--screenshot", shot, "--frames", "10"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = RenderingPngReader.Read(shot);
        Assert.Equal((600, 800), (image.Width, image.Height));
        using var kept = JsonDocument.Parse(File.ReadAllText(data.PathOf("settings.json")));
        // Reading the number as a single gives exactly the value of the literal 0.3f, so no
        // tolerance is needed.
        Assert.Equal(0.3f, kept.RootElement.GetProperty("musicVolume").GetSingle());
        Assert.True(kept.RootElement.GetProperty("reduceCameraShake").GetBoolean());
        Assert.Equal(600, kept.RootElement.GetProperty("windowWidth").GetInt32());
        // The file written above has no windowX, so finding a number here proves that the game
        // saved the file again.
        Assert.Equal(JsonValueKind.Number, kept.RootElement.GetProperty("windowX").ValueKind);
    }

    [SkippableFact]
    public async Task Six_short_taps_of_a_key_all_register_and_losing_focus_pauses_the_level()
    {
        SkipWithoutDisplay();
        Skip.If(!HasTool("xdotool") || !HasTool("xwininfo"), "xdotool and xwininfo are needed to type into the window.");
        using var data = new TempFolder();
        // Not awaited yet, because the window has to be driven while the game runs. The 240 frames
        // must outlast all the steps below, and RunAsync kills a game that runs longer than its
        // time limit.
        var game = GameProcess.RunAsync(["--data-dir", data.FullPath, "--level", "1", "--frames", "240"]);

        // --sync waits until a window with this title exists. The search may print several ids,
        // one per line, and the first is used.
        var window = (await Xdotool("search", "--sync", "--name", "^Dashfire$")).Split('\n')[0].Trim();
        // The window exists a moment before it takes keys; let the level come up first.
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Xdotool("windowfocus", "--sync", window);
        // Each turn is a single xdotool call, so the short sleep between down and up is not
        // stretched by starting another process. The 0.25 s at the end keeps the taps apart.
        for (var i = 0; i < 6; i++)
        {
            // Down and up within 12 ms: well inside one frame at any frame rate the game reaches here.
            await Xdotool("keydown", "--window", window, "F12", "sleep", "0.012", "keyup", "--window", window, "F12", "sleep", "0.25");
        }

        // The matching line reads like "xwininfo: Window id: 0x123 ...", so split at spaces the id
        // is the fourth word.
        var root = (await Run("xwininfo", "-root")).Split('\n').First(line => line.Contains("Window id", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
        // Giving the focus to the root window takes it away from the game, which should make it
        // pause.
        await Xdotool("windowfocus", root);
        var run = await game;

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(6, Directory.GetFiles(data.PathOf("screenshots"), "*.png").Length);
        Assert.Contains("Paused: the window lost focus.", run.Output);
    }

    private static Task<string> Xdotool(params string[] args) => Run("xdotool", args);

    private static async Task<string> Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        // The output is read to its end before waiting for the exit, since a tool blocked on a
        // full pipe would never exit. One timeout of 15 s covers both steps.
        var output = await process.StandardOutput.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed with exit code {process.ExitCode}.");
        return output;
    }

    /// <summary>
    /// Looks for a file of exactly this name in the folders of PATH, without starting anything. An
    /// unset PATH finds nothing.
    /// </summary>
    private static bool HasTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, name)));

    private static void SkipWithoutDisplay() => Skip.If(
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
        "No display: DISPLAY is not set. Run the tests under xvfb-run -a to include the window tests.");
}
