namespace Dashfire.Engine.Services;

/// <summary>Hands an already vetted address to whatever opens it; <see cref="AppServices"/> does the vetting.</summary>
public interface IUrlLauncher
{
    /// <summary>Hands the address over; false when no handler could be started.</summary>
    bool Launch(string address);
}
