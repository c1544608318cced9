namespace Dashfire.Game.Tests.Autoplay;

/// <summary>The bot on small tracks that each ask one thing of it, played to their end the way the level check plays them.</summary>
public sealed class AutoplayFixtureTests : IClassFixture<AutoplayFixtureTests.Tracks>
{
    private readonly Tracks _tracks;

    public AutoplayFixtureTests(Tracks tracks) => _tracks = tracks;

    public static TheoryData<string, int, bool> WinnableTracks => new()
    {
        // track, fights on it, whether it can be run without a scratch
        { "Gap Jump", 0, true },
        { "Middle Stone", 0, true },
        { "Fight", 1, false },
    };

    [Theory]
    [MemberData(nameof(WinnableTracks))]
    public void The_bot_wins_a_track_it_can_win(string track, int fights, bool unhurt)
    {
        var report = _tracks.Levels.Play(track);

        Assert.True(report.Result == LevelRunResult.Won, $"{track}: {report}");
        Assert.Null(report.Problem);
        Assert.Equal(0, report.Falls);
        Assert.Equal(fights, report.Fights);
        Assert.True(unhurt ? report.HealthLeft == 100f : report.HealthLeft > 0f, $"{track}: {report.HealthLeft} health left");
        Assert.InRange(report.GameSeconds, 1.0, report.DesignedSeconds * LevelRun.AllowedLengths);
    }

    [Fact]
    public void A_gap_with_no_trampoline_is_a_fall_that_says_where()
    {
        var report = _tracks.Levels.Play("Bare Gap");

        Assert.Equal(LevelRunResult.Fell, report.Result);
        Assert.False(report.Passed);
        Assert.Equal(1, report.Falls);
        // The near deck of the gap chunk ends 22 into it; the start chunk before it is 60 long.
        Assert.Matches(@"^ran off the deck at z 8[2-4](\.\d)?, x -?\d+(\.\d)?: no floor under the character and no jump$", report.Problem);
    }

    [Fact]
    public void A_run_past_twice_its_designed_length_is_too_long_even_when_it_could_still_be_won()
    {
        var report = _tracks.Levels.Play("Short Clock");

        Assert.Equal(LevelRunResult.TooLong, report.Result);
        Assert.Equal(2f, report.DesignedSeconds);
        Assert.InRange(report.GameSeconds, 4.0, 4.1);
        Assert.StartsWith("still running after 4 s, twice its designed 2 s", report.Problem);
    }

    /// <summary>One content folder with every fixture track, shared by the tests of this class.</summary>
    public sealed class Tracks : IDisposable
    {
        public FixtureLevels Levels { get; } = new("Gap Jump", "Middle Stone", "Fight", "Bare Gap", "Short Clock");

        public void Dispose() => Levels.Dispose();
    }
}
