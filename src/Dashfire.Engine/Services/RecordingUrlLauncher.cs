namespace Dashfire.Engine.Services;

/// <summary>Opens nothing; remembers each address so tests can check what would have been opened.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<string> _launched = [];

    public IReadOnlyList<string> Launched => _launched;

    public bool Launch(string address)
    {
        _launched.Add(address);
        return true;
    }
}
