using Microsoft.Win32.SafeHandles;

namespace Dashfire.Engine.Services;

/// <summary>
/// Reads files that someone else may have put in place: only regular files (a pipe would hang the
/// read, a device never ends), and never more than a limit, so a planted file cannot exhaust memory.
/// </summary>
internal static class BoundedFile
{
    /// <summary>
    /// The file's bytes, at most <paramref name="maxBytes"/> + 1 of them (more than the limit means it
    /// is too large), or null when there is no file. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be read or is not a regular file.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes)
    {
        if (UnixFiles.Available)
        {
            using var handle = UnixFiles.OpenRegularForReading(path, out var length);
            return handle is null ? null : ReadBounded(handle, length, maxBytes);
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return Directory.Exists(path) ? throw new IOException("it is a folder, not a file") : null;
        }

        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadBounded(file, info.Length, maxBytes);
    }

    // Reads no more than one byte past the limit, even from a file that grows while it is read.
    private static byte[] ReadBounded(SafeFileHandle handle, long length, int maxBytes)
    {
        var buffer = new byte[(int)Math.Clamp(length, 0, maxBytes) + 1];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    break;
                }

                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }

            var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total == buffer.Length ? buffer : buffer[..total];
    }
}
