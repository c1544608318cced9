using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dashfire.Engine.Services;

/// <summary>
/// Opens addresses with the desktop's default handler. No shell is involved: the
/// address is one argument of a directly started program, so characters like
/// <c>;</c>, <c>$(...)</c> or backticks are never interpreted as commands.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    private readonly Log _log;
    private readonly Func<string, ProcessStartInfo> _createStartInfo;

    public SystemUrlLauncher(Log log)
        : this(log, CreateStartInfo)
    {
    }

    // Lets tests point the launcher at a program that does not exist.
    internal SystemUrlLauncher(Log log, Func<string, ProcessStartInfo> createStartInfo)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _createStartInfo = createStartInfo;
    }

    public static ProcessStartInfo CreateStartInfo(string address) => CreateStartInfo(address, CurrentPlatform());

    internal static ProcessStartInfo CreateStartInfo(string address, OSPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(address);
        ProcessStartInfo startInfo;
        if (platform == OSPlatform.Windows)
        {
            // A full path, so a rundll32.exe dropped in the working folder is never picked up.
            var rundll = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.System), "rundll32.exe");
            startInfo = new ProcessStartInfo(rundll) { ArgumentList = { "url.dll,FileProtocolHandler" } };
        }
        else if (platform == OSPlatform.OSX)
        {
            startInfo = new ProcessStartInfo("/usr/bin/open");
        }
        else
        {
            startInfo = new ProcessStartInfo(FindOnSystemPath("xdg-open", Environment.GetEnvironmentVariable("PATH")));
        }

        startInfo.UseShellExecute = false;
        startInfo.ArgumentList.Add(address);
        return startInfo;
    }

    /// <summary>
    /// The full path of a program in the absolute folders of <paramref name="searchPath"/>. A bare name
    /// would let .NET pick up a program of that name from the working folder first, and relative or
    /// empty PATH entries mean the working folder too, so both are skipped.
    /// </summary>
    internal static string FindOnSystemPath(string program, string? searchPath)
    {
        foreach (var folder in (searchPath ?? "").Split(Path.PathSeparator))
        {
            if (Path.IsPathFullyQualified(folder) && File.Exists(Path.Combine(folder, program)))
            {
                return Path.Combine(folder, program);
            }
        }

        // Not installed: starting this fails and the launch logs a warning.
        return Path.Combine("/usr/bin", program);
    }

    public bool Launch(string address)
    {
        try
        {
            // Not waited for: the handler lives on after the game has moved on.
            using var process = Process.Start(_createStartInfo(address));
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open {address}: {ex.Message}");
            return false;
        }
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
