/*
 * Runs the game's commands through GameProcess and judges them by exit code, printed text and the
 * files they leave. The verify-levels and overview tests first build a content folder from named
 * fixture levels and hand it over with --content; the autoplay test names no folder and starts at
 * the splash. Exit code 0 means success, 1 a level that could not be won and 2 a refused argument.
 * The exit code checks pass the whole run as their message, so a failure shows what the process
 * printed.
 */
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary>The commands built on the autoplay bot: the level check, the overview picture and --autoplay.</summary>
public sealed class AutoplayCommandTests
{
    [Fact]
    public async Task Verify_levels_prints_a_row_per_level_and_fails_naming_the_level_that_cannot_be_won_and_why()
    {
        using var content = AutoplayFixtures.CreateContent("Gap Jump", "Bare Gap");

        var run = await GameProcess.RunAsync(["verify-levels", "--content", content.FullPath]);

        Assert.True(run.ExitCode == 1, run.ToString());
        // Trimming also removes the carriage return that a Windows line end leaves after the
        // split; with it, the patterns ending in $ would not match.
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Matches(@"^level\s+result\s+game time\s+designed\s+coins\s+health left\s+fights\s+falls$", lines[0]);
        Assert.Matches(@"^Gap Jump\s+won\s+\d+\.\d s\s+\d+\.\d s\s+\d+\s+100\s+0\s+0$", lines[1]);
        // Read against the header: the fall shows as 1 in the last column while health left stays
        // at 100, so a lost level can't be recognised by its health.
        Assert.Matches(@"^Bare Gap\s+fell\s+\d+\.\d s\s+\d+\.\d s\s+\d+\s+100\s+0\s+1$", lines[2]);
        // Only the start of the line is compared, which leaves the exact z of the fall free to
        // change.
        Assert.Contains(lines, line => line.StartsWith("FAILED Bare Gap: ran off the deck at z ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.StartsWith("FAILED Gap Jump", StringComparison.Ordinal));
        Assert.Contains("1 of 2 levels failed.", run.Output);
    }

    [Fact]
    public async Task Verify_levels_passes_when_every_level_is_won()
    {
        using var content = AutoplayFixtures.CreateContent("Gap Jump", "Middle Stone");

        var run = await GameProcess.RunAsync(["verify-levels", "--content", content.FullPath]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("All 2 levels can be won.", run.Output);
    }

    [Fact]
    public async Task Overview_draws_the_decks_the_trampoline_and_the_bots_path_into_a_png()
    {
        using var content = AutoplayFixtures.CreateContent("Gap Jump");
        using var output = new TempFolder();
        var picture = output.PathOf("gap.png");

        var run = await GameProcess.RunAsync(["overview", "1", picture, "--content", content.FullPath]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Gap Jump: won", run.Output);
        Assert.DoesNotContain("INFO:", run.Output);
        var image = RenderingPngReader.Read(picture);
        Assert.True(image.Height > 600 && image.Width > 100, $"{image.Width} x {image.Height}");
        // The three channel differences are added, and the sum must stay below 30: (250, 230, 225)
        // against the deck's (244, 236, 221) gives 6 + 6 + 4 = 16 and counts, while 10 off in
        // every channel gives 30 and does not.
        static bool Near((byte R, byte G, byte B) pixel, int r, int g, int b) => Math.Abs(pixel.R - r) + Math.Abs(pixel.G - g) + Math.Abs(pixel.B - b) < 30;
        Assert.True(image.ShareOf(0, 0, 1, 1, p => Near(p, 244, 236, 221)) > 0.02, "no deck drawn");
        // The limits are shares of the picture, not pixel counts: at 601 by 101 pixels, 0.0002 is
        // about 12 pixels.
        Assert.True(image.ShareOf(0, 0, 1, 1, p => Near(p, 62, 214, 240)) > 0.0002, "no trampoline drawn");
        Assert.True(image.ShareOf(0, 0, 1, 1, p => Near(p, 255, 122, 26)) > 0.001, "no path drawn");
        Assert.True(image.ShareOf(0, 0, 1, 1, p => Near(p, 255, 80, 220)) > 0.0001, "no portal drawn");
    }

    /// <summary>
    /// The two rows lie on either side of the valid range: 0 is below the first level, and 9 is
    /// past the only level this content has. A refusal must also leave no picture behind.
    /// </summary>
    [Theory]
    [InlineData("0", "N must be at least 1, not 0")]
    [InlineData("9", "there is no level 9; the build has 1 level(s)")]
    public async Task Overview_refuses_a_level_the_build_does_not_have(string level, string message)
    {
        using var content = AutoplayFixtures.CreateContent("Gap Jump");
        using var output = new TempFolder();

        var run = await GameProcess.RunAsync(["overview", level, output.PathOf("x.png"), "--content", content.FullPath]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Error);
        Assert.False(File.Exists(output.PathOf("x.png")));
    }

    /// <summary>
    /// The 20 seconds have to cover the splash, the tap on the play button and the load, since the
    /// last check needs Level 1 to have been loaded by then.
    /// </summary>
    [Fact]
    public async Task Autoplay_plays_from_the_splash_through_the_menus_play_button_into_the_first_level()
    {
        // The consent form is the player's own choice; the bot leaves it alone, so no form is asked for here.
        var run = await GameProcess.RunAsync(["--headless", "--autoplay", "--seconds", "20", "--reset-progress", "--consent", "not-required"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Autoplay: the bot plays the game.", run.Output);
        Assert.Contains("Autoplay: taps 'Canvas/Play Button'.", run.Output);
        Assert.Contains("Loaded scene 3 \"Level 1\"", run.Output);
    }
}
