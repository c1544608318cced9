namespace Dashfire.Engine.Services;

public interface IAppServices
{
    /// <summary>Asks the host to stop after the current frame.</summary>
    void Quit();

    /// <summary>Whether <see cref="Quit"/> was called; the host loop stops when it is.</summary>
    bool QuitRequested { get; }

    /// <summary>Opens a web or store address; returns false when the address was refused.</summary>
    bool OpenUrl(string address);

    string ApplicationId { get; }

    bool IsInternetReachable { get; }
}
