namespace Dashfire.Engine.Time;

/// <summary>
/// Frame and fixed-step time. Game time is real time times <see cref="TimeScale"/>; one frame never
/// counts for more than <see cref="MaximumDeltaTime"/> so a hitch never becomes a jump.
/// </summary>
public sealed class GameTime
{
    public const float FixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 1f / 3f;

    // Fixed steps run while this much game time is still owed; the epsilon stops float dust from
    // skipping a step that is due.
    private const double StepEpsilon = 1e-7;

    private float _timeScale = 1f;
    private double _accumulator;
    private float _frameDeltaTime;

    /// <summary>Game seconds of the current frame, or the fixed step while physics steps run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDeltaTime;

    /// <summary>Real seconds of the current frame (capped like game time), whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the world started, uncapped and unscaled.</summary>
    public double RealTimeSinceStart { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>0 stops game time, 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void BeginFrame(float realDeltaSeconds)
    {
        var real = float.IsFinite(realDeltaSeconds) ? Math.Max(0f, realDeltaSeconds) : 0f;
        RealTimeSinceStart += real;
        UnscaledDeltaTime = Math.Min(real, MaximumDeltaTime);
        _frameDeltaTime = UnscaledDeltaTime * _timeScale;
        TimeSinceStart += _frameDeltaTime;
        _accumulator += _frameDeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one fixed step (0.02 s of game time) from the accumulated game time, if one is owed.</summary>
    internal bool TryTakeFixedStep()
    {
        if (_accumulator + StepEpsilon < FixedDeltaTime)
        {
            return false;
        }

        _accumulator -= FixedDeltaTime;
        return true;
    }
}
