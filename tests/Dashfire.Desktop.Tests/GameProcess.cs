using System.Diagnostics;
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary>What one run of the game printed, and how it ended.</summary>
internal sealed record GameRun(int ExitCode, string Output, string Error)
{
    // The ads controller writes these short trace lines at error level on an ordinary start.
    private static readonly string[] AdTraceLines =
        ["[error] Request_rewardedAd", "[error] Request_Interstitials1", "[error] Request_Banner1", "[error] loadbanner", "[error] loadinter", "[error] bannerView"];

    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Standard error without the ads controller's trace lines, one line per entry.</summary>
    public string ErrorBesidesAdTraces => string.Join('\n', ErrorLines.Where(line => !AdTraceLines.Contains(line)));

    public override string ToString() => $"exit code {ExitCode}\n--- stdout:\n{Output}--- stderr:\n{Error}---";
}

/// <summary>
/// Starts the built game as a process of its own: raylib must be driven from the thread that
/// opened its window, which a test runner's thread pool cannot promise.
/// </summary>
internal static class GameProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>Environment changes that leave the game with no display to open a window on.</summary>
    public static readonly IReadOnlyDictionary<string, string?> NoDisplay = new Dictionary<string, string?>
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
    };

    public static string GameAssembly { get; } = FindGameAssembly();

    /// <summary>
    /// Runs the game with <paramref name="args"/> and a fresh data folder of its own (unless the
    /// arguments name one, or <paramref name="ownDataFolder"/> is false). <paramref name="environment"/>
    /// sets variables; a null value removes one.
    /// </summary>
    public static async Task<GameRun> RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool ownDataFolder = true)
    {
        using var dataFolder = new TempFolder();
        var startInfo = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        startInfo.ArgumentList.Add(GameAssembly);
        var argList = args.ToList();
        if (ownDataFolder && !argList.Contains("--data-dir"))
        {
            startInfo.ArgumentList.Add("--data-dir");
            startInfo.ArgumentList.Add(dataFolder.FullPath);
        }

        foreach (var arg in argList)
        {
            startInfo.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                startInfo.Environment.Remove(name);
            }
            else
            {
                startInfo.Environment[name] = value;
            }
        }

        using var process = Process.Start(startInfo)
            ?? throw new InvalidOperationException($"Could not start {startInfo.FileName}.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            var stuck = new GameRun(process.ExitCode, await output, await error);
            throw new TimeoutException($"The game ({string.Join(' ', argList)}) did not exit within {Timeout.TotalSeconds} s; it was killed.\n{stuck}");
        }

        return new GameRun(process.ExitCode, await output, await error);
    }

    private static string FindGameAssembly() => DotnetHost.RecordedAssembly(typeof(GameProcess).Assembly, "DesktopGameAssembly");
}
