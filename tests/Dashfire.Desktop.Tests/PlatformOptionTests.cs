/*
 * Checks the command line options that set up advertising, consent and network, using headless
 * runs of the game. Bad values must end the run with exit code 2 before any scene loads. Good
 * values are followed through the log, where the presence, absence or order of messages shows what
 * the platforms did.
 */
namespace Dashfire.Desktop.Tests;

/// <summary>The local advertising and consent platforms as the command line sets them up, run headless.</summary>
public sealed class PlatformOptionTests
{
    /// <summary>
    /// Each row holds the arguments and then the pieces that must all appear in the error text. In
    /// the row "ad-show,ad-shw" only the second name is misspelt, so the message must quote that
    /// one, and it must also mention consent-no-form, which was not typed.
    /// </summary>
    public static TheoryData<string[], string[]> BadArguments => new()
    {
        { ["--ads-fill", "1.5"], ["--ads-fill", "a share from 0 to 1", "1.5"] },
        { ["--ads-fill", "most"], ["--ads-fill", "\"most\""] },
        { ["--ads-latency", "-1"], ["--ads-latency", "seconds from 0 to 600", "-1"] },
        { ["--consent", "maybe"], ["--consent", "required", "\"maybe\""] },
        { ["--platform-errors", "ad-show,ad-shw"], ["--platform-errors", "\"ad-shw\"", "consent-no-form"] },
        { ["--network", "sideways"], ["--network", "\"sideways\""] },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public async Task Bad_platform_options_exit_2_naming_the_option_and_value(string[] args, string[] expectedInMessage)
    {
        var run = await GameProcess.RunAsync(["--headless", "--frames", "1", .. args]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.All(expectedInMessage, expected => Assert.Contains(expected, run.Error));
        Assert.DoesNotContain("Loaded scene", run.Output);
    }

    [Fact]
    public async Task With_a_fill_rate_of_0_the_game_reaches_the_menu_and_logs_the_failed_loads()
    {
        // Network and consent are set so that neither holds back the ad requests, leaving the fill
        // rate of 0 as the reason for the failed loads.
        var run = await GameProcess.RunAsync(["--headless", "--seconds", "4", "--ads-fill", "0", "--network", "up", "--consent", "obtained"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Loaded scene 1 \"MainMenu\"", run.Output);
        Assert.Contains("App open ad failed to load with error: No fill", run.Output);
        Assert.Contains("Interstitial ad 1 failed to load with error: No fill", run.Output);
        Assert.DoesNotContain("App open ad opened.", run.Output);
    }

    [Fact]
    public async Task Without_the_network_the_gated_loads_are_not_asked_for_and_platform_errors_reach_the_log()
    {
        var run = await GameProcess.RunAsync(["--headless", "--seconds", "3", "--network", "down", "--platform-errors", "consent-update"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("App Open ad loaded.", run.Output);
        Assert.DoesNotContain("Requesting Interstitial ad.", run.Output);
        // The two streams are joined because the test only asks that the error is logged, not on
        // which stream.
        Assert.Contains("Code 2: The consent information could not be updated", run.Output + run.Error);
    }

    [Fact]
    public async Task Headless_nobody_presses_close_so_the_app_open_ad_closes_by_itself_and_the_menu_follows()
    {
        // The 10 s are game time and must cover the ad opening, closing by itself and the menu
        // loading after it.
        var run = await GameProcess.RunAsync(["--headless", "--seconds", "10", "--network", "up", "--consent", "obtained"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var opened = run.Output.IndexOf("App open ad opened.", StringComparison.Ordinal);
        var closed = run.Output.IndexOf("App open ad closed.", StringComparison.Ordinal);
        var menu = run.Output.IndexOf("Loaded scene 1 \"MainMenu\"", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line. Requiring opened to be at least 0 and the others to
        // grow from there also proves that all three lines were found.
        Assert.True(opened >= 0 && opened < closed && closed < menu, run.ToString());
    }
}
