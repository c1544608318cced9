/*
 * Runs the game with and without the trace variable and reads the stage lines from its error
 * output. Parse turns each line into the time since the start, the time since the previous stage
 * and the stage name, using the pattern in StageLine. The first test then checks the names, their
 * order and that the two times agree; the second checks that nothing is printed when tracing is
 * off.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dashfire.Desktop.Tests;

/// <summary>
/// DASHFIRE_STARTUP_TRACE prints one line a start-up stage; tools/startup-time reads these lines,
/// so their shape and order are a contract.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class StartupTraceTests
{
    private const string Variable = "DASHFIRE_STARTUP_TRACE";

    [SkippableFact]
    public async Task The_trace_names_each_stage_once_in_order_with_growing_times_through_the_first_frame()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display: run the tests under xvfb-run -a to include the window tests.");

        var run = await GameProcess.RunAsync(["--frames", "3"], new Dictionary<string, string?> { [Variable] = "1" });

        Assert.True(run.ExitCode == 0, run.ToString());
        // Other error lines are passed over, but a line that begins with "startup:" and does not
        // fit the pattern fails the test inside Parse.
        var stages = run.ErrorLines.Where(line => line.StartsWith("startup:", StringComparison.Ordinal)).Select(Parse).ToList();
        var names = stages.Select(stage => stage.Name).ToList();
        Assert.Equal("Main entered", names[0]);
        Assert.Equal("game ended", names[^1]);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.True(
            names.IndexOf("window and GL context open") < names.IndexOf("first scene built")
            && names.IndexOf("first scene built") < names.IndexOf("first frame: world updated")
            && names.IndexOf("first frame: world updated") < names.IndexOf("first frame: presented"),
            string.Join('\n', names));
        for (var i = 1; i < stages.Count; i++)
        {
            Assert.True(stages[i].SinceStart >= stages[i - 1].SinceStart, $"{stages[i].Name} came before {stages[i - 1].Name}");
            // The third argument is a tolerance. Three printed figures meet here; if each is
            // rounded to one decimal it can be off by 0.05, together 0.15, which 0.16 just allows.
            Assert.Equal(stages[i].SinceStart - stages[i - 1].SinceStart, stages[i].SincePrevious, 0.16);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("0")]
    public async Task Without_the_variable_nothing_is_traced(string? value)
    {
        var run = await GameProcess.RunAsync(["--headless", "--frames", "2"], new Dictionary<string, string?> { [Variable] = value });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("startup:", run.Error);
    }

    private static (double SinceStart, double SincePrevious, string Name) Parse(string line)
    {
        var match = StageLine().Match(line);
        Assert.True(match.Success, $"not a stage line: {line}");
        return (
            double.Parse(match.Groups["since"].Value, CultureInfo.InvariantCulture),
            double.Parse(match.Groups["step"].Value, CultureInfo.InvariantCulture),
            match.Groups["name"].Value);
    }

    /// <summary>
    /// For example "startup:  12.3 ms (+ 4.5 ms) first scene built" gives since 12.3, step 4.5 and
    /// the rest as the name. Spaces may pad both numbers.
    /// </summary>
    [GeneratedRegex(@"^startup: +(?<since>[0-9.]+) ms +\(\+ *(?<step>[0-9.]+) ms\) +(?<name>\S.*)$")]
    private static partial Regex StageLine();
}
