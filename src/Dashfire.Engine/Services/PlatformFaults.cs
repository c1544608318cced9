namespace Dashfire.Engine.Services;

/// <summary>Failures the local advertising and consent platforms can be told to produce, to see every error path.</summary>
[Flags]
public enum PlatformFaults
{
    None = 0,

    /// <summary>Every show of a full-screen advertisement fails.</summary>
    AdShow = 1 << 0,

    /// <summary>The ad inspector does not open and reports an error.</summary>
    AdInspector = 1 << 1,

    /// <summary>The consent information update fails.</summary>
    ConsentUpdate = 1 << 2,

    /// <summary>Loading the consent form fails.</summary>
    ConsentLoad = 1 << 3,

    /// <summary>Showing the consent form fails.</summary>
    ConsentShow = 1 << 4,

    /// <summary>No consent form is available for this user.</summary>
    ConsentNoForm = 1 << 5,
}
