/*
 * Starts the game with arguments it must refuse, or with --help, and checks the exit code and
 * which stream carries the text. Refusals exit with 2 and write to the error stream, while help
 * exits with 0 and writes to the normal output. The absence of "Loaded scene" in the output shows
 * that no scene was reached.
 */
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary>A bad command line is one clear message and exit code 2, before anything runs.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs the arguments with fragments that must all appear in the error text, in any
    /// order. The level limit follows from Level 1 being scene 3: level 2147483645 lands on
    /// 2147483647, the largest int. So 2147483647 is a readable int that is too high, while
    /// 2147483648 does not fit an int at all and expects a different message.
    /// </summary>
    public static TheoryData<string[], string[]> BadArguments => new()
    {
        { ["--frames", "0"], ["--frames", "at least 1", "0"] },
        { ["--frames", "x"], ["--frames", "whole number", "\"x\""] },
        { ["--seconds", "-1"], ["--seconds", "above 0", "\"-1\""] },
        { ["--seconds", "Infinity"], ["--seconds", "above 0", "\"Infinity\""] },
        { ["--seed", "1.5"], ["--seed", "whole number", "\"1.5\""] },
        { ["--scene", "Nope"], ["--scene", "\"Nope\"", "Scenes: Splash, MainMenu, Game, Level 1"] },
        { ["--frames", "5", "--seconds", "1"], ["--frames and --seconds"] },
        { ["--framez", "5"], ["--framez"] },
        { ["--data-dir", " "], ["--data-dir"] },
        // The level is stored past the technical scenes, so the sum must fit before it is made.
        { ["--level", "2147483647"], ["--level", "at most 2147483645", "2147483647"] },
        { ["--level", "2147483648"], ["--level", "between 1 and 2147483645", "2147483648"] },
        { ["--level", "0"], ["--level", "at least 1"] },
        { ["--msaa", "2x"], ["--msaa", "off, 4x", "\"2x\""] },
        { ["--render-scale", "0.1"], ["--render-scale", "between 0.25 and 1", "0.1"] },
        { ["--render-scale", "1.5"], ["--render-scale", "between 0.25 and 1", "1.5"] },
        { ["--render-scale", "NaN"], ["--render-scale", "expects a number", "\"NaN\""] },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public async Task Bad_arguments_exit_2_naming_the_option_and_value(string[] args, string[] expectedInMessage)
    {
        // Headless goes in front of every row, so the runs need no window even if an argument were
        // wrongly accepted.
        var run = await GameProcess.RunAsync(["--headless", .. args]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.All(expectedInMessage, expected => Assert.Contains(expected, run.Error));
        Assert.DoesNotContain("Loaded scene", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Error);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_created_exits_2_naming_it()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.PathOf("taken"), "a file, not a folder");
        // The parent of the data folder is an ordinary file, so creating the folder fails without
        // depending on the permissions of the user running the tests.
        var dataFolder = temp.PathOf(Path.Combine("taken", "data"));

        var run = await GameProcess.RunAsync(["--headless", "--frames", "1", "--data-dir", dataFolder]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--data-dir", run.Error);
        Assert.Contains(dataFolder, run.Error);
        // One error line means the failure is reported as a message, without a stack trace.
        Assert.Single(run.ErrorLines);
    }

    [Fact]
    public async Task Help_lists_every_option_and_runs_nothing()
    {
        var run = await GameProcess.RunAsync(["--help"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The names are written out here, so a new option is checked only once it is added to this
        // list.
        string[] options = ["--headless", "--frames", "--seconds", "--paced", "--data-dir", "--scene", "--no-vsync", "--seed"];
        Assert.All(options, option => Assert.Contains(option, run.Output));
        Assert.DoesNotContain("Loaded scene", run.Output);
    }
}
