namespace Dashfire.Engine.Services;

public interface IAppServices
{
    /// <summary>Asks the host to stop after the current frame.</summary>
    void Quit();

    /// <summary>Opens a web or store address; returns false when the address was refused.</summary>
    bool OpenUrl(string address);

    string ApplicationId { get; }

    bool IsInternetReachable { get; }
}
