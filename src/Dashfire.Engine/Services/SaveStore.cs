namespace Dashfire.Engine.Services;

/// <summary>
/// Game progress (best score, coins, unlocks) as integers by key, in its own file
/// so clearing settings never touches progress. Same guarantees as <see cref="PreferencesStore"/>.
/// </summary>
public sealed class SaveStore
{
    private readonly IntKeyValueFile _file;

    public SaveStore(string filePath, Log log)
        : this(IntKeyValueFile.Open(filePath, log))
    {
    }

    private SaveStore(IntKeyValueFile file)
    {
        _file = file;
    }

    /// <summary>A store that never touches disk.</summary>
    public static SaveStore InMemory(Log log) => new(IntKeyValueFile.InMemory(log));

    public int Load(string key, int defaultValue) => _file.TryGet(key, out var value) ? value : defaultValue;

    public void Save(string key, int value) => _file.Set(key, value);

    /// <summary>Waits until every change is on disk: changes are written behind, off the caller's thread.</summary>
    public void Flush() => _file.Flush();
}
