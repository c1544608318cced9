namespace Dashfire.Engine.Services;

/// <summary>Hands an already vetted address to whatever opens it; <see cref="AppServices"/> does the vetting.</summary>
public interface IUrlLauncher
{
    void Launch(string address);
}
