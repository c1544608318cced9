/*
 * Runs the game with a broken or bare environment, or an impossible benchmark length, and checks
 * the exit code, the error text and the folder it makes. The data folder tests pass ownDataFolder:
 * false, because they are about the folder the game picks by default. No test here opens a window,
 * so the class stays out of the window collection.
 */
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary>Start-up problems blame what was really given, in one line, before anything runs.</summary>
public sealed class StartupEdgeTests
{
    public static TheoryData<string, string> UnusableHomes => new()
    {
        // A home that is a file: the folder under it cannot be made.
        { "HOME", "HOME/.local/share" },
        { "XDG_DATA_HOME", "XDG_DATA_HOME" },
    };

    [Theory]
    [MemberData(nameof(UnusableHomes))]
    public async Task An_unusable_default_data_folder_is_blamed_on_where_it_comes_from_not_on_data_dir(string variable, string origin)
    {
        using var temp = new TempFolder();
        var blocker = temp.PathOf("not-a-folder");
        File.WriteAllText(blocker, "a file");
        // The entry for variable must come last, since a later entry replaces an earlier one with
        // the same key. For the HOME row the blocker replaces the temporary folder; for the
        // XDG_DATA_HOME row it replaces the null and HOME stays usable.
        var environment = new Dictionary<string, string?> { ["HOME"] = temp.FullPath, ["XDG_DATA_HOME"] = null, [variable] = blocker };

        var run = await GameProcess.RunAsync(["--headless", "--frames", "1"], environment, ownDataFolder: false);

        Assert.True(run.ExitCode == 2, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("default data folder", line);
        Assert.Contains(blocker, line);
        Assert.Contains(origin, line);
        // The colon matters: "--data-dir:" would blame an option nobody gave, while the advice
        // checked next names it without one.
        Assert.DoesNotContain("--data-dir:", line);
        Assert.Contains("Pass --data-dir", line);
    }

    [Fact]
    public async Task The_default_data_folder_is_under_the_home_never_the_working_folder()
    {
        using var home = new TempFolder();
        var environment = new Dictionary<string, string?> { ["HOME"] = home.FullPath, ["XDG_DATA_HOME"] = null };

        var run = await GameProcess.RunAsync(["--headless", "--frames", "2"], environment, ownDataFolder: false);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Directory.Exists(Path.Combine(home.FullPath, ".local", "share", "dashfire")), run.ToString());
    }

    [Fact]
    public async Task A_benchmark_length_that_could_not_be_held_is_refused_before_anything_runs()
    {
        // The value is the largest int, so it can be parsed as one and it is the upper limit that
        // must refuse it.
        var run = await GameProcess.RunAsync(["--bench-render", "2147483647"], GameProcess.NoDisplay);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--bench-render must be at most 1000000", run.Error);
    }
}
