using System.Diagnostics;

namespace Dashfire.Desktop.Tests;

/// <summary>
/// An X server of the test's own (Xvfb) with the options a case needs, such as one without GLX.
/// It picks a free display number itself and says which; disposing it stops the server.
/// </summary>
internal sealed class VirtualDisplay : IAsyncDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly Process _server;

    private VirtualDisplay(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Display { get; }

    /// <summary>Starts Xvfb with <paramref name="options"/>; skips the test when Xvfb is not installed.</summary>
    public static async Task<VirtualDisplay> StartAsync(params string[] options)
    {
        var path = FindOnPath("Xvfb");
        Skip.If(path is null, "Xvfb is not installed; the tests of unusable displays need it to make one.");
        var startInfo = new ProcessStartInfo(path!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server writes the display number it took to this descriptor once it accepts clients.
        foreach (var option in (string[])["-displayfd", "1", "-nolisten", "tcp", .. options])
        {
            startInfo.ArgumentList.Add(option);
        }

        var server = Process.Start(startInfo) ?? throw new InvalidOperationException($"Could not start {path}.");
        _ = server.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(StartTimeout);
        var number = await server.StandardOutput.ReadLineAsync(timeout.Token);
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            throw new InvalidOperationException($"Xvfb {string.Join(' ', options)} did not say which display it took.");
        }

        return new VirtualDisplay(server, ":" + number.Trim());
    }

    public async ValueTask DisposeAsync()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
        }

        await _server.WaitForExitAsync();
        _server.Dispose();
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}
