using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Services;

public enum StoreKind
{
    Preferences,
    Saves,
}

/// <summary>
/// One face over both stores so every file guarantee is checked against each of them.
/// Owns a temp folder and a log that records what the store reported.
/// </summary>
internal sealed class IntStoreFixture : IDisposable
{
    private readonly StoreKind _kind;
    private Func<string, int, int> _get = (_, fallback) => fallback;
    private Action<string, int> _set = (_, _) => { };
    private Action _flush = () => { };

    public IntStoreFixture(StoreKind kind, string fileName = "store.json")
    {
        _kind = kind;
        Log.AddSink(Sink);
        FilePath = Folder.PathOf(fileName);
    }

    public TempFolder Folder { get; } = new();

    public MemoryLogSink Sink { get; } = new();

    public Log Log { get; } = new();

    public string FilePath { get; set; }

    /// <summary>Opens a new store instance on <see cref="FilePath"/>, as a restart of the game would (the last one's writes finished).</summary>
    public IntStoreFixture Open()
    {
        _flush();
        if (_kind == StoreKind.Preferences)
        {
            var store = new PreferencesStore(FilePath, Log);
            _get = (key, fallback) => store.GetInt(key, fallback);
            _set = store.SetInt;
            _flush = store.Flush;
        }
        else
        {
            var store = new SaveStore(FilePath, Log);
            _get = store.Load;
            _set = store.Save;
            _flush = store.Flush;
        }

        return this;
    }

    public int Get(string key, int fallback = -1) => _get(key, fallback);

    /// <summary>Sets a value and waits for its write, as the checks that follow read the file or the log.</summary>
    public void Set(string key, int value)
    {
        _set(key, value);
        _flush();
    }

    public void Dispose() => Folder.Dispose();
}
