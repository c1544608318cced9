namespace Dashfire.Game;

/// <summary>How a bot run of a level ended.</summary>
public enum LevelRunResult
{
    /// <summary>The character reached the portal.</summary>
    Won,

    /// <summary>A level that draws random chunks, played for its length without a fault.</summary>
    Survived,

    /// <summary>The character's health ran out.</summary>
    Lost,

    /// <summary>The character fell off the track (the level reloaded) or ran on with no deck under it.</summary>
    Fell,

    /// <summary>The run went on past twice the level's designed length.</summary>
    TooLong,

    /// <summary>The game logged an error during the run.</summary>
    Error,

    /// <summary>The level's scene did not load.</summary>
    NotLoaded,
}

/// <summary>One row of the level check: a level played by the bot, and what became of it.</summary>
/// <param name="Level">The level's scene name.</param>
/// <param name="Result">How the run ended.</param>
/// <param name="GameSeconds">Game time from the level's start to the end of the run.</param>
/// <param name="DesignedSeconds">The level's designed length.</param>
/// <param name="Coins">Coins the run put in the wallet.</param>
/// <param name="HealthLeft">The character's health at the end.</param>
/// <param name="Fights">Fights the run went through.</param>
/// <param name="Falls">Falls off the track.</param>
/// <param name="Problem">What went wrong, where; null for a clean run.</param>
public sealed record LevelRunReport(
    string Level,
    LevelRunResult Result,
    double GameSeconds,
    float DesignedSeconds,
    int Coins,
    float HealthLeft,
    int Fights,
    int Falls,
    string? Problem)
{
    /// <summary>A run the level check accepts.</summary>
    public bool Passed => Result is LevelRunResult.Won or LevelRunResult.Survived;
}
