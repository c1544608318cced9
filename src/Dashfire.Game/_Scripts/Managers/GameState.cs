namespace Dashfire.Game;

/// <summary>The stage of the run.</summary>
public enum GameState
{
    /// <summary>Running the track, steering, jumping and flying.</summary>
    RunnerStage = 0,

    /// <summary>Standing off enemy waves.</summary>
    FightStage = 1,
}
