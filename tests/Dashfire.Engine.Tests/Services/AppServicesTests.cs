/*
 * Checks what AppServices lets out to the operating system and how it reports failure. An address
 * goes through OpenUrl, which refuses it with a warning, passes it on unchanged or rewrites a
 * store link, and then hands it to an IUrlLauncher. A recording launcher stands in for the browser
 * in most tests, while others inspect the start info built by SystemUrlLauncher or make its start
 * fail. Log output is caught in a memory sink, so a test can assert both the result and the
 * message.
 */
using System.Runtime.InteropServices;
using Dashfire.Engine.Services;

namespace Dashfire.Engine.Tests.Services;

public sealed class AppServicesTests
{
    /// <summary>
    /// A valid web address with characters a shell would act on: a semicolon, ${IFS} and $(id). It
    /// must come through as plain text in one argument.
    /// </summary>
    private const string ShellTrap = "https://example.com/a;touch${IFS}/tmp/x$(id)";

    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();
    private readonly RecordingUrlLauncher _launcher = new();

    public AppServicesTests()
    {
        _log.AddSink(_sink);
    }

    /// <summary>
    /// Rows cover an empty string, file paths, other schemes, relative addresses, a missing host or
    /// slashes, spaces, line breaks and quotes, and market links that lack a details page with an
    /// id.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/tmp/x")]
    [InlineData("C:\\Windows\\System32\\calc.exe")]
    [InlineData("\\\\server\\share\\run.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("steam://run/1")]
    [InlineData("news/today.html")]
    [InlineData("https:no-slashes")]
    [InlineData("http://")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("https://example.com/\"quoted\"")]
    [InlineData("market://search?q=runner")]
    [InlineData("market://details")]
    [InlineData("market://details?id=")]
    [InlineData("market:details?id=com.example")]
    public void Addresses_that_are_not_web_or_store_links_are_refused_with_a_warning(string address)
    {
        var app = new AppServices(_log, _launcher, "com.example");

        Assert.False(app.OpenUrl(address));

        // Refusal happens before the launcher is called, and leaves exactly one log entry.
        Assert.Empty(_launcher.Launched);
        var entry = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
    }

    [Theory]
    [InlineData("https://example.com")]
    [InlineData("http://example.com/path?q=1&r=2#top")]
    [InlineData("HTTPS://Example.com/Case")]
    [InlineData(ShellTrap)]
    [InlineData("https://example.com/`id`|rm&x<y>z")]
    public void Web_addresses_reach_the_launcher_unchanged(string address)
    {
        var app = new AppServices(_log, _launcher, "com.example");

        Assert.True(app.OpenUrl(address));

        Assert.Equal([address], _launcher.Launched);
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// The id is unescaped and escaped again, so a%20b does not become a%2520b, and a%26evil%3D1
    /// stays one value rather than adding a parameter. Other parameters such as hl and referrer are
    /// dropped, and DETAILS/ counts as details.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.example.dashfire", "https://play.google.com/store/apps/details?id=com.example.dashfire")]
    [InlineData("market://DETAILS/?id=com.example", "https://play.google.com/store/apps/details?id=com.example")]
    [InlineData("market://details?hl=en&id=com.example&referrer=x", "https://play.google.com/store/apps/details?id=com.example")]
    [InlineData("market://details?id=a%20b", "https://play.google.com/store/apps/details?id=a%20b")]
    [InlineData("market://details?id=a%26evil%3D1", "https://play.google.com/store/apps/details?id=a%26evil%3D1")]
    [InlineData("market://details?id=$(id);x", "https://play.google.com/store/apps/details?id=%24%28id%29%3Bx")]
    public void Store_addresses_open_the_store_web_page_with_the_id_escaped(string address, string expected)
    {
        var app = new AppServices(_log, _launcher, "com.example");

        Assert.True(app.OpenUrl(address));

        Assert.Equal([expected], _launcher.Launched);
    }

    [Fact]
    public void A_launcher_that_throws_is_reported_not_passed_on()
    {
        var app = new AppServices(_log, new ThrowingLauncher(), "com.example");

        Assert.False(app.OpenUrl("https://example.com"));

        // The exception turns into a false result and an error entry that names the address.
        Assert.True(_sink.Contains(LogLevel.Error, "https://example.com"));
    }

    [Fact]
    public void Quit_is_only_a_request_the_host_reads()
    {
        var app = new AppServices(_log, _launcher, "com.example");
        Assert.False(app.QuitRequested);

        // Sets a flag and does not end the process; otherwise the test run would stop here.
        app.Quit();

        Assert.True(app.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Internet_reachability_asks_the_given_check_every_time(bool reachable)
    {
        var calls = 0;
        var app = new AppServices(_log, _launcher, "com.example", () =>
        {
            calls++;
            return reachable;
        });

        Assert.Equal(reachable, app.IsInternetReachable);
        Assert.Equal(reachable, app.IsInternetReachable);
        // Two reads make two calls, so the answer is not cached and can change while the game
        // runs.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_system_launcher_starts_its_handler_without_a_shell_and_passes_the_address_as_one_argument()
    {
        var startInfo = SystemUrlLauncher.CreateStartInfo(ShellTrap);

        Assert.False(startInfo.UseShellExecute);
        // Entries of ArgumentList reach the program as separate arguments without hand quoting.
        // Arguments has to stay empty, since a process cannot be started with both filled.
        Assert.Equal(ShellTrap, Assert.Single(startInfo.ArgumentList, a => a.Contains("example.com", StringComparison.Ordinal)));
        Assert.Empty(startInfo.Arguments);
        // On Windows another argument comes before the address, so the exact list is checked only
        // elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal([ShellTrap], startInfo.ArgumentList);
        }
    }

    /// <summary>
    /// Platform names are kept as strings and turned back with OSPlatform.Create, so all three
    /// commands can be checked on whichever system runs the tests.
    /// </summary>
    public static TheoryData<string, string, string[]> Platforms => new()
    {
        { OSPlatform.Linux.ToString(), "xdg-open", [ShellTrap] },
        { OSPlatform.OSX.ToString(), "/usr/bin/open", [ShellTrap] },
        { OSPlatform.Windows.ToString(), "rundll32.exe", ["url.dll,FileProtocolHandler", ShellTrap] },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Each_desktop_gets_a_direct_handler_command(string platform, string program, string[] arguments)
    {
        var startInfo = SystemUrlLauncher.CreateStartInfo(ShellTrap, OSPlatform.Create(platform));

        Assert.False(startInfo.UseShellExecute);
        // Compares the end of the name, which leaves room for a directory in front of the program.
        Assert.EndsWith(program, startInfo.FileName, StringComparison.Ordinal);
        Assert.Equal(arguments, startInfo.ArgumentList);
    }

    [Fact]
    public void A_missing_handler_is_a_warning_and_a_failed_open()
    {
        // The delegate replaces the way start info is built. A random file name that does not
        // exist makes the process start fail without opening a browser.
        var launcher = new SystemUrlLauncher(_log, address =>
        {
            var startInfo = SystemUrlLauncher.CreateStartInfo(address);
            startInfo.FileName = Path.Combine(Path.GetTempPath(), "dashfire-no-such-handler-" + Guid.NewGuid().ToString("N"));
            return startInfo;
        });

        var app = new AppServices(_log, launcher, "com.example");

        Assert.False(app.OpenUrl("https://example.com"));
        // A warning, unlike the error for a launcher that throws: SystemUrlLauncher deals with the
        // failed start itself and returns false.
        Assert.True(_sink.Contains(LogLevel.Warning, "https://example.com"));
    }

    /// <summary>
    /// Fails by exception instead of returning false, to exercise the catch in OpenUrl.
    /// </summary>
    private sealed class ThrowingLauncher : IUrlLauncher
    {
        public bool Launch(string address) => throw new InvalidOperationException("no browser");
    }
}
