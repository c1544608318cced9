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

    public static TheoryData<string, LevelRunResult, int, string> LosingTracks => new()
    {
        // track, how it ends, falls, what the report says (a pattern)
        // The near deck of the gap chunk ends 22 into it; the start chunk before it is 60 long.
        { "Bare Gap", LevelRunResult.Fell, 1, @"^ran off the deck at z 8[2-4](\.\d)?, x -?\d+(\.\d)?: no floor under the character and no jump$" },
        { "Stone Wall", LevelRunResult.Lost, 0, @"^lost: the character's health ran out at z 1[01]\d(\.\d)?$" },
        { "Faulty Chunk", LevelRunResult.Error, 0, @"^logged an error: StartWindow on 'Faulty Chunk/Stray Window' has no Animator" },
    };

    [Theory]
    [MemberData(nameof(LosingTracks))]
    public void A_track_that_cannot_be_won_fails_saying_what_happened_and_where(string track, LevelRunResult result, int falls, string problem)
    {
        var report = _tracks.Levels.Play(track);

        Assert.Equal(result, report.Result);
        Assert.False(report.Passed);
        Assert.Equal(falls, report.Falls);
        Assert.Matches(problem, report.Problem);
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
        public FixtureLevels Levels { get; } = new("Gap Jump", "Middle Stone", "Fight", "Bare Gap", "Stone Wall", "Faulty Chunk", "Short Clock");

        public void Dispose() => Levels.Dispose();
    }
}
