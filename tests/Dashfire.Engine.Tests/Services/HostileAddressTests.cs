/*
 * Checks that addresses which could mislead a player are refused before they reach the launcher,
 * and that the program opening links is looked up by full path. The address cases go through
 * AppServices with a log sink and a recording launcher, so both the refusal and its reason can be
 * read. The handler cases call SystemUrlLauncher directly and start no process.
 */
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Services;

/// <summary>Addresses built to fool the eye or the handler, each refused with the reason in the warning.</summary>
public sealed class HostileAddressTests
{
    /// <summary>
    /// Each row pairs an address with a fragment of the expected warning, not its full text, so the
    /// wording around it can change. A new kind of trick needs its own row here.
    /// </summary>
    public static TheoryData<string, string> HostileAddresses => new()
    {
        // Direction overrides make "https://example.com/‮gpj.exe" read as a picture.
        { "https://example.com/\u202Egpj.exe", "direction" },
        { "https://example.com/\u202Dx", "direction" },
        { "https://example.com/\u2066x\u2069", "direction" },
        { "https://example.com/\u200Fx", "direction" },
        { "https://exa\u200Bmple.com", "invisible" },
        { "https://example.com/\u200Dx", "invisible" },
        { "https://example.com/\u2060x", "invisible" },
        { "https://\uFEFFexample.com", "invisible" },
        { "https://example.com/\u00ADx", "invisible" },
        // Cyrillic а and е in place of Latin letters.
        { "https://\u0430pple.com", "outside plain ASCII" },
        { "https://exampl\u0435.com/login", "outside plain ASCII" },
        { "https://example.com/caf\u00E9", "outside plain ASCII" },
        { "https://ｅxample.com", "outside plain ASCII" },
        { "https://xn--pple-43d.com", "xn--" },
        { "https://login.xn--80ak6aa92e.com/", "xn--" },
        { "https://example.com/\u0007bell", "control" },
        { "https://example.com/\u0085next", "control" },
    };

    [Theory]
    [MemberData(nameof(HostileAddresses))]
    public void Deceptive_addresses_are_refused_naming_the_trick(string address, string reason)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var launcher = new RecordingUrlLauncher();

        Assert.False(new AppServices(log, launcher, "com.example").OpenUrl(address));

        Assert.Empty(launcher.Launched);
        // Single also fails on a second entry, so one refusal must give one warning.
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(reason, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_system_handler_is_found_by_full_path_and_never_in_the_working_folder()
    {
        using var folder = new TempFolder();
        var system = Directory.CreateDirectory(folder.PathOf("system-bin")).FullName;
        // The file is empty and is not marked executable, so the lookup has to go by the file's
        // presence alone.
        File.WriteAllText(Path.Combine(system, "xdg-open"), "");
        // The usable folder comes last, behind an empty entry, two relative ones and a folder that
        // was never created. The lookup must skip all four instead of resolving any against the
        // working folder.
        var searchPath = string.Join(Path.PathSeparator, ["", ".", "bin", folder.PathOf("empty"), system]);

        Assert.Equal(Path.Combine(system, "xdg-open"), SystemUrlLauncher.FindOnSystemPath("xdg-open", searchPath));
        // With no usable entry the result is still a full path. A bare name would leave the search
        // to whatever starts the process.
        Assert.True(Path.IsPathFullyQualified(SystemUrlLauncher.FindOnSystemPath("xdg-open", ".")));
        Assert.True(Path.IsPathFullyQualified(SystemUrlLauncher.FindOnSystemPath("xdg-open", null)));
    }

    [SkippableFact]
    public void On_linux_the_start_info_names_the_handler_by_its_full_path()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "xdg-open is the Linux handler");

        var startInfo = SystemUrlLauncher.CreateStartInfo("https://example.com", System.Runtime.InteropServices.OSPlatform.Linux);

        Assert.True(Path.IsPathFullyQualified(startInfo.FileName), startInfo.FileName);
        // The address must be one whole entry in the argument list, so it is not split or quoted
        // again.
        Assert.Equal(["https://example.com"], startInfo.ArgumentList);
    }
}
