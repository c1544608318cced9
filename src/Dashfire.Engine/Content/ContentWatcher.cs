namespace Dashfire.Engine.Content;

/// <summary>
/// Watches the content folder (every <c>*.json</c>, subfolders too) for edits. Its events arrive on
/// another thread and only raise a flag; the main thread takes the flag once per frame.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    private readonly FileSystemWatcher _watcher;
    private int _changed;
    private Exception? _failure;

    /// <exception cref="ArgumentException">The folder does not exist.</exception>
    public ContentWatcher(string contentFolder)
    {
        _watcher = new FileSystemWatcher(Path.GetFullPath(contentFolder), "*.json")
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += (_, _) => MarkChanged();
        _watcher.Created += (_, _) => MarkChanged();
        _watcher.Deleted += (_, _) => MarkChanged();
        _watcher.Renamed += (_, _) => MarkChanged();
        _watcher.Error += (_, e) => OnError(e.GetException());
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Whether a file changed since the last call; clears the flag.</summary>
    public bool TakeChange() => Interlocked.Exchange(ref _changed, 0) == 1;

    /// <summary>The watcher's last failure (such as a full event buffer) since the last call, or null.</summary>
    public Exception? TakeFailure() => Interlocked.Exchange(ref _failure, null);

    internal void MarkChanged() => Interlocked.Exchange(ref _changed, 1);

    // A full buffer loses events; reload anyway so nothing stays stale, and let the main thread say so.
    private void OnError(Exception exception)
    {
        Interlocked.Exchange(ref _failure, exception);
        MarkChanged();
    }

    public void Dispose() => _watcher.Dispose();
}
