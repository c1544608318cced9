namespace Dashfire.Desktop;

/// <summary>A run's end: after a number of frames, after an amount of game time, or none.</summary>
internal readonly record struct RunLimit(int? Frames, double? GameSeconds)
{
    public static RunLimit None => default;

    public bool IsNone => Frames is null && GameSeconds is null;

    // The same tolerance as the headless host, so both stop on the same frame.
    public bool IsReached(int framesRun, double gameSecondsRun) =>
        framesRun >= Frames || gameSecondsRun + 1e-9 >= GameSeconds;
}
