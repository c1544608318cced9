namespace Dashfire.Engine.Services;

public interface IClock
{
    /// <summary>Calendar time, for timestamps and daily rewards; it can jump when the user changes it.</summary>
    DateTime UtcNow { get; }

    /// <summary>Monotonic seconds since the clock started; use it to measure durations.</summary>
    double RealtimeSeconds { get; }
}
