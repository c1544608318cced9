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
        await using var game = Start(args, environment, ownDataFolder);
        return await game.ExitAsync();
    }

    /// <summary>Starts the game as <see cref="RunAsync"/> does and hands it back while it runs.</summary>
    public static RunningGame Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool ownDataFolder = true)
    {
        var dataFolder = new TempFolder();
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

        return new RunningGame(startInfo, string.Join(' ', argList), dataFolder, Timeout);
    }

    private static string FindGameAssembly() => DotnetHost.RecordedAssembly(typeof(GameProcess).Assembly, "DesktopGameAssembly");
}

/// <summary>
/// A game process still running: its output can be awaited line by line, and it can be asked
/// to end as a closed window ends it.
/// </summary>
internal sealed class RunningGame : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _description;
    private readonly TempFolder _dataFolder;
    private readonly TimeSpan _timeout;
    private readonly Lock _outputLock = new();
    private readonly System.Text.StringBuilder _output = new();
    private readonly Task<string> _error;
    private readonly TaskCompletionSource _outputClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private (string Text, TaskCompletionSource Seen)? _awaited;

    public RunningGame(ProcessStartInfo startInfo, string description, TempFolder dataFolder, TimeSpan timeout)
    {
        _description = description;
        _dataFolder = dataFolder;
        _timeout = timeout;
        _process = new Process { StartInfo = startInfo };
        _process.OutputDataReceived += (_, line) => OnOutputLine(line.Data);
        if (!_process.Start())
        {
            throw new InvalidOperationException($"Could not start {startInfo.FileName}.");
        }

        _process.BeginOutputReadLine();
        _error = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Waits until the game prints a line holding <paramref name="text"/>.</summary>
    public async Task WaitForOutputAsync(string text, TimeSpan within)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_outputLock)
        {
            if (_output.ToString().Contains(text, StringComparison.Ordinal))
            {
                return;
            }

            _awaited = (text, seen);
        }

        var first = await Task.WhenAny(seen.Task, _outputClosed.Task, Task.Delay(within));
        if (first != seen.Task)
        {
            var why = first == _outputClosed.Task ? "exited first" : $"did not print it within {within.TotalSeconds} s";
            throw new TimeoutException($"The game ({_description}) was to print \"{text}\" but {why}.\n{Snapshot()}");
        }
    }

    /// <summary>Sends the polite kill, which the game takes as a closed window.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Waits for the game to end by itself, killing it after the time limit.</summary>
    public async Task<GameRun> ExitAsync()
    {
        using var timeout = new CancellationTokenSource(_timeout);
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
            throw new TimeoutException($"The game ({_description}) did not exit within {_timeout.TotalSeconds} s; it was killed.\n{await ResultAsync()}");
        }

        return await ResultAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
        _dataFolder.Dispose();
    }

    private async Task<GameRun> ResultAsync()
    {
        // The exit is in; the last output lines follow it through the reader.
        await Task.WhenAny(_outputClosed.Task, Task.Delay(TimeSpan.FromSeconds(5)));
        var error = await Task.WhenAny(_error, Task.Delay(TimeSpan.FromSeconds(5))) == _error ? await _error : "";
        lock (_outputLock)
        {
            return new GameRun(_process.ExitCode, _output.ToString(), error);
        }
    }

    private string Snapshot()
    {
        lock (_outputLock)
        {
            return $"--- stdout so far:\n{_output}---";
        }
    }

    private void OnOutputLine(string? line)
    {
        if (line is null)
        {
            _outputClosed.TrySetResult();
            return;
        }

        lock (_outputLock)
        {
            _output.Append(line).Append('\n');
            if (_awaited is { } awaited && line.Contains(awaited.Text, StringComparison.Ordinal))
            {
                awaited.Seen.TrySetResult();
                _awaited = null;
            }
        }
    }
}
