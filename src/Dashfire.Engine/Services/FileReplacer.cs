using System.Globalization;

namespace Dashfire.Engine.Services;

/// <summary>
/// Writes a whole new file in place of another: into a temporary file of its own beside it, created
/// new so a link planted under that name is never followed, flushed, then renamed over the old one
/// and the folder flushed. A crash, a full disk or a second writer never leaves a torn file; a
/// failure throws with the old file as it was and no temporary file left behind.
/// </summary>
public static class FileReplacer
{
    public const string TempSuffix = ".tmp";

    /// <summary>The temporary name for <paramref name="path"/>: the process id first, so a later start can tell whose it was.</summary>
    public static string TempPathFor(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}{TempSuffix}";

    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(write);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            temp = TempPathFor(path);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            temp = null;
            if (UnixFiles.Available)
            {
                UnixFiles.FlushFolder(folder);
            }
        }
        catch (Exception) when (temp is not null)
        {
            // A failure to remove it replaces the first failure, which the caller reports either way.
            File.Delete(temp);
            throw;
        }
    }
}
