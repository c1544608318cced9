using System.Diagnostics;
using System.Globalization;
using Dashfire.Engine.Services;

namespace Dashfire.Desktop;

/// <summary>
/// Where start-up time goes: with <c>DASHFIRE_STARTUP_TRACE=1</c> in the environment, each stage
/// of the way to the first frame prints one line on standard error, its time since the process
/// started and since the stage before. The process's start comes from the system in steps of
/// 10 ms; the stages after it are exact. Off, every call returns at once.
/// </summary>
internal sealed class StartupTimeline
{
    public const string EnvironmentVariable = "DASHFIRE_STARTUP_TRACE";

    private readonly TextWriter? _output;
    private readonly SystemClock _clock = new();
    private readonly double _processStartSeconds;
    private double _lastSeconds;

    private StartupTimeline(TextWriter? output)
    {
        _output = output;
        if (output is null)
        {
            return;
        }

        // The process ran for a while before our clock started: the runtime, then Main.
        var sinceProcessStart = (_clock.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
        _processStartSeconds = -sinceProcessStart;
        _lastSeconds = _processStartSeconds;
        Mark("Main entered");
    }

    public bool Enabled => _output is not null;

    /// <summary>On when the environment asks for it, writing to <paramref name="error"/>.</summary>
    public static StartupTimeline FromEnvironment(TextWriter error) =>
        new(Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } value && value != "0" ? error : null);

    public static StartupTimeline Off() => new(null);

    /// <summary>Notes that <paramref name="stage"/> has just ended.</summary>
    public void Mark(string stage)
    {
        if (_output is null)
        {
            return;
        }

        var now = _clock.RealtimeSeconds;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {(now - _processStartSeconds) * 1000.0,7:0.0} ms  (+{(now - _lastSeconds) * 1000.0,6:0.0} ms)  {stage}"));
        _lastSeconds = now;
    }

    /// <summary>Marks <paramref name="stage"/> only when <paramref name="condition"/> holds: the first frame's steps, say.</summary>
    public void MarkIf(bool condition, string stage)
    {
        if (condition)
        {
            Mark(stage);
        }
    }
}
