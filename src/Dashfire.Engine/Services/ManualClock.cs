namespace Dashfire.Engine.Services;

/// <summary>A clock that only moves when told to, for tests and replays.</summary>
public sealed class ManualClock : IClock
{
    private DateTime _utcNow;

    public ManualClock()
        : this(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc))
    {
    }

    public ManualClock(DateTime utcNow)
    {
        UtcNow = utcNow;
    }

    /// <summary>Setting it does not move <see cref="RealtimeSeconds"/>, just as changing the system date does not.</summary>
    public DateTime UtcNow
    {
        get => _utcNow;
        set => _utcNow = value.Kind switch
        {
            DateTimeKind.Local => value.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(value, DateTimeKind.Utc),
            _ => value,
        };
    }

    public double RealtimeSeconds { get; private set; }

    /// <summary>Moves both clocks forward. Realtime never runs backwards, so negative steps are refused.</summary>
    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Time only moves forward by a finite amount.");
        }

        RealtimeSeconds += seconds;
        _utcNow = _utcNow.AddSeconds(seconds);
    }
}
