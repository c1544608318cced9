namespace Dashfire.Engine.Services;

/// <summary>
/// Holds a data folder for one game process. Two games writing the same stores would each
/// overwrite the other's changes, so the second one is refused while the first holds the lock;
/// the lock goes with the process, also when it is killed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file inside the data folder; it holds no data.</summary>
    public const string FileName = "dashfire.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock, or says why it cannot (another game holds it, or the folder is unusable).</summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var path = Path.Combine(folder, FileName);
        if (new FileInfo(path).LinkTarget is { } target)
        {
            // Opening it would create or lock whatever the link names, outside the folder.
            problem = $"the lock file \"{path}\" is a link (to \"{target}\"); remove it";
            return null;
        }

        try
        {
            // An exclusive share is an advisory lock on Unix as well (flock), released by the kernel on exit.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = "";
            return new DataFolderLock(file);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"another Dashfire is using the data folder \"{folder}\"; close it first, or give this one a folder of its own with --data-dir";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder \"{folder}\": {ex.Message}";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
