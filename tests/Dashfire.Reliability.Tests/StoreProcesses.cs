using System.Diagnostics;
using Dashfire.Testing;

namespace Dashfire.Reliability.Tests;

/// <summary>The store writer and the game, started as processes of their own.</summary>
internal static class StoreProcesses
{
    public static string StoreWriter { get; } = DotnetHost.RecordedAssembly(typeof(StoreProcesses).Assembly, "StoreWriterAssembly");

    public static string Game { get; } = DotnetHost.RecordedAssembly(typeof(StoreProcesses).Assembly, "DesktopGameAssembly");

    public static Process Start(string assembly, params string[] args) =>
        Process.Start(DotnetHost.StartInfo(assembly, args)) ?? throw new InvalidOperationException($"Could not start {assembly}.");

    /// <summary>Waits for a line of output that passes <paramref name="match"/>; false when the process ends or the time runs out.</summary>
    public static async Task<bool> WaitForLineAsync(Process process, Func<string, bool> match, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            while (await process.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
            {
                if (match(line))
                {
                    return true;
                }
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }

        return false;
    }

    public static void KillAndWait(Process process)
    {
        if (!process.HasExited)
        {
            // SIGKILL on Unix: no clean-up of any kind runs.
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
    }
}
