namespace Dashfire.Engine.Services.Advertising;

/// <summary>How the local advertising platform behaves: how often it fills, how long it takes, what fails.</summary>
public sealed record LocalAdSettings
{
    /// <summary>The share of loads that return an advertisement, 0 to 1.</summary>
    public double FillRate { get; init; } = 1d;

    /// <summary>Real seconds from a load or initialisation request to its completion.</summary>
    public double LatencySeconds { get; init; } = 0.5d;

    /// <summary>Real seconds before a full-screen advertisement offers its close button.</summary>
    public double CloseDelaySeconds { get; init; } = 5d;

    /// <summary>Real seconds a rewarded view must be watched to pay its reward.</summary>
    public double RewardedViewSeconds { get; init; } = 10d;

    /// <summary>The amount a rewarded view pays.</summary>
    public double RewardAmount { get; init; } = 10d;

    public PlatformFaults Faults { get; init; }

    /// <summary>
    /// Whether a full-screen advertisement closes itself once it may (a rewarded view once watched to its
    /// end), for runs with nobody at the screen to press close.
    /// </summary>
    public bool CloseByItself { get; init; }

    /// <summary>Seed of the generator that decides which loads fill.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Throws when a value is out of its range.</summary>
    public LocalAdSettings Validated()
    {
        if (!(FillRate is >= 0d and <= 1d))
        {
            throw new ArgumentOutOfRangeException(nameof(FillRate), FillRate, "The fill rate is a share from 0 to 1.");
        }

        NonNegative(LatencySeconds, nameof(LatencySeconds));
        NonNegative(CloseDelaySeconds, nameof(CloseDelaySeconds));
        NonNegative(RewardedViewSeconds, nameof(RewardedViewSeconds));
        NonNegative(RewardAmount, nameof(RewardAmount));
        return this;
    }

    private static void NonNegative(double value, string name)
    {
        if (!(value >= 0d) || !double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "Expected a finite value of 0 or more.");
        }
    }
}
