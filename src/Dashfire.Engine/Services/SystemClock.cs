using System.Diagnostics;

namespace Dashfire.Engine.Services;

/// <summary>The real clocks. Everything else asks an <see cref="IClock"/> so tests can stand in for time.</summary>
public sealed class SystemClock : IClock
{
    // This type is the one place allowed to read the machine's clocks; the banned-API
    // rule keeps every other caller going through IClock.
#pragma warning disable RS0030
    private readonly long _startTimestamp = Stopwatch.GetTimestamp();

    public DateTime UtcNow => DateTime.UtcNow;

    public double RealtimeSeconds => Stopwatch.GetElapsedTime(_startTimestamp).TotalSeconds;
#pragma warning restore RS0030
}
