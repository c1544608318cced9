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

    /// <summary>This device's hashed identifier; a request's debug geography applies only when it lists this one.</summary>
    public string DeviceHashedId { get; init; } = DefaultDeviceHashedId;

    public const string DefaultDeviceHashedId = "5F2E8C1A9B7D4E3F60A1B2C3D4E5F607";
}
