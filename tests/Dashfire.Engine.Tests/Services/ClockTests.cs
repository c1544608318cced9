/*
 * Checks a hand-driven clock and the system clock. The manual clock keeps a calendar and a count
 * of realtime seconds: advancing moves both by the same amount, while setting the calendar touches
 * nothing else. The system clock is checked only for what holds on any machine: UTC, a start near
 * zero and no step back.
 */
using Dashfire.Engine.Services;

namespace Dashfire.Engine.Tests.Services;

public sealed class ClockTests
{
    [Fact]
    public void Advancing_a_manual_clock_moves_calendar_and_realtime_together()
    {
        var start = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        var clock = new ManualClock(start);

        clock.Advance(1.5);
        clock.Advance(0.25);

        // Both steps and their sum are exact in binary (1.5 + 0.25 = 1.75), so no tolerance is
        // needed.
        Assert.Equal(1.75, clock.RealtimeSeconds);
        Assert.Equal(start.AddMilliseconds(1750), clock.UtcNow);
    }

    [Fact]
    public void Setting_the_calendar_leaves_realtime_alone()
    {
        var clock = new ManualClock();
        clock.Advance(2);

        clock.UtcNow = new DateTime(1999, 12, 31, 23, 59, 59, DateTimeKind.Utc);

        Assert.Equal(2, clock.RealtimeSeconds);
        Assert.Equal(new DateTime(1999, 12, 31, 23, 59, 59, DateTimeKind.Utc), clock.UtcNow);
    }

    [Fact]
    public void A_manual_clock_always_reports_utc()
    {
        var clock = new ManualClock(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Unspecified));

        // DateTime equality compares ticks and ignores Kind, so Kind needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc), clock.UtcNow);
    }

    [Theory]
    [InlineData(-0.001)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_manual_clock_refuses_to_run_backwards_or_forever(double seconds)
    {
        var clock = new ManualClock();

        // NaN fails ordering comparisons, so a plain test for "below zero" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(seconds));
        Assert.Equal(0, clock.RealtimeSeconds);
    }

    [Fact]
    public void The_system_clock_reports_utc_and_realtime_from_zero_that_never_goes_back()
    {
        var clock = new SystemClock();

        var previous = clock.RealtimeSeconds;
        Assert.InRange(previous, 0, 60);
        for (var i = 0; i < 1_000; i++)
        {
            var now = clock.RealtimeSeconds;
            // Two reads can fall on the same timer tick, so equal values pass.
            Assert.True(now >= previous);
            previous = now;
        }

        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
    }
}
