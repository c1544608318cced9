namespace Dashfire.Engine.Services.Consent;

/// <summary>How the local consent platform behaves.</summary>
public sealed record LocalConsentSettings
{
    /// <summary>The status every update reports, whatever the user chose before; null lets the platform decide.</summary>
    public ConsentStatus? ForcedStatus { get; init; }

    /// <summary>Real seconds from a request to its completion.</summary>
    public double LatencySeconds { get; init; } = 0.3d;

    /// <summary>Only the consent faults count here.</summary>
    public PlatformFaults Faults { get; init; }

    /// <summary>Whether the device itself is in the EEA when no debug geography says otherwise.</summary>
    public bool InEea { get; init; }
}
