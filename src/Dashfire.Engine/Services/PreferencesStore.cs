namespace Dashfire.Engine.Services;

/// <summary>
/// Player settings (volume, controls, seen tutorials) as integers by key. Every
/// change is written straight to disk; a damaged file is kept aside and the
/// defaults are used, so a bad write never locks a player out of the game.
/// </summary>
public sealed class PreferencesStore
{
    private readonly IntKeyValueFile _file;

    public PreferencesStore(string filePath, Log log)
        : this(IntKeyValueFile.Open(filePath, log))
    {
    }

    private PreferencesStore(IntKeyValueFile file)
    {
        _file = file;
    }

    /// <summary>A store that never touches disk.</summary>
    public static PreferencesStore InMemory(Log log) => new(IntKeyValueFile.InMemory(log));

    public int GetInt(string key, int defaultValue = 0) => _file.TryGet(key, out var value) ? value : defaultValue;

    public bool HasKey(string key) => _file.Contains(key);

    public void SetInt(string key, int value) => _file.Set(key, value);

    public void DeleteKey(string key) => _file.Remove(key);

    /// <summary>Waits until every change is on disk: changes are written behind, off the caller's thread.</summary>
    public void Flush() => _file.Flush();
}
